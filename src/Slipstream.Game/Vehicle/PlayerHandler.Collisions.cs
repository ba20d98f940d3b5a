/*
 * Sorts each contact into a plastic barrier, a slow bump, a hit the car survives or a fatal crash,
 * and carries the run to its results panel. OnContactEnter passes the contact to OnHit, which
 * returns early for the lighter cases; a fatal crash stops the effects and normally calls
 * OnGameOver. That starts one routine to take control away and another to show the panel. collided
 * blocks further hits during the grace period, collisionOccured marks the fatal crash, and the
 * stored routines keep OnGameOver from starting an ending that is already running.
 */
using Slipstream.Engine.Storage;
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Sound;
using Slipstream.Game.World;

namespace Slipstream.Game.Vehicle;

// Collisions, damage, the crash and the end of the run.
public sealed partial class PlayerHandler
{
    public const float GraceSeconds = 2f;
    /// <summary>Hits at or below this speed (km/h) are bumps that cost no health.</summary>
    public const float BumpSpeed = 50f;

    private Routine? _graceRoutine;

    /// <summary>The health cost of a hit (negative), or 0.</summary>
    public static float DamageFor(bool fence, bool carAhead, bool atFault)
    {
        // The fence is tested first, so carAhead has no effect on its cost. A hit on traffic ahead
        // at fault costs 0.5; one from elsewhere without fault costs nothing.
        if (fence) return atFault ? -0.25f : -0.2f;
        if (carAhead) return atFault ? -0.5f : -0.33f;
        return atFault ? -0.33f : 0f;
    }

    protected override void OnContactEnter(Contact contact) => OnHit(contact.Other, contact.OtherCollider);

    /// <summary>What a collision with <paramref name="other"/> does to the car.</summary>
    public void OnHit(SceneObject other, Collider? otherCollider)
    {
        if (other.CompareTag(DrivingLayers.TagPlastic))
        {
            Barrier_functionality(other);
            // The collider goes off later, in DisableColliderNextFrame, so the tag is removed now
            // to keep a second contact from running this branch again.
            other.Tag = DrivingLayers.TagUntagged;
            Shake(otherCollider, 1.225f, 1f, true, Velocity);
            return;
        }
        if (Profile.GetInt(ProfileKeys.OnceTutorial) != 1 || collided) return;

        bool fence = other.Layer == DrivingLayers.Fence;
        // A fence starts no grace period, so it can hurt again at the next contact, but it is
        // ignored while another hit's grace is running.
        if (!fence)
        {
            collided = true;
            if (_graceRoutine is null || !_graceRoutine.IsRunning) _graceRoutine = StartRoutine(GracePeriod());
        }
        combo = 0;
        if (rigid is not null && rigid.IsKinematic) return;

        // The combo is already lost at this point, so even a bump ends it.
        if (Constants.speed <= BumpSpeed)
        {
            audiomanager.Play(static a => a.car_doorhit);
            if (Velocity.Z > 0f) Shake(otherCollider, 1f, 1f, true, Velocity);
            return;
        }

        // Compares one layer bit with the whole mask, so this holds as long as trafficCarsLayer
        // contains exactly one layer.
        bool traffic = DrivingLayers.Bit(other.Layer) == TuningProperties.Shared.trafficCarsLayer;
        if (!traffic && !fence) return;

        bool atFault = Constants.speed > myspeed;
        float d = DamageFor(fence, forward_detection, atFault);
        Constants.damage_taken_by_car = d;

        // Cement leaves the nitrous running and skips the dashboard's damage display, but the cost
        // has already been stored above.
        if (!other.CompareTag(DrivingLayers.TagCement))
        {
            if (MyInputManager.nos) EndNitrous();
            if (MyInputManager.instance.IsAlive() && MyInputManager.instance.Object.ActiveInHierarchy && d < 0f && dashboardDisplay.IsAlive())
                dashboardDisplay.damage_done();
        }
        audiomanager.Play(static a => a.car_doorhit);

        // The crash below needs Constants.damage set and collisionOccured still false, so further
        // hits after a fatal one end here. At fault against traffic, the car keeps a fifth of its
        // velocity.
        if (!Constants.damage || collisionOccured)
        {
            if (Velocity.Z > 0f) Shake(otherCollider, 3f, 3f, true, Vector3.Zero);
            if (atFault && other.Layer == DrivingLayers.Traffic && d < 0f && rigid is not null) rigid.Velocity /= 5f;
            return;
        }

        // Fatal crash.
        audiomanager.Play(static a => a.car_crash);
        if (Velocity.Z > 0f) Shake(otherCollider, 1.225f, 1f, true, Velocity);
        if (atFault && other.Layer == DrivingLayers.Traffic && rigid is not null) rigid.Velocity /= 5f;
        General.tilt = false;
        Constants.race_started = true;
        if (Profile.GetInt(ProfileKeys.GameMode) == GameModes.PoliceChase && GameplayHandler.instance.IsAlive())
            GameplayHandler.instance.police_cars?.SetActive(false);
        collisionOccured = true;
        skid_sound(false, true);
        if (wreck_script is not null) wreck_script.Enabled = true;
        Constants.camera_wreck = true;
        if (GameplayHandler.instance.IsAlive()) GameplayHandler.instance.crash_image_on();
        StopSound(grind);
        skidmarks01?.SetActive(false);
        skidmarks02?.SetActive(false);
        // In Endless mode a non-zero General.count holds the ending back here.
        if (!(Profile.GetInt(ProfileKeys.GameMode) == GameModes.Endless && General.count != 0)) OnGameOver(6.5f);
    }

    /// <summary>
    /// Without a body this is zero, so the shakes that need a positive Z are left out.
    /// </summary>
    private Vector3 Velocity => rigid?.Velocity ?? Vector3.Zero;

    private static void Shake(Collider? col, float amplitude, float frequency, bool impact, Vector3 velocity)
    {
        if (vesk_shake.instance.IsAlive()) vesk_shake.instance.collision_shake(col, amplitude, frequency, impact, velocity);
    }

    private IEnumerator<Wait> GracePeriod()
    {
        yield return Wait.RealSeconds(GraceSeconds);
        collided = false;
    }

    /// <summary>
    /// Empties the charge as well as switching nitrous off, so a hit costs the player whatever was
    /// left.
    /// </summary>
    private void EndNitrous()
    {
        MyInputManager.nos = false;
        MyInputManager.nosInput = 0f;
        speed_particle?.SetActive(false);
        nosEffect?.SetActive(false);
        nos_lines?.SetActive(false);
        if (MyInputManager.instance.IsAlive()) MyInputManager.instance.StopNosSound();
    }

    public void Barrier_functionality(SceneObject barrier)
    {
        // At or below maximumspeed the barrier cuts velocity to a fifth, 100 to 20 for example;
        // above it the car keeps its speed and gains 0.2 nitrous. Before the tutorial is done, the
        // cut applies at any speed.
        if (Constants.speed <= Constants.maximumspeed || Profile.GetInt(ProfileKeys.OnceTutorial) != 1)
        {
            if (rigid is not null) rigid.Velocity /= 5f;
        }
        else MyInputManager.nosInput += 0.2f;
        StartRoutine(DisableColliderNextFrame(barrier));
    }

    private static IEnumerator<Wait> DisableColliderNextFrame(SceneObject barrier)
    {
        yield return Wait.RealSeconds(0f);
        // The barrier may have been destroyed during the wait, so it is checked again before its
        // collider is used.
        if (barrier.IsAlive() && barrier.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(DrivingLayers.TagCoin)) return;
        bonusCoinsCounter++;
        audiomanager.Play(static a => a.coinsboost);
        other.Object.SetActive(false);
        if (pickups_helper.instance.IsAlive()) pickups_helper.instance.healtandboost();
    }

    /// <summary>Starts the end of the run: control goes after a delay, then the results screen comes up.</summary>
    public void OnGameOver(float delayTime)
    {
        int mode = Constants.GameMode;
        if (controlsoff_ref is null || !controlsoff_ref.IsRunning)
            controlsoff_ref = StartRoutine(controls_false(mode is GameModes.Racing or GameModes.Challenges ? 12f : 0f));
        if (gameover_ref is not null && gameover_ref.IsRunning) return;
        float delay = delayTime;
        // A completed run replaces the caller's delay in two modes: with delayTime 6.5, Racing
        // waits 1.5 seconds and Challenges 2.5.
        if (Constants.game_complete)
            delay = mode == GameModes.Racing ? 1.5f : mode == GameModes.Challenges ? 2.5f : delayTime;
        gameover_ref = StartRoutine(GameOverPanelDelay(delay));
    }

    public IEnumerator<Wait> controls_false(float delay)
    {
        yield return Wait.RealSeconds(delay);
        if (carController is not null)
        {
            carController.canControl = false;
            carController.engineRunning = false;
        }
        controlsoff_ref = null;
    }

    /// <summary>
    /// The instance's gameOver is set before the shared GameplayHandler.gameOver. A completed
    /// Racing run started by OnGameOver shows its panel after 1.5 + 3 seconds. Endless with a
    /// positive General.count skips the waits and goes straight to the panel.
    /// </summary>
    public IEnumerator<Wait> GameOverPanelDelay(float timer)
    {
        if (Constants.GameMode == GameModes.Endless)
        {
            if (General.count <= 0)
            {
                yield return Wait.RealSeconds(timer);
                gameOver = true;
                yield return Wait.RealSeconds(0.2f);
            }
        }
        else
        {
            yield return Wait.RealSeconds(timer);
            gameOver = true;
            if (Constants.GameMode == GameModes.Racing && Constants.game_complete) yield return Wait.RealSeconds(3f);
        }
        GameplayHandler.gameOver = true;
        if (GameplayHandler.instance.IsAlive())
        {
            GameplayHandler g = GameplayHandler.instance;
            if (Constants.GameMode == GameModes.PoliceChase) g.police_fail();
            g.gameover_panel?.SetActive(true);
            g.crash_image?.SetActive(false);
            g.main_menu?.SetActive(false);
        }
        // gameover_ref stays set for these three seconds, so OnGameOver calls made meanwhile start
        // no second ending.
        yield return Wait.RealSeconds(3f);
        SmoothFollow.speed = 0f;
        gameover_ref = null;
    }

    /// <summary>
    /// Clearing game_over_timer lets each setting of that flag start one ending, without the delay
    /// OnGameOver would add.
    /// </summary>
    public void Game_Fail()
    {
        if (!General.game_over_timer) return;
        gameover_ref = StartRoutine(GameOverPanelDelay(0f));
        General.game_over_timer = false;
    }
}
