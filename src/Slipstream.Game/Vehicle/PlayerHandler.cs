/*
 * Turns the state of the driven car into run figures, effects and forces. OnFrame handles skids,
 * nitrous and barrier contact on each frame, then measures distance, score and timers only once
 * the game has started and while gameOver is clear. OnPhysicsStep looks for near misses and a car
 * ahead, rights a tilted car, then applies the sideways shift that OnFrame eased. Results are
 * published through the static Constants fields. Body drag is written by several steps, so their
 * order within a frame decides which value stands. The start-up resets and the slipstream run as
 * routines spread over frames.
 */
using Slipstream.Engine.Storage;
using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Sound;
using Slipstream.Game.Fitting;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;

namespace Slipstream.Game.Vehicle;

/// <summary>
/// The game on top of the player car's physics: measures the run (speed, distance, score, time at high speed and on
/// the oncoming side), scores near misses and combos, grants the slipstream behind a car ahead, runs the nitrous,
/// scrapes along barriers and keeps the car upright. Collisions, damage and the end of the run are in
/// PlayerHandler.Collisions.cs.
/// </summary>
public sealed partial class PlayerHandler : Component
{
    public const float ComboLapseSeconds = 3f;
    public const float NearMissRayLength = 2.3f;
    public const float AheadRayLength = 105f;
    public const float ScrapeRayLength = 0.6f;
    public const float GlowScale = 0.24f;
    /// <summary>
    /// Taken off once a frame, not per second: a full glow of 0.24 needs about 80 frames to vanish,
    /// whatever the frame rate.
    /// </summary>
    public const float GlowShrinkPerFrame = 0.003f;
    /// <summary>Slipstream raises (and its end lowers) the top speed by this share of the current top speed.</summary>
    public const float DraftingShare = 0.15f;

    /// <summary>
    /// Sideways shift in the car's own space for one physics step. OnFrame eases it towards the
    /// steering input and OnPhysicsStep applies it.
    /// </summary>
    public static float movement { get; set; }
    public static bool forward_detection { get; set; }
    public static PlayerHandler? instance { get; set; }
    public static bool collisionOccured { get; set; }
    public static int bonusCoinsCounter { get; set; }

    public int nosMultiplier { get; set; } = 10;
    public int nosPlusSpeed { get; set; } = 30;
    public SceneObject? nosEffect { get; set; }
    public CarController? carController { get; private set; }
    public RigidBody? rigid { get; set; }
    public CarModifier? thisModifier { get; set; }
    /// <summary>
    /// Distance at which the next analytics line is due; OnFrame moves it 0.5 past the current
    /// distance after each one.
    /// </summary>
    private float last_distance = 0.4f;
    public bool gameOver { get; set; }
    public SceneObject? gear_flames { get; set; }
    public Transform?[] glow { get; set; } = [];
    public Camera? my_cam { get; private set; }
    public float score { get; set; }
    public int combo { get; set; }
    /// <summary>
    /// Starts at 10 and follows combo upward once combo reaches it; the combo lapse does not lower
    /// it.
    /// </summary>
    private int maxCombo = 10;
    private float speed;
    public float distance { get; set; }
    /// <summary>
    /// Length of the present unbroken stretch at high speed; it drops to zero with the speed, while
    /// highSpeedTotal keeps adding up.
    /// </summary>
    private float highSpeedCurrent;
    public float highSpeedTotal { get; set; }
    private float opposideDirectionCurrent;
    public float opposideDirectionTotal { get; set; }
    private int distance_counter = 1;
    public int myspeed { get; set; } = 90;
    public Transform? rayleft { get; set; }
    public Transform? rayleft2 { get; set; }
    public Transform? rayright { get; set; }
    public Transform? rayright2 { get; set; }
    public SceneObject? leftspark { get; set; }
    public SceneObject? rightspark { get; set; }
    public SceneObject? leftlines_particle { get; set; }
    public SceneObject? rightlines_particle { get; set; }
    public MeshRenderer?[] nos_flames { get; set; } = [];
    public wreck_system? wreck_script { get; set; }
    private Vector3 reset_pos;
    public SceneObject? front_lights { get; set; }
    public SceneObject? speed_particle { get; set; }
    public SceneObject? drafting { get; set; }
    private Routine? gameover_ref;
    private Routine? controlsoff_ref;
    public int direction_fo_wheellie { get; set; }
    private Vector3 previousPosition;
    /// <summary>
    /// What each side ray last saw. A name here followed by an empty ray means the car has been
    /// passed, which is how SideRay detects a near miss.
    /// </summary>
    private string? _trafficBesideLeft;
    private string? _trafficBesideRight;
    /// <summary>The traffic car the left near-miss ray sees now, by name; null when there is none.</summary>
    public string? currentTrafficCarNameLeft => _trafficBesideLeft;
    public int nearMisses { get; set; }
    /// <summary>
    /// Seconds since the last near miss; SideRay zeroes it and OnFrame drops the combo once it
    /// reaches ComboLapseSeconds.
    /// </summary>
    private float comboTime;
    private GUI_DashboardDisplay? dashboardDisplay;
    /// <summary>
    /// Shared by Cast and SideRay, and overwritten by each ray, so read it before the next one is
    /// sent.
    /// </summary>
    private RayHit hit;
    /// <summary>Barrier layers and computer-car layers seen by the side rays.</summary>
    private int layer = DrivingLayers.Bit(DrivingLayers.Fence) | DrivingLayers.Bit(DrivingLayers.SideWall);
    private int carai = DrivingLayers.Bit(DrivingLayers.AiCar) | DrivingLayers.Bit(DrivingLayers.WreckedPursuit);
    public SceneObject? nos_lines { get; set; }
    /// <summary>
    /// Non-null means a slipstream has been started and not yet ended. CheckNearMiss uses it to
    /// start only one per car followed.
    /// </summary>
    private Routine? drafting_corout;
    public bool collided { get; private set; }
    /// <summary>Left and right skid trails (shown while they emit) and which one carries the dark mark.</summary>
    public SceneObject? skidmarks01 { get; set; }
    public SceneObject? skidmarks02 { get; set; }
    public bool darkSkidLeft { get; private set; }
    /// <summary>Barrier scraping and tyre screech.</summary>
    public AudioSource? grind { get; set; }
    public AudioSource? skid { get; set; }

    public bool gameStarted => GameplayHandler.gameStarted;
    public int minimumSpeedForGainScore => TuningProperties.Shared.minimumSpeedForGainScore;
    public int minimumSpeedForHighSpeed => TuningProperties.Shared.minimumSpeedForHighSpeed;

    /// <summary>The nitrous ceiling: the fitting-out's level-3 speed, else the car's own top speed.</summary>
    public float SpeedLevel03 => thisModifier.IsAlive() && thisModifier.SpeedLevel03 > 0f ? thisModifier.SpeedLevel03 : carController?.maxspeed ?? 0f;

    /// <summary>
    /// A living earlier handler keeps the static instance. The static flags are cleared here
    /// because static values outlive the component that set them.
    /// </summary>
    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
        Constants.wheeling = false;
        dashboardDisplay = GUI_DashboardDisplay.intance.IsAlive() ? GUI_DashboardDisplay.intance : Scene.FindFirst<GUI_DashboardDisplay>();
        carController = GetComponentInParent<CarController>();
        thisModifier = GetComponent<CarModifier>();
        rigid = GetComponent<RigidBody>();
        collisionOccured = false;
        bonusCoinsCounter = 0;
    }

    protected override void OnDestroyed()
    {
        // Only the registered handler clears the reference, so destroying a second one does not
        // unregister the first.
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame() => StartRoutine(StartRoutineBody());

    /// <summary>
    /// Resets the shared run figures at once, then waits before looking up the camera and the spawn
    /// point. They are statics, so without the reset a new run would begin with the values of the
    /// last one.
    /// </summary>
    private IEnumerator<Wait> StartRoutineBody()
    {
        movement = 0f;
        Constants.speed = 0f;
        Constants.score = 0f;
        Constants.highspeed = 0f;
        Constants.combo = 0;
        Constants.opposite_direction_second = 0f;
        Constants.nearmiss = 0;
        Constants.side_collision = false;
        Constants.camera_wreck = false;
        Constants.last_gap = 4f;
        forward_detection = false;
        direction_fo_wheellie = 0;
        // Distance counts from where the car is now, not from the world origin.
        previousPosition = Transform.Position;
        if (Constants.env_selected is not (3 or 4)) front_lights?.SetActive(false);
        // This routine fills in my_cam and reset_pos only after two seconds, so code that runs
        // earlier must cope with a null camera and a reset position of zero.
        yield return Wait.Seconds(2f);
        SceneObject? cam = Scene.FindWithTag(DrivingLayers.TagMainCamera);
        my_cam = cam?.GetComponent<Camera>();
        yield return Wait.NextFrame;
        if (GameplayHandler.instance.IsAlive() && GameplayHandler.instance.spawnLocation is { } spawn) reset_pos = spawn.Position;
    }

    /// <summary>
    /// Nitrous and BarrierScrape run before speed is refreshed further down, so they work with the
    /// value from the previous frame. They also run before the game starts and after it ends,
    /// because the early returns come later.
    /// </summary>
    protected override void OnFrame()
    {
        float dt = Clock.FrameTime;
        Skids();
        if (front_lights is not null && front_lights.ActiveSelf && Constants.camera_rot) front_lights.SetActive(false);
        if (Constants.changing_gear) gear_flames?.SetActive(true);
        else if (gear_flames is not null && gear_flames.ActiveSelf) gear_flames.SetActive(false);
        Nitrous();
        BarrierScrape();

        // The logged figure comes from the counter, not from the distance: the first line is due
        // at 0.4 and reports 500, the next at about 0.9 and reports 1000.
        if (Constants.GameMode == GameModes.Endless && distance < 20000f && distance >= last_distance)
        {
            Log.Debug($"analytics: Distance_Stats DistanceCovered v128={distance_counter * 500f}");
            last_distance = distance + 0.5f;
            distance_counter++;
        }

        if (General.revive_button) General.revive_button = false;

        if (GameplayHandler.gameStarted && !GameplayHandler.gameOver)
        {
            // Full steering aims at a shift of 0.05 per physics step up to speed 50 and 0.2 above
            // it, so a slow car slides sideways less. The easing closes a share of dt * 5 of the
            // gap each frame.
            float d = Constants.speed > 50f ? 5f : 20f;
            movement = MathX.Lerp(movement, MyInputManager.steerInput / d, dt * 5f);
        }

        if (gameOver)
        {
            // Drops any eased shift at once, since OnPhysicsStep goes on applying movement after
            // the run has ended.
            movement = 0f;
            return;
        }

        if (!GameplayHandler.gameStarted) return;
        speed = carController?.speed ?? 0f;
        Constants.speed = speed;
        Vector3 here = Transform.Position;
        // Adds the straight line covered since the last measured frame, in thousandths: 1000 world
        // units add 1 to distance.
        distance += Vector3.Distance(previousPosition, here) / 1000f;
        Constants.my_km = distance;
        previousPosition = here;
        if (speed >= minimumSpeedForGainScore)
        {
            // Scaled by frame time, so the frame rate does not matter: one second at speed 100
            // adds 10 points.
            score += speed * dt * 0.1f;
            Constants.score = score;
        }
        if (speed >= minimumSpeedForHighSpeed) { highSpeedCurrent += dt; highSpeedTotal += dt; }
        else highSpeedCurrent = 0f;
        Constants.highspeed = highSpeedCurrent;
        // X at or below zero counts as the oncoming side. Half the high-speed threshold is enough
        // here: with a threshold of 100, the timer runs from speed 50.
        if (speed >= minimumSpeedForHighSpeed * 0.5f && here.X <= 0f) { opposideDirectionCurrent += dt; opposideDirectionTotal += dt; }
        else opposideDirectionCurrent = 0f;
        Constants.opposite_direction_second = opposideDirectionCurrent;
        comboTime += dt;
        // Near misses less than three seconds apart keep building the combo; one that comes later
        // starts again at 1.
        if (comboTime >= ComboLapseSeconds) combo = 0;
        // Comes after BarrierScrape on purpose of order: that method may have set the drag already
        // in this frame, and full braking has to override it.
        if (MyInputManager.brakeInput == 1f && Profile.GetInt(ProfileKeys.ButtonTutorial) == 1 && rigid is not null) rigid.Drag = 0.5f;
    }

    /// <summary>
    /// Picks the trails from steering and brake. Steering of 0.6 at speed 120 shows only the first
    /// trail, -0.6 only the second, and full braking without such a turn shows both at any speed.
    /// Constants.ram rules out all three cases.
    /// </summary>
    private void Skids()
    {
        float s = carController?.steerInput ?? 0f;
        float v = Constants.speed;
        bool low = Constants.ram;
        if (s > 0.5f && v > 100f && !low) playskids(skidmarks01, skidmarks02, true, false);
        else if (s < -0.5f && v > 100f && !low) playskids(skidmarks01, skidmarks02, false, true);
        else if (MyInputManager.brakeInput == 1f && !low) playskids(skidmarks01, skidmarks02, true, true);
        else
        {
            skidmarks01?.SetActive(false);
            skidmarks02?.SetActive(false);
            skid_sound(false, true);
            return;
        }
        skid_sound(true, false);
        // Reached only while a trail is showing, so the shake is asked for again on each skidding
        // frame.
        if (vesk_shake.instance.IsAlive()) vesk_shake.instance.collision_shake(null, 0.45f, 2f, false, Vector3.Zero);
    }

    /// <summary>
    /// Either trail may be null. The dark mark follows the first trail, so it is on the left when
    /// both are shown.
    /// </summary>
    public void playskids(SceneObject? trail1, SceneObject? trail2, bool one, bool two)
    {
        trail1?.SetActive(one);
        trail2?.SetActive(two);
        darkSkidLeft = one;
    }

    /// <summary>
    /// When both flags are true, play wins; when both are false, the sound is left as it is.
    /// </summary>
    public void skid_sound(bool play, bool stop)
    {
        if (play) StartSound(skid);
        else if (stop) StopSound(skid);
    }

    /// <summary>
    /// Works in three states: burning while nos is set and charge remains, one closing frame when
    /// the charge has run out, and idle. The closing frame clears nos, so the next frame takes the
    /// idle path.
    /// </summary>
    private void Nitrous()
    {
        if (MyInputManager.nos)
        {
            if (MyInputManager.nosInput > 0f)
            {
                Constants.start_deceleration = true;
                speed_particle?.SetActive(true);
                // Tested so that the colours are set only when the effect comes on. change_color
                // also restores the glow to full size, which should not happen on each frame.
                if (nosEffect is not null && !nosEffect.ActiveSelf)
                {
                    nosEffect.SetActive(true);
                    change_color();
                }
                // Thrust stops at the ceiling plus the bonus: with a level-3 speed of 200 and a
                // bonus of 30, the car is pushed only below 230. A collision or the pause menu
                // also holds it back.
                if (speed < SpeedLevel03 + nosPlusSpeed && !collisionOccured && !GUI_PauseMenu.gamePaused && rigid is not null)
                    rigid.AddRelativeForce(Vector3.UnitZ * nosMultiplier, ForceKind.Acceleration);
                // From a charge of 0.41 the stronger stage begins. The ActiveSelf test makes
                // Extreme_nos run once on entering it rather than on each frame.
                if (MyInputManager.nosInput >= 0.41f && nos_lines is not null && !nos_lines.ActiveSelf)
                {
                    nos_lines.SetActive(true);
                    if (thisModifier.IsAlive()) thisModifier.Extreme_nos();
                }
                // Going back to the weaker stage during a burn happens only with more than 1024 MB
                // of memory; otherwise the lines stay until the burn ends.
                if (MyInputManager.nosInput < 0.41f && nos_lines is not null && nos_lines.ActiveSelf && SystemMemory.Megabytes > 1024)
                {
                    nos_lines.SetActive(false);
                    change_color();
                }
                return;
            }
            if (speed > SpeedLevel03 && rigid is not null) rigid.Drag = 0.5f;
            // Set during the burn and cleared here, this flag selects which drag rule
            // BarrierScrape uses when the car touches nothing.
            Constants.start_deceleration = false;
            MyInputManager.nos = false;
            speed_particle?.SetActive(false);
            nosEffect?.SetActive(false);
            ShrinkGlow();
            // change_color puts the glow back to full size after ShrinkGlow has run, so the fade
            // starts over from 0.24 on the following frames.
            if (nos_lines is not null && nos_lines.ActiveSelf) { nos_lines.SetActive(false); change_color(); }
            return;
        }
        // Without nitrous the speed particles belong to the slipstream, so they follow
        // Constants.drafting.
        speed_particle?.SetActive(Constants.drafting);
        if (nosEffect is not null && nosEffect.ActiveSelf && GameplayHandler.cameraStart) nosEffect.SetActive(false);
        ShrinkGlow();
        if (nos_lines is not null && nos_lines.ActiveSelf) { nos_lines.SetActive(false); change_color(); }
    }

    private void ShrinkGlow()
    {
        // The first glow stands for the whole set: once it is missing or has shrunk to zero, the
        // loop is skipped.
        if (glow.Length == 0 || glow[0] is not { } first || first.LocalScale.X <= 0f) return;
        var step = new Vector3(GlowShrinkPerFrame);
        for (int i = 0; i < glow.Length; i++)
            if (glow[i] is { } g && g.LocalScale.X > 0f) g.LocalScale = Vector3.Max(Vector3.Zero, g.LocalScale - step);
    }

    /// <summary>
    /// Sends short rays from the four side points. A hit leads to scraping above speed 40 or to a
    /// plain drag rule below it; no hit undoes the effects and restores the free-driving
    /// constraints and drag.
    /// </summary>
    private void BarrierScrape()
    {
        int mask = layer | carai;
        // Short-circuiting matters here: casting stops at the first ray that hits, so the shared
        // hit still describes that contact when its layer is read. Left is tried first and wins
        // when both sides touch.
        bool left = Cast(rayleft, mask) || Cast(rayleft2, mask);
        bool right = !left && (Cast(rayright2, mask) || Cast(rayright, mask));
        if (left || right)
        {
            int hitLayer = hit.Object?.Layer ?? -1;
            if (Constants.speed > 40f)
            {
                // Contact on the left passes the steering range 0 to 1 and contact on the right -1
                // to 0, which leaves out the direction into the barrier. A side wall adds no drag,
                // any other layer adds 1.
                if (left) SIDE_COLLISIONS(leftspark, leftlines_particle, 0f, 1f, hitLayer == DrivingLayers.SideWall ? 0f : 1f);
                else SIDE_COLLISIONS(rightspark, rightlines_particle, -1f, 0f, hitLayer == DrivingLayers.SideWall ? 0f : 1f);
                // Drops the held steering towards the obstacle. In Endless mode a side wall does
                // not do this, only a fence does.
                if (hitLayer == DrivingLayers.Fence || (hitLayer == DrivingLayers.SideWall && Constants.GameMode != GameModes.Endless))
                {
                    if (left) MyInputManager.leftBool = false;
                    else MyInputManager.rightBool = false;
                }
                if (!collisionOccured) StartSound(grind);
                else StopSound(grind);
            }
            else if (rigid is not null && (DrivingLayers.Bit(Math.Max(0, hitLayer)) & carai) == 0)
            {
                // Slow contact with a barrier, but not with a computer car. The Math.Max in the
                // test above keeps a hit without an object, layer -1, from reaching Bit as a
                // negative number.
                rigid.Drag = MyInputManager.nosInput == 0f && speed > SpeedLevel03 ? 1f : 0f;
            }
            return;
        }

        HideScrape();
        // While collided is set, constraints, drag and the scraping sound are left untouched.
        if (collided || rigid is null) return;
        rigid.SetFreeze(BodyFreeze.RotationY, SmoothFollow.cameraCounter == 2);
        // With no steering the body is locked in X so that it cannot drift sideways; any steering
        // input releases the lock.
        if (MyInputManager.steerInput == 0f) FreezeOnly(BodyFreeze.PositionX);
        else rigid.SetFreeze(BodyFreeze.PositionX, false);
        StopSound(grind);
        // A car above its ceiling with no charge left is slowed by drag: at a ceiling of 200 and
        // speed 210 it applies, at 190 it is zero. While start_deceleration is set, the limit is a
        // fixed 150 instead.
        if (MyInputManager.nosInput == 0f && speed > SpeedLevel03 && !Constants.start_deceleration) rigid.Drag = Constants.deceleration_coins_boost;
        else rigid.Drag = speed > 150f && Constants.start_deceleration ? Constants.deceleration_coins_boost : 0f;
        Constants.side_collision = false;
    }

    /// <summary>Starts a looping sound unless it is already sounding.</summary>
    public static void StartSound(AudioSource? source)
    {
        if (source is not null && !source.IsPlaying) source.Play();
    }

    public static void StopSound(AudioSource? source)
    {
        if (source is not null && source.IsPlaying) source.Stop();
    }

    private void HideScrape()
    {
        if (leftspark is not null && leftspark.ActiveSelf) leftspark.SetActive(false);
        if (rightspark is not null && rightspark.ActiveSelf) rightspark.SetActive(false);
        if (leftlines_particle is not null && leftlines_particle.ActiveSelf) leftlines_particle.SetActive(false);
        if (rightlines_particle is not null && rightlines_particle.ActiveSelf) rightlines_particle.SetActive(false);
    }

    /// <summary>
    /// The ray follows the origin's own right axis, so the way each side point is turned decides
    /// where it looks. A missing origin counts as no contact and leaves hit alone.
    /// </summary>
    private bool Cast(Transform? origin, int mask)
    {
        if (origin is null) return false;
        return PhysicsQuery.Raycast(origin.Position, origin.Right, ScrapeRayLength, mask, out hit);
    }

    /// <summary>Sets the body's constraints to exactly <paramref name="flag"/>, replacing all others.</summary>
    private void FreezeOnly(BodyFreeze flag)
    {
        if (rigid is not null) rigid.Freeze = flag;
    }

    /// <summary>
    /// Called on each frame of contact above speed 40. It takes the steering range and drag from
    /// BarrierScrape, which clears side_collision again when the contact ends.
    /// </summary>
    public void SIDE_COLLISIONS(SceneObject? sparks, SceneObject? lines, float min, float max, float drag)
    {
        sparks?.SetActive(true);
        lines?.SetActive(true);
        FreezeOnly(BodyFreeze.RotationX);
        FreezeOnly(BodyFreeze.RotationZ);
        if (rigid is not null) rigid.Drag = drag;
        if (MyInputManager.instance.IsAlive())
        {
            MyInputManager.instance.min_clamp = min;
            MyInputManager.instance.max_clamp = max;
        }
        Constants.side_collision = true;
    }

    /// <summary>
    /// Rights the car before shifting it, so the sideways step is taken along the corrected axes.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (!gameOver && GameplayHandler.gameStarted) CheckNearMiss();

        Vector3 e = Transform.LocalEulerAngles;
        float y = Transform.Position.Y;
        // The height band of -1 to 10 catches a car that has fallen through the road or been
        // thrown into the air.
        if (Tilted(e.Y) || Tilted(e.X) || Tilted(e.Z) || y > 10f || y < -1f) ResetPosition();

        if (movement != 0f) Transform.Translate(new Vector3(movement, 0f, 0f), Space.Self);

        Quaternion q = Transform.Rotation;
        // Limits the heading. With no pitch or roll, Y = 0.1 against W = 1 is a turn of about 11.4
        // degrees, the furthest the car can point away from straight ahead.
        float clampedY = Math.Clamp(q.Y, -0.1f, 0.1f);
        if (clampedY != q.Y || q.W != 1f)
        {
            var fixedQ = Quaternion.Normalize(new Quaternion(q.X, clampedY, q.Z, 1f));
            // Writes the rotation only when it really changes. A heading of (0, 0.05, 0, 0.99875)
            // normalises back to itself and is skipped, while one with Y = 0.3 is pulled back.
            if (MathF.Abs(Quaternion.Dot(fixedQ, q)) < 0.999999f) Transform.Rotation = fixedQ;
        }
    }

    /// <summary>True for a tilt the car cannot drive with: strictly between 50 and 310 degrees.</summary>
    public static bool Tilted(float degrees)
    {
        // Wrapping first makes negative angles comparable: -20 becomes 340 and passes as level, 90
        // counts as tilted, and exactly 50 or 310 does not.
        float a = MathX.Repeat(degrees, 360f);
        return a > 50f && a < 310f;
    }

    /// <summary>
    /// Keeps the position along the road and puts the car upright in a lane at height 1.25, inside
    /// the band OnPhysicsStep accepts. Spin is cleared so it does not tip over again; linear
    /// velocity is kept.
    /// </summary>
    public void ResetPosition()
    {
        Vector3 p = Transform.Position;
        // The spawn X is mirrored, so the car returns to the side of the road it was on.
        p.X = p.X > 0f ? reset_pos.X : -reset_pos.X;
        p.Y = 1.25f;
        Transform.Position = p;
        ResetRotation();
        if (rigid is not null) rigid.AngularVelocity = Vector3.Zero;
    }

    public void ResetRotation() => Transform.Rotation = Quaternion.Identity;

    /// <summary>Points for a near miss at the given combo: 100 per half combo step, between 100 and 2000.</summary>
    public static float NearMissPoints(int combo) => Math.Clamp(combo * 0.5f, 1f, 20f) * 100f;

    /// <summary>
    /// Runs once per physics step during the run: one ray to each side for near misses, then a long
    /// one ahead for the slipstream.
    /// </summary>
    public void CheckNearMiss()
    {
        // Starts half a unit above the centre of mass, or above the car's own position when there
        // is none.
        Vector3 o = (carController?.COM?.Position ?? Transform.Position) + Vector3.UnitY * 0.5f;
        int traffic = TuningProperties.Shared.trafficCarsLayer;
        Vector3 right = Transform.Right;
        SideRay(o, -right, traffic, ref _trafficBesideLeft);
        SideRay(o, right, traffic, ref _trafficBesideRight);

        // The ahead ray sees traffic and the computer-driven cars, so a slipstream can start behind either.
        if (!PhysicsQuery.Raycast(o, Transform.Forward, AheadRayLength, traffic | carai, out RayHit ahead))
        {
            forward_detection = false;
            // The road ahead is clear. The vignette test limits the fade-out to a slipstream that
            // has begun to show; its speed change is worked out now, from the current top speed.
            if (Runtime.Current.Render.VignetteIntensity != 0f && drafting_corout is not null)
                StartRoutine(Drafting_functionality(0f, false, -DraftingShare * Constants.maximumspeed, 0f));
            drafting_corout = null;
            return;
        }
        if (carController is not null && carController.highBeamHeadLightsOn) ahead.Object?.SendMessage("ChangeLines");
        forward_detection = true;
        if (ahead.Object is not null && ahead.Object.CompareTag(DrivingLayers.TagEnemy) && MyInputManager.brakeInput == 0f)
        {
            // Starts after one second, but the gain is fixed here: at a top speed of 200 it is 30.
            // The null test stops each further step from starting another.
            if (drafting_corout is null)
                drafting_corout = StartRoutine(Drafting_functionality(0.5f, true, DraftingShare * Constants.maximumspeed, 1f));
        }
        else if (MyInputManager.brakeInput == 1f)
        {
            // Full braking ends the slipstream even with a car still ahead. Partial braking
            // neither starts nor ends one.
            if (Runtime.Current.Render.VignetteIntensity != 0f && drafting_corout is not null)
            {
                Log.Debug($"slipstream cut {DraftingShare * Constants.maximumspeed}");
                StartRoutine(Drafting_functionality(0f, false, -DraftingShare * Constants.maximumspeed, 0f));
            }
            drafting_corout = null;
        }
    }

    /// <summary>
    /// Handles one side; the caller passes that side's memory by reference, so the two sides score
    /// independently.
    /// </summary>
    private void SideRay(Vector3 o, Vector3 dir, int mask, ref string? remembered)
    {
        if (PhysicsQuery.Raycast(o, dir, NearMissRayLength, mask, out hit))
        {
            remembered = hit.Object?.Name;
            if (hit.Object is not null) Constants.distance_between_cars = MathF.Abs(Transform.Position.X - hit.Object.Transform.Position.X);
            return;
        }
        // Scored when the ray loses the car, not when it finds it, so one pass counts once. It is
        // also lost without points if the speed is too low at that moment.
        if (remembered is not null && speed > minimumSpeedForGainScore)
        {
            comboTime = 0f;
            nearMisses++;
            combo++;
            if (combo >= maxCombo) maxCombo = combo;
            // Uses the combo after it was raised: 1 and 2 both give 100 points, 3 gives 150, and
            // from 40 on it stays at 2000.
            float p = NearMissPoints(combo);
            score += p;
            audiomanager.Play(static a => a.nearmiss);
            if (dashboardDisplay.IsAlive()) dashboardDisplay.NearMiss(p);
            Constants.combo = combo;
            Constants.nearmiss = nearMisses;
            // Near misses refill nitrous only below 0.6, so they cannot lift the charge to 0.7 or
            // beyond: 0.55 becomes 0.65, and 0.65 stays.
            if (MyInputManager.nosInput < 0.6f)
            {
                MyInputManager.nosInput += 0.1f;
                if (MyInputManager.instance.IsAlive()) MyInputManager.instance.Nos_btn_anim();
            }
        }
        remembered = null;
    }

    /// <summary>
    /// Used for both the start and the end of a slipstream; the caller supplies the matching signs,
    /// a positive delta to start and a negative one to end.
    /// </summary>
    public IEnumerator<Wait> Drafting_functionality(float vignette, bool draftingOn, float delta, float delay)
    {
        yield return Wait.Seconds(delay);
        // Guards the speed change: a second call for the state already in force changes only the
        // vignette, so the gain is not added twice.
        if (Constants.drafting != draftingOn)
        {
            Constants.drafting = draftingOn;
            set_speed(delta);
            drafting?.SetActive(draftingOn);
        }
        RenderSettings render = Runtime.Current.Render;
        for (float t = 0f; t < 3f; t += Clock.FrameTime)
        {
            // Closes part of the remaining gap each frame, about 5 percent at 60 frames a second.
            // After three seconds the value is very near its target but need not equal it.
            render.VignetteIntensity = MathX.Lerp(render.VignetteIntensity, vignette, Clock.FrameTime * 3f);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Keeps the controller and the shared copy equal. CheckNearMiss works out the slipstream share
    /// from the copy, so change the top speed through here.
    /// </summary>
    public void set_speed(float delta)
    {
        if (carController is null) return;
        carController.maxspeed += delta;
        Constants.maximumspeed = carController.maxspeed;
    }

    /// <summary>
    /// Chooses the colours by the same 0.41 limit that Nitrous uses for its stronger stage; the two
    /// must stay in step.
    /// </summary>
    public void change_color()
    {
        bool strong = MyInputManager.nosInput >= 0.41f;
        Color glowColor = strong ? Color.FromBytes(0, 207, 255) : Color.FromBytes(255, 39, 0);
        Color flameColor = strong ? Color.FromBytes(0, 242, 255) : Color.FromBytes(255, 108, 36);
        Change_colors(glowColor);
        nos_colors(flameColor);
    }

    /// <summary>
    /// Also restores each glow to full size, which restarts the fade done by ShrinkGlow. Empty
    /// slots are skipped, and a glow without a material is still resized.
    /// </summary>
    public void Change_colors(Color color)
    {
        for (int i = 0; i < glow.Length; i++)
        {
            if (glow[i] is not { } g) continue;
            g.LocalScale = new Vector3(GlowScale);
            if (g.Object.GetComponent<MeshRenderer>() is { Material: { } m }) m.Color = color;
        }
    }

    public void nos_colors(Color color)
    {
        for (int i = 0; i < nos_flames.Length; i++)
            if (nos_flames[i] is { Material: { } m }) m.Color = color;
    }

    /// <summary>
    /// Shows only the effect, without thrust or a change of charge. With nitrous off, Nitrous hides
    /// it again on a later frame once cameraStart is set.
    /// </summary>
    public void Race_nos_press() => nosEffect?.SetActive(true);
    public void Race_nos_release() => nosEffect?.SetActive(false);
}
