using Slipstream.Engine.Storage;
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.Sound;
using Slipstream.Game.World.Pickups;

namespace Slipstream.Game.Vehicle;

// Collisions, damage, the crash and the end of the run.
public sealed partial class PlayerCar
{
    public const float GraceSeconds = 2f;
    /// <summary>Hits at or below this speed (km/h) are bumps that cost no health.</summary>
    public const float BumpSpeed = 50f;

    /// <summary>When the grace period after a hit ends (real time; NaN: none running), and the frame it began in.</summary>
    private double _graceEndsAt = double.NaN;
    private long _graceFrame;

    /// <summary>The health cost of a hit (negative), or 0.</summary>
    public static float DamageFor(bool fence, bool carAhead, bool atFault)
    {
        if (fence) return atFault ? -0.25f : -0.2f;
        if (carAhead) return atFault ? -0.5f : -0.33f;
        return atFault ? -0.33f : 0f;
    }

    protected override void OnContactEnter(Contact contact) => OnHit(contact.Other, contact.OtherCollider);

    /// <summary>What a collision with <paramref name="other"/> does to the car.</summary>
    public void OnHit(SceneObject other, Collider? otherCollider)
    {
        if (other.CompareTag(Tags.Plastic))
        {
            HitPlasticBarrier(other);
            other.Tag = Tags.Untagged;
            Shake(otherCollider, 1.225f, 1f, true, Velocity);
            return;
        }
        if (Profile.GetInt(ProfileKeys.OnceTutorial) != 1 || InGrace) return;

        bool fence = other.Layer == DrivingLayers.Fence;
        if (!fence)
        {
            InGrace = true;
            if (double.IsNaN(_graceEndsAt)) StartGracePeriod();
        }
        Combo = 0;
        if (Body is not null && Body.IsKinematic) return;

        if (GameState.Speed <= BumpSpeed)
        {
            AudioManager.Play(static a => a.DoorHit);
            if (Velocity.Z > 0f) Shake(otherCollider, 1f, 1f, true, Velocity);
            return;
        }

        bool traffic = DrivingLayers.Bit(other.Layer) == TuningProperties.Shared.TrafficLayerMask;
        if (!traffic && !fence) return;

        bool atFault = GameState.Speed > SafeHitSpeed;
        float d = DamageFor(fence, CarAhead, atFault);
        GameState.HealthChange = d;

        if (!other.CompareTag(Tags.Cement))
        {
            if (DrivingInput.NitrousOn) EndNitrous();
            if (DrivingInput.Current.IsAlive() && DrivingInput.Current.Object.ActiveInHierarchy && d < 0f && _dashboard.IsAlive())
                _dashboard.ShowDamage();
        }
        AudioManager.Play(static a => a.DoorHit);

        if (!GameState.Wrecked || Crashed)
        {
            if (Velocity.Z > 0f) Shake(otherCollider, 3f, 3f, true, Vector3.Zero);
            if (atFault && other.Layer == DrivingLayers.Traffic && d < 0f && Body is not null) Body.Velocity /= 5f;
            return;
        }

        // Fatal crash.
        AudioManager.Play(static a => a.Crash);
        if (Velocity.Z > 0f) Shake(otherCollider, 1.225f, 1f, true, Velocity);
        if (atFault && other.Layer == DrivingLayers.Traffic && Body is not null) Body.Velocity /= 5f;
        ReviveOffer.TiltSteering = false;
        GameState.RaceStarted = true;
        if (Profile.GetInt(ProfileKeys.GameMode) == GameModes.PoliceChase && SessionController.Current.IsAlive())
            SessionController.Current.PoliceCars?.SetActive(false);
        Crashed = true;
        SetSkidSound(false, true);
        if (Wreck is not null) Wreck.Enabled = true;
        GameState.WreckCamera = true;
        if (SessionController.Current.IsAlive()) SessionController.Current.ShowCrashImage();
        StopSound(Grind);
        SkidLeft?.SetActive(false);
        SkidRight?.SetActive(false);
        if (!(GameState.GameMode == GameModes.Endless && ReviveOffer.RevivesLeft != 0)) EndRun(6.5f);
    }

    /// <summary>
    /// A revive put the car back on the road: the crash is forgotten, the distance counts on from here, not from
    /// where the wreck started its flight, and the car does not carry on the sideways drift it had when it crashed.
    /// The grace period the crash began ended with the wreck.
    /// </summary>
    public void BackOnTheRoad()
    {
        Crashed = false;
        RunOver = false;
        InGrace = false;
        SideMovement = 0f;
        _previousPosition = Transform.Position;
    }

    private Vector3 Velocity => Body?.Velocity ?? Vector3.Zero;

    private static void Shake(Collider? col, float amplitude, float frequency, bool impact, Vector3 velocity)
    {
        if (DrivingShake.Current.IsAlive()) DrivingShake.Current.Jolt(col, amplitude, frequency, impact, velocity);
    }

    // A timer rather than a routine, so a hit starts nothing that allocates: it ends after the frame calls of a later
    // frame, and switching the car off (a wreck) calls it off, as it did a routine.
    private void StartGracePeriod()
    {
        _graceEndsAt = Clock.RealTime + GraceSeconds;
        _graceFrame = Clock.FrameCount;
    }

    protected override void OnLateFrame()
    {
        AdvanceSlipstream();
        if (double.IsNaN(_graceEndsAt) || _graceFrame >= Clock.FrameCount || Clock.RealTime < _graceEndsAt) return;
        _graceEndsAt = double.NaN;
        InGrace = false;
    }

    protected override void OnDisabled()
    {
        _graceEndsAt = double.NaN;
        StopSlipstreamFades();
    }

    private void EndNitrous()
    {
        DrivingInput.NitrousOn = false;
        DrivingInput.Nitrous = 0f;
        SpeedLines?.SetActive(false);
        NitrousEffect?.SetActive(false);
        NitrousLines?.SetActive(false);
        if (DrivingInput.Current.IsAlive()) DrivingInput.Current.StopNitrousSound();
    }

    public void HitPlasticBarrier(SceneObject barrier)
    {
        if (GameState.Speed <= GameState.TopSpeed || Profile.GetInt(ProfileKeys.OnceTutorial) != 1)
        {
            if (Body is not null) Body.Velocity /= 5f;
        }
        else DrivingInput.Nitrous += 0.2f;
        StartRoutine(DisableColliderNextFrame(barrier));
    }

    private static IEnumerator<Wait> DisableColliderNextFrame(SceneObject barrier)
    {
        yield return Wait.RealSeconds(0f);
        if (barrier.IsAlive() && barrier.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Coin)) return;
        BonusCoins++;
        AudioManager.Play(static a => a.BoostCoin);
        other.Object.SetActive(false);
        if (BoostCoins.Current.IsAlive()) BoostCoins.Current.Collect();
    }

    /// <summary>Starts the end of the run: control goes after a delay, then the results screen comes up.</summary>
    public void EndRun(float delayTime)
    {
        int mode = GameState.GameMode;
        if (_controlsOffRoutine is null || !_controlsOffRoutine.IsRunning)
            _controlsOffRoutine = StartRunEndRoutine(TakeControlsAway(mode is GameModes.Racing or GameModes.Challenges ? 12f : 0f));
        if (_endRunRoutine is not null && _endRunRoutine.IsRunning) return;
        float delay = delayTime;
        if (GameState.RunComplete)
            delay = mode == GameModes.Racing ? 1.5f : mode == GameModes.Challenges ? 2.5f : delayTime;
        _endRunRoutine = StartRunEndRoutine(ShowResultsAfter(delay));
    }

    // A wreck switches this component off, and a switched-off component runs no routines; the end of the run is
    // timed on the session controller, which stays on until the scene ends.
    private Routine StartRunEndRoutine(IEnumerator<Wait> body)
        => SessionController.Current.IsAlive() ? SessionController.Current.StartRoutine(body) : StartRoutine(body);

    public IEnumerator<Wait> TakeControlsAway(float delay)
    {
        yield return Wait.RealSeconds(delay);
        if (Controller is not null)
        {
            Controller.CanControl = false;
            Controller.EngineRunning = false;
        }
        _controlsOffRoutine = null;
    }

    public IEnumerator<Wait> ShowResultsAfter(float timer)
    {
        if (GameState.GameMode == GameModes.Endless)
        {
            if (ReviveOffer.RevivesLeft <= 0)
            {
                yield return Wait.RealSeconds(timer);
                RunOver = true;
                yield return Wait.RealSeconds(0.2f);
            }
        }
        else
        {
            yield return Wait.RealSeconds(timer);
            RunOver = true;
            if (GameState.GameMode == GameModes.Racing && GameState.RunComplete) yield return Wait.RealSeconds(3f);
        }
        SessionController.RunOver = true;
        if (SessionController.Current.IsAlive())
        {
            SessionController g = SessionController.Current;
            if (GameState.GameMode == GameModes.PoliceChase) g.EndPursuit();
            g.ResultsPanel?.SetActive(true);
            g.CrashImage?.SetActive(false);
            g.MainMenuPanel?.SetActive(false);
        }
        yield return Wait.RealSeconds(3f);
        DrivingCamera.FollowFactor = 0f;
        _endRunRoutine = null;
    }

    public void EndRunNow()
    {
        if (!ReviveOffer.EndRunPending) return;
        _endRunRoutine = StartRunEndRoutine(ShowResultsAfter(0f));
        ReviveOffer.EndRunPending = false;
    }
}
