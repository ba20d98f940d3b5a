/*
 * Measures the player's run and drives the car's effects from two loops. OnFrame updates skids,
 * nitrous and barrier scraping first, then speed, distance, score and the timed streaks;
 * OnPhysicsStep casts the near-miss and ahead rays, shifts the car sideways by SideMovement and
 * corrects its pose. The loops share _speed, Score, Combo and _comboTime, so the physics step
 * works with the speed that OnFrame last read. Results are copied into the static GameState as
 * they change. OnCreated has to find Controller and Body first, and StartOfRun supplies the camera
 * and reset position about two seconds into the scene.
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
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.Sound;
using Slipstream.Game.Fitting;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;

namespace Slipstream.Game.Vehicle;

/// <summary>
/// The game on top of the player car's physics: measures the run (speed, distance, score, time at high speed and on
/// the oncoming side), scores near misses and combos, grants the slipstream behind a car ahead, runs the nitrous,
/// scrapes along barriers and keeps the car upright. Collisions, damage and the end of the run are in
/// PlayerCar.Collisions.cs.
/// </summary>
public sealed partial class PlayerCar : Component
{
    /// <summary>
    /// Measured by _comboTime, which SideRay sets back to zero at each near miss; OnFrame clears
    /// Combo once the time reaches this value.
    /// </summary>
    public const float ComboLapseSeconds = 3f;
    public const float NearMissRayLength = 2.3f;
    public const float AheadRayLength = 105f;
    public const float ScrapeRayLength = 0.6f;
    public const float GlowScale = 0.24f;
    /// <summary>
    /// Taken off per call and not per second, so a glow at GlowScale needs about 80 frames to
    /// vanish (0.24 / 0.003), whatever the frame rate.
    /// </summary>
    public const float GlowShrinkPerFrame = 0.003f;
    /// <summary>Slipstream raises (and its end lowers) the top speed by this share of the current top speed.</summary>
    public const float SlipstreamShare = 0.15f;

    public static float SideMovement { get; set; }
    public static bool CarAhead { get; set; }
    public static PlayerCar? Current { get; private set; }
    public static bool Crashed { get; set; }
    public static int BonusCoins { get; set; }
    /// <summary>
    /// Result of the last tag search in Locate, kept so that the scene is not searched on each
    /// call. It is used while its object is alive and active.
    /// </summary>
    private static Transform? _tagged;

    public int NitrousPush { get; set; } = 10;
    public int NitrousExtraSpeed { get; set; } = 30;
    public SceneObject? NitrousEffect { get; set; }
    public CarController? Controller { get; private set; }
    public RigidBody? Body { get; set; }
    public CarModifier? Modifier { get; set; }
    /// <summary>
    /// Distance at which the next analytics report is due, in the same units as Distance (world
    /// units / 1000).
    /// </summary>
    private float _nextDistanceReport = 0.4f;
    public bool RunOver { get; set; }
    public SceneObject? GearFlames { get; set; }
    public Transform?[] Glow { get; set; } = [];
    public Camera? Camera { get; private set; }
    public float Score { get; set; }
    public int Combo { get; set; }
    private int _bestCombo = 10;
    /// <summary>
    /// Speed in km/h, refreshed late in OnFrame and just while the run is on. Nitrous and
    /// BarrierScrape run earlier in the frame, so they see the previous frame's value.
    /// </summary>
    private float _speed;
    public float Distance { get; set; }
    /// <summary>
    /// Length of the current unbroken spell; it falls back to zero when the speed drops below the
    /// threshold, whereas HighSpeedSeconds keeps the total. The oncoming pair below works the same
    /// way.
    /// </summary>
    private float _highSpeedStreak;
    public float HighSpeedSeconds { get; set; }
    private float _oncomingStreak;
    public float OncomingSeconds { get; set; }
    private int _distanceReports = 1;
    public int SafeHitSpeed { get; set; } = 90;
    public Transform? LeftRay { get; set; }
    public Transform? LeftRay2 { get; set; }
    public Transform? RightRay { get; set; }
    public Transform? RightRay2 { get; set; }
    public SceneObject? LeftSparks { get; set; }
    public SceneObject? RightSparks { get; set; }
    public SceneObject? LeftScrapeLines { get; set; }
    public SceneObject? RightScrapeLines { get; set; }
    public MeshRenderer?[] NitrousFlames { get; set; } = [];
    public WreckSequence? Wreck { get; set; }
    /// <summary>
    /// Filled at the end of StartOfRun. ResetPosition takes just X from it and mirrors that to the
    /// side of the road the car is on.
    /// </summary>
    private Vector3 _resetPosition;
    public SceneObject? FrontLights { get; set; }
    public SceneObject? SpeedLines { get; set; }
    public SceneObject? SlipstreamEffect { get; set; }
    private Routine? _endRunRoutine;
    private Routine? _controlsOffRoutine;
    public int WheelieDirection { get; set; }
    private Vector3 _previousPosition;
    /// <summary>
    /// Name of the car each side ray saw on its last cast. SideRay needs it to notice the moment
    /// when a car drops out of the ray.
    /// </summary>
    private string? _trafficBesideLeft;
    private string? _trafficBesideRight;
    /// <summary>The traffic car the left near-miss ray sees now, by name; null when there is none.</summary>
    public string? TrafficBesideLeft => _trafficBesideLeft;
    public int NearMisses { get; set; }
    private float _comboTime;
    private Dashboard? _dashboard;
    /// <summary>
    /// Shared result of the side rays, overwritten by each cast in CastSideRay and SideRay, so it
    /// has to be read straight after the cast it belongs to.
    /// </summary>
    private RayHit _hit;
    /// <summary>Barrier layers and computer-car layers seen by the side rays.</summary>
    private int _barrierMask = DrivingLayers.Bit(DrivingLayers.Fence) | DrivingLayers.Bit(DrivingLayers.SideWall);
    private int _computerCarMask = DrivingLayers.Bit(DrivingLayers.AiCar) | DrivingLayers.Bit(DrivingLayers.WreckedPursuit);
    public SceneObject? NitrousLines { get; set; }
    /// <summary>The drafting coming on behind a car ahead (called off when it goes), and going off again.</summary>
    private SlipstreamFade _slipstreamIn, _slipstreamOut;
    /// <summary>Drafting asked for behind the car ahead, until it is called off (the fade-in may have run its course).</summary>
    private bool _drafting;
    /// <summary>
    /// While true, BarrierScrape leaves the body's constraints and drag as they are when no barrier
    /// is touched.
    /// </summary>
    public bool InGrace { get; private set; }
    /// <summary>Left and right skid trails (shown while they emit) and which one carries the dark mark.</summary>
    public SceneObject? SkidLeft { get; set; }
    public SceneObject? SkidRight { get; set; }
    public bool DarkSkidLeft { get; private set; }
    /// <summary>Barrier scraping and tyre screech.</summary>
    public AudioSource? Grind { get; set; }
    public AudioSource? Skid { get; set; }

    public bool RunStarted => SessionController.RunStarted;
    public int MinimumScoringSpeed => TuningProperties.Shared.MinimumScoringSpeed;
    public int HighSpeedThreshold => TuningProperties.Shared.HighSpeedThreshold;

    /// <summary>The nitrous ceiling: the fitting-out's level-3 speed, else the car's own top speed.</summary>
    public float NitrousCeiling => Modifier.IsAlive() && Modifier.NitrousCeiling > 0f ? Modifier.NitrousCeiling : Controller?.TopSpeed ?? 0f;

    protected override void OnCreated()
    {
        // A car created while another is alive does not take over Current, though the static
        // Crashed and BonusCoins below are still reset by it.
        if (!Current.IsAlive()) Current = this;
        GameState.Wheelie = false;
        _dashboard = Dashboard.Current.IsAlive() ? Dashboard.Current : Scene.FindFirst<Dashboard>();
        Controller = GetComponentInParent<CarController>();
        Modifier = GetComponent<CarModifier>();
        Body = GetComponent<RigidBody>();
        Crashed = false;
        BonusCoins = 0;
    }

    protected override void OnDestroyed()
    {
        // A car that never became Current must not clear the reference to the one that did.
        if (Current == this) Current = null;
    }

    /// <summary>
    /// The root of the player's car: the live player car's, else that of the first active object tagged "Player" (a
    /// scene of its own, such as the benchmark's, drives one without the car's components).
    /// </summary>
    public static Transform? Locate()
    {
        if (Current.IsAlive() && Current.Object.ActiveInHierarchy) return Current.Transform;
        if (_tagged.IsAlive() && _tagged.Object.ActiveInHierarchy) return _tagged;
        // The tag may sit on a child, so the loop climbs to the topmost parent before storing it.
        // A failed search stores null, which fails the IsAlive test above, so the next call
        // searches again.
        Transform? found = Scene.FindWithTag(Tags.Player)?.Transform;
        while (found?.Parent is { } parent) found = parent;
        _tagged = found;
        return found;
    }

    /// <summary>
    /// Static values outlive the scene's objects, so they have to be put back by hand; a leftover
    /// Current or _tagged would point at an object of the earlier scene.
    /// </summary>
    internal static void ResetStatics()
    {
        SideMovement = 0f;
        CarAhead = Crashed = false;
        Current = null;
        BonusCoins = 0;
        _tagged = null;
    }

    /// <summary>Pushes the car forward with an acceleration along its own z over the next physics step.</summary>
    public void Push(float acceleration) => Body?.AddRelativeForce(new Vector3(0f, 0f, acceleration), ForceKind.Acceleration);

    protected override void OnFirstFrame()
    {
        // What a scrape shows is made with the run, not at the first scrape.
        foreach (SceneObject? shown in (ReadOnlySpan<SceneObject?>)[LeftSparks, RightSparks, LeftScrapeLines, RightScrapeLines])
            HiddenObjects.MakeReady(shown);
        StartRoutine(StartOfRun());
    }

    /// <summary>
    /// Clears the GameState copies of the run's figures; this object's own Score, Distance and
    /// Combo are not touched here. Camera stays null for the first two seconds, so users of it must
    /// allow for that.
    /// </summary>
    private IEnumerator<Wait> StartOfRun()
    {
        SideMovement = 0f;
        GameState.Speed = 0f;
        GameState.Score = 0f;
        GameState.HighSpeedSeconds = 0f;
        GameState.Combo = 0;
        GameState.OncomingSeconds = 0f;
        GameState.NearMisses = 0;
        GameState.Scraping = false;
        GameState.WreckCamera = false;
        GameState.SmallestGap = 4f;
        CarAhead = false;
        WheelieDirection = 0;
        if (GameState.Environment is not (3 or 4)) FrontLights?.SetActive(false);
        yield return Wait.Seconds(2f);
        SceneObject? cam = Scene.FindWithTag(Tags.MainCamera);
        Camera = cam?.GetComponent<Camera>();
        yield return Wait.NextFrame;
        if (SessionController.Current.IsAlive() && SessionController.Current.SpawnPoint is { } spawn) _resetPosition = spawn.Position;
    }

    /// <summary>
    /// The effects come before the RunOver and RunStarted returns, so skids, nitrous and scraping
    /// keep being updated before the start and after the end, while the totals below them stand
    /// still.
    /// </summary>
    protected override void OnFrame()
    {
        float dt = Clock.FrameTime;
        Skids();
        if (FrontLights is not null && FrontLights.ActiveSelf && GameState.FinishPresentation) FrontLights.SetActive(false);
        if (GameState.ChangingGear) GearFlames?.SetActive(true);
        else if (GearFlames is not null && GearFlames.ActiveSelf) GearFlames.SetActive(false);
        Nitrous();
        BarrierScrape();

        // The first report goes out at 0.4 and the next is due 0.5 after the distance reached at
        // sending. If the first is sent at 0.41, the second waits for 0.91 and carries the value
        // 1000.
        if (GameState.GameMode == GameModes.Endless && Distance < 20000f && Distance >= _nextDistanceReport)
        {
            Services.Analytics.Send("Distance_Stats", "DistanceCovered " + GameVersion.Tag, _distanceReports * 500f);
            _nextDistanceReport = Distance + 0.5f;
            _distanceReports++;
        }

        if (ReviveOffer.RevivePressed) ReviveOffer.RevivePressed = false;

        if (SessionController.RunStarted && !SessionController.RunOver)
        {
            // Full steering of 1 aims at 0.2 units per physics step above 50 km/h and at 0.05 at
            // or below it. The Lerp closes about a twelfth of the remaining gap per frame at 60
            // frames a second, which smooths the change.
            float d = GameState.Speed > 50f ? 5f : 20f;
            SideMovement = MathX.Lerp(SideMovement, DrivingInput.Steering / d, dt * 5f);
        }

        if (RunOver)
        {
            // OnPhysicsStep goes on translating by SideMovement after the run has ended, so
            // without this zero the car would keep sliding sideways.
            SideMovement = 0f;
            return;
        }

        if (!SessionController.RunStarted)
        {
            // The roll through the start gate is not driven distance: counting starts where the run starts.
            _previousPosition = Transform.Position;
            return;
        }
        _speed = Controller?.SpeedKmh ?? 0f;
        GameState.Speed = _speed;
        Vector3 here = Transform.Position;
        // Adds the length of the path between frames, so sideways movement counts as well as
        // forward movement. _previousPosition must be updated in each frame that reaches this
        // point, or stretches would be counted twice.
        Distance += Vector3.Distance(_previousPosition, here) / 1000f;
        GameState.KilometresDriven = Distance;
        _previousPosition = here;
        if (_speed >= MinimumScoringSpeed)
        {
            // A tenth of a point per km/h and second: one second at 200 km/h adds 20 points.
            Score += _speed * dt * 0.1f;
            GameState.Score = Score;
        }
        if (_speed >= HighSpeedThreshold) { _highSpeedStreak += dt; HighSpeedSeconds += dt; }
        else _highSpeedStreak = 0f;
        // GameState gets the current streak here, not the total in HighSpeedSeconds, although the
        // names match. OncomingSeconds below is handled alike.
        GameState.HighSpeedSeconds = _highSpeedStreak;
        // World X at or below zero counts as the oncoming side, and half the high-speed threshold
        // is enough here: with a threshold of 100, 50 km/h qualifies.
        if (_speed >= HighSpeedThreshold * 0.5f && here.X <= 0f) { _oncomingStreak += dt; OncomingSeconds += dt; }
        else _oncomingStreak = 0f;
        GameState.OncomingSeconds = _oncomingStreak;
        _comboTime += dt;
        if (_comboTime >= ComboLapseSeconds) Combo = 0;
        // BarrierScrape has already written Drag in this frame, so the brake's value has to be set
        // after it to last into the next physics step.
        if (DrivingInput.Brake == 1f && Profile.GetInt(ProfileKeys.ButtonTutorial) == 1 && Body is not null) Body.Drag = 0.5f;
    }

    /// <summary>
    /// Steering beyond 0.5 either way above 100 km/h shows one trail, and a full brake shows both.
    /// Steering is tested first, so braking hard in a fast bend still shows one. With LowMemory
    /// set, no trail, screech or jolt is produced.
    /// </summary>
    private void Skids()
    {
        float s = Controller?.Steering ?? 0f;
        float v = GameState.Speed;
        bool low = GameState.LowMemory;
        if (s > 0.5f && v > 100f && !low) ShowSkids(SkidLeft, SkidRight, true, false);
        else if (s < -0.5f && v > 100f && !low) ShowSkids(SkidLeft, SkidRight, false, true);
        else if (DrivingInput.Brake == 1f && !low) ShowSkids(SkidLeft, SkidRight, true, true);
        else
        {
            SkidLeft?.SetActive(false);
            SkidRight?.SetActive(false);
            SetSkidSound(false, true);
            return;
        }
        SetSkidSound(true, false);
        if (DrivingShake.Current.IsAlive()) DrivingShake.Current.Jolt(null, 0.45f, 2f, false, Vector3.Zero);
    }

    /// <summary>
    /// With both trails on, the dark mark counts as left, because DarkSkidLeft follows the first
    /// flag. Hiding the trails in Skids does not change it.
    /// </summary>
    public void ShowSkids(SceneObject? trail1, SceneObject? trail2, bool one, bool two)
    {
        trail1?.SetActive(one);
        trail2?.SetActive(two);
        DarkSkidLeft = one;
    }

    /// <summary>
    /// Play wins when both flags are set, and nothing happens when neither is.
    /// </summary>
    public void SetSkidSound(bool play, bool stop)
    {
        if (play) StartSound(Skid);
        else if (stop) StopSound(Skid);
    }

    /// <summary>
    /// Handles three cases: nitrous on with charge left, on but just emptied, and off. The charge
    /// is read here but not used up, and the emptied case switches NitrousOn off, so the following
    /// frame takes the last path.
    /// </summary>
    private void Nitrous()
    {
        if (DrivingInput.NitrousOn)
        {
            if (DrivingInput.Nitrous > 0f)
            {
                // Despite its name, this flag is true while nitrous is burning; BarrierScrape
                // reads it when it chooses the drag.
                GameState.BrakingBack = true;
                SpeedLines?.SetActive(true);
                // The colour is refreshed on switching on and not in each frame, because the
                // refresh also sets the glow back to full size.
                if (NitrousEffect is not null && !NitrousEffect.ActiveSelf)
                {
                    NitrousEffect.SetActive(true);
                    RefreshNitrousColour();
                }
                // The push ends at the ceiling plus the extra speed: a ceiling of 200 with the
                // default 30 is pushed up to 230 km/h. A crash or a pause stops it too.
                if (_speed < NitrousCeiling + NitrousExtraSpeed && !Crashed && !PauseMenu.IsPaused && Body is not null)
                    Body.AddRelativeForce(Vector3.UnitZ * NitrousPush, ForceKind.Acceleration);
                if (DrivingInput.Nitrous >= 0.41f && NitrousLines is not null && !NitrousLines.ActiveSelf)
                {
                    NitrousLines.SetActive(true);
                    if (Modifier.IsAlive()) Modifier.ShowNitrousShield();
                }
                // At 0.41 or more the lines are on; below it they go and the colours turn to the
                // weak set. With 1024 MB of memory or less this step is skipped, and the lines
                // stay until the nitrous ends.
                if (DrivingInput.Nitrous < 0.41f && NitrousLines is not null && NitrousLines.ActiveSelf && SystemMemory.Megabytes > 1024)
                {
                    NitrousLines.SetActive(false);
                    RefreshNitrousColour();
                }
                return;
            }
            if (_speed > NitrousCeiling && Body is not null) Body.Drag = 0.5f;
            GameState.BrakingBack = false;
            DrivingInput.NitrousOn = false;
            SpeedLines?.SetActive(false);
            NitrousEffect?.SetActive(false);
            ShrinkGlow();
            if (NitrousLines is not null && NitrousLines.ActiveSelf) { NitrousLines.SetActive(false); RefreshNitrousColour(); }
            return;
        }
        // Without nitrous the speed lines belong to the slipstream, so they follow InSlipstream in
        // each frame.
        SpeedLines?.SetActive(GameState.InSlipstream);
        if (NitrousEffect is not null && NitrousEffect.ActiveSelf && SessionController.ControlsLive) NitrousEffect.SetActive(false);
        ShrinkGlow();
        // The refresh comes after ShrinkGlow and sets the glow back to GlowScale, so the fade
        // starts from full size in the next frame.
        if (NitrousLines is not null && NitrousLines.ActiveSelf) { NitrousLines.SetActive(false); RefreshNitrousColour(); }
    }

    /// <summary>
    /// The first glow decides for the whole array: when it is missing or has shrunk to zero,
    /// nothing is done. Vector3.Max stops a scale from going below zero on the last step.
    /// </summary>
    private void ShrinkGlow()
    {
        if (Glow.Length == 0 || Glow[0] is not { } first || first.LocalScale.X <= 0f) return;
        var step = new Vector3(GlowShrinkPerFrame);
        for (int i = 0; i < Glow.Length; i++)
            if (Glow[i] is { } g && g.LocalScale.X > 0f) g.LocalScale = Vector3.Max(Vector3.Zero, g.LocalScale - step);
    }

    private void BarrierScrape()
    {
        int mask = _barrierMask | _computerCarMask;
        // The short-circuit matters: casting stops at the first hit, so _hit still describes that
        // hit when its layer is read below. The left side wins when both sides touch.
        bool left = CastSideRay(LeftRay, mask) || CastSideRay(LeftRay2, mask);
        bool right = !left && (CastSideRay(RightRay2, mask) || CastSideRay(RightRay, mask));
        if (left || right)
        {
            int hitLayer = _hit.Object?.Layer ?? -1;
            if (GameState.Speed > 40f)
            {
                // A side wall adds no drag, whereas a fence or a computer car adds 1. The two
                // numbers before it are the steering bounds explained by ScrapeBarrier's callers:
                // 0 to 1 on the left, -1 to 0 on the right, which leaves steering away from the
                // contact.
                if (left) ScrapeBarrier(LeftSparks, LeftScrapeLines, 0f, 1f, hitLayer == DrivingLayers.SideWall ? 0f : 1f);
                else ScrapeBarrier(RightSparks, RightScrapeLines, -1f, 0f, hitLayer == DrivingLayers.SideWall ? 0f : 1f);
                // Lets go of the held key that steers into the barrier. In Endless mode a side
                // wall does not do this, but a fence does.
                if (hitLayer == DrivingLayers.Fence || (hitLayer == DrivingLayers.SideWall && GameState.GameMode != GameModes.Endless))
                {
                    if (left) DrivingInput.LeftHeld = false;
                    else DrivingInput.RightHeld = false;
                }
                if (!Crashed) StartSound(Grind);
                else StopSound(Grind);
            }
            else if (Body is not null && (DrivingLayers.Bit(Math.Max(0, hitLayer)) & _computerCarMask) == 0)
            {
                Body.Drag = DrivingInput.Nitrous == 0f && _speed > NitrousCeiling ? 1f : 0f;
            }
            return;
        }

        HideScrape();
        if (InGrace || Body is null) return;
        Body.SetFreeze(BodyFreeze.RotationY, DrivingCamera.Viewpoint == 2);
        // The car's own steering: the shared one, or its keys' while it reads them itself.
        if ((Controller?.Steering ?? DrivingInput.Steering) == 0f) FreezeOnly(BodyFreeze.PositionX);
        else Body.SetFreeze(BodyFreeze.PositionX, false);
        StopSound(Grind);
        // Drag is rewritten in each frame without contact, so a value set elsewhere lasts until
        // the next pass. With a ceiling of 200, an empty nitrous and 210 km/h the car gets
        // CoinBoostDrag; with 0.3 nitrous left and BrakingBack false it gets 0.
        if (DrivingInput.Nitrous == 0f && _speed > NitrousCeiling && !GameState.BrakingBack) Body.Drag = GameState.CoinBoostDrag;
        else Body.Drag = _speed > 150f && GameState.BrakingBack ? GameState.CoinBoostDrag : 0f;
        GameState.Scraping = false;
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

    /// <summary>
    /// Runs in each frame without contact, so the ActiveSelf tests keep it from switching objects
    /// that are already off.
    /// </summary>
    private void HideScrape()
    {
        if (LeftSparks is not null && LeftSparks.ActiveSelf) LeftSparks.SetActive(false);
        if (RightSparks is not null && RightSparks.ActiveSelf) RightSparks.SetActive(false);
        if (LeftScrapeLines is not null && LeftScrapeLines.ActiveSelf) LeftScrapeLines.SetActive(false);
        if (RightScrapeLines is not null && RightScrapeLines.ActiveSelf) RightScrapeLines.SetActive(false);
    }

    /// <summary>
    /// The ray follows the origin's own right axis, so the transforms on the left side have to be
    /// turned to face outwards. A missing origin counts as no hit and leaves _hit unchanged.
    /// </summary>
    private bool CastSideRay(Transform? origin, int mask)
    {
        if (origin is null) return false;
        return PhysicsQuery.Raycast(origin.Position, origin.Right, ScrapeRayLength, mask, out _hit);
    }

    /// <summary>Sets the body's constraints to exactly <paramref name="flag"/>, replacing all others.</summary>
    private void FreezeOnly(BodyFreeze flag)
    {
        if (Body is not null) Body.Freeze = flag;
    }

    /// <summary>
    /// Repeated in each frame of fast contact. min and max are handed to DrivingInput as the
    /// steering bounds for the scrape, and drag replaces the body's current value.
    /// </summary>
    public void ScrapeBarrier(SceneObject? sparks, SceneObject? lines, float min, float max, float drag)
    {
        sparks?.SetActive(true);
        lines?.SetActive(true);
        FreezeOnly(BodyFreeze.RotationX);
        FreezeOnly(BodyFreeze.RotationZ);
        if (Body is not null) Body.Drag = drag;
        if (DrivingInput.Current.IsAlive())
        {
            DrivingInput.Current.ScrapeSteerMin = min;
            DrivingInput.Current.ScrapeSteerMax = max;
        }
        GameState.Scraping = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!RunOver && SessionController.RunStarted) CheckNearMiss();

        Vector3 e = Transform.LocalEulerAngles;
        float y = Transform.Position.Y;
        // Height must stay between -1 and 10. ResetPosition puts the car at 1.25 with no rotation,
        // so a reset does not trigger another one in the next step.
        if (Tilted(e.Y) || Tilted(e.X) || Tilted(e.Z) || y > 10f || y < -1f) ResetPosition();

        // Not scaled by time: SideMovement is a distance per physics step, so changing the step
        // rate would change how fast the car moves sideways.
        if (SideMovement != 0f) Transform.Translate(new Vector3(SideMovement, 0f, 0f), Space.Self);

        Quaternion q = Transform.Rotation;
        // Limits the yaw through the quaternion's Y part. With W set to 1 and no other rotation,
        // 0.1 means 2 * atan(0.1), about 11.4 degrees; a yaw of 30 degrees has Y near 0.26 and is
        // brought back to that.
        float clampedY = Math.Clamp(q.Y, -0.1f, 0.1f);
        if (clampedY != q.Y || q.W != 1f)
        {
            var fixedQ = Quaternion.Normalize(new Quaternion(q.X, clampedY, q.Z, 1f));
            // Rotation is written when it differs by more than roughly 0.16 degrees, so rounding
            // from the normalisation does not cause a write in each step.
            if (MathF.Abs(Quaternion.Dot(fixedQ, q)) < 0.999999f) Transform.Rotation = fixedQ;
        }
    }

    /// <summary>True for a tilt the car cannot drive with: strictly between 50 and 310 degrees.</summary>
    public static bool Tilted(float degrees)
    {
        // Wrapping first makes negative angles comparable: -20 becomes 340, which counts as
        // upright.
        float a = MathX.Repeat(degrees, 360f);
        return a > 50f && a < 310f;
    }

    /// <summary>
    /// Keeps Z, so no progress is lost, and picks the spawn X on the car's own side: with a spawn X
    /// of 3, a car at -7 goes to -3, and one at exactly 0 also goes to -3. Spin is cleared but the
    /// linear velocity stays.
    /// </summary>
    public void ResetPosition()
    {
        Vector3 p = Transform.Position;
        p.X = p.X > 0f ? _resetPosition.X : -_resetPosition.X;
        p.Y = 1.25f;
        Transform.Position = p;
        ResetRotation();
        if (Body is not null) Body.AngularVelocity = Vector3.Zero;
    }

    public void ResetRotation() => Transform.Rotation = Quaternion.Identity;

    /// <summary>Points for a near miss at the given combo: 100 per half combo step, between 100 and 2000.</summary>
    public static float NearMissPoints(int combo) => Math.Clamp(combo * 0.5f, 1f, 20f) * 100f;

    public void CheckNearMiss()
    {
        Vector3 o = (Controller?.CentreOfMass?.Position ?? Transform.Position) + Vector3.UnitY * 0.5f;
        int traffic = TuningProperties.Shared.TrafficLayerMask;
        Vector3 right = Transform.Right;
        SideRay(o, -right, traffic, ref _trafficBesideLeft);
        SideRay(o, right, traffic, ref _trafficBesideRight);

        // The ahead ray sees traffic and the computer-driven cars, so a slipstream can start behind either.
        if (!PhysicsQuery.Raycast(o, Transform.Forward, AheadRayLength, traffic | _computerCarMask, out RayHit ahead))
        {
            CarAhead = false;
            EndSlipstream();
            return;
        }
        if (Controller is not null && Controller.HighBeamsOn) ahead.Object?.SendMessage(Messages.ChangeLines);
        CarAhead = true;
        // Drafting starts behind an object tagged Enemy with the brake fully released, and ends at
        // full brake or with an empty ray. A partly pressed brake does neither.
        if (ahead.Object is not null && ahead.Object.CompareTag(Tags.Enemy) && DrivingInput.Brake == 0f)
        {
            // This runs in each physics step, so without the flag the fade-in would be started
            // over and over. At a top speed of 200 the boost asked for is 30.
            if (!_drafting)
            {
                _drafting = true;
                _slipstreamIn.Start(0.5f, true, SlipstreamShare * GameState.TopSpeed, 1f);
            }
        }
        else if (DrivingInput.Brake == 1f) EndSlipstream();
    }

    /// <summary>
    /// The car ahead is gone or the player brakes: a slipstream that has not begun yet is called off, and one that
    /// has begun gives its boost back. Both are cut, not only the one whose vignette shows: a car that leaves the ray
    /// during the delay would otherwise leave the raised top speed on for good.
    /// </summary>
    private void EndSlipstream()
    {
        // An empty road calls this in each physics step; the flag lets just the first call after a
        // draft through.
        if (!_drafting) return;
        _drafting = false;
        _slipstreamIn.Stop();
        if (GameState.InSlipstream) _slipstreamOut.Start(0f, false, -SlipstreamShare * GameState.TopSpeed, 0f);
    }

    /// <summary>
    /// Scores a near miss when a car leaves the ray, not when it enters: a hit stores the name, and
    /// the first miss afterwards pays out and clears it. At or below MinimumScoringSpeed the name
    /// is cleared without points. Two cars that follow each other with no gap in the ray count as
    /// one.
    /// </summary>
    private void SideRay(Vector3 o, Vector3 dir, int mask, ref string? remembered)
    {
        if (PhysicsQuery.Raycast(o, dir, NearMissRayLength, mask, out _hit))
        {
            remembered = _hit.Object?.Name;
            if (_hit.Object is not null) GameState.NearMissGap = MathF.Abs(Transform.Position.X - _hit.Object.Transform.Position.X);
            return;
        }
        if (remembered is not null && _speed > MinimumScoringSpeed)
        {
            _comboTime = 0f;
            NearMisses++;
            Combo++;
            if (Combo >= _bestCombo) _bestCombo = Combo;
            // Combo is raised first, so the first near miss pays for combo 1. Combos 1 and 2 give
            // 100, 3 gives 150, and the cap of 2000 is reached at 40.
            float p = NearMissPoints(Combo);
            Score += p;
            AudioManager.Play(static a => a.NearMiss);
            if (_dashboard.IsAlive()) _dashboard.NearMiss(p);
            GameState.Combo = Combo;
            GameState.NearMisses = NearMisses;
            // Near misses refill nitrous just below 0.6, so this bonus cannot lift it to more than
            // about 0.7.
            if (DrivingInput.Nitrous < 0.6f)
            {
                DrivingInput.Nitrous += 0.1f;
                if (DrivingInput.Current.IsAlive()) DrivingInput.Current.PulseNitrousButtons();
            }
        }
        remembered = null;
    }

    /// <summary>The slipstream's changes, after the frame's routines (see <see cref="SlipstreamFade"/>).</summary>
    private void AdvanceSlipstream()
    {
        _slipstreamIn.Advance(this);
        _slipstreamOut.Advance(this);
    }

    private void StopSlipstreamFades()
    {
        _slipstreamIn.Stop();
        _slipstreamOut.Stop();
    }

    /// <summary>
    /// Controller holds the real value and GameState a copy; both must change together, because the
    /// slipstream share is worked out from the copy.
    /// </summary>
    public void ChangeTopSpeed(float delta)
    {
        if (Controller is null) return;
        Controller.TopSpeed += delta;
        GameState.TopSpeed = Controller.TopSpeed;
    }

    /// <summary>
    /// Uses the same 0.41 limit as the nitrous lines. Through SetGlowColour it also restores the
    /// glow's size, so a call has a visible effect even when the colour stays the same.
    /// </summary>
    public void RefreshNitrousColour()
    {
        bool strong = DrivingInput.Nitrous >= 0.41f;
        Color glowColor = strong ? Color.FromBytes(0, 207, 255) : Color.FromBytes(255, 39, 0);
        Color flameColor = strong ? Color.FromBytes(0, 242, 255) : Color.FromBytes(255, 108, 36);
        SetGlowColour(glowColor);
        SetFlameColour(flameColor);
    }

    public void SetGlowColour(Color color)
    {
        for (int i = 0; i < Glow.Length; i++)
        {
            if (Glow[i] is not { } g) continue;
            g.LocalScale = new Vector3(GlowScale);
            if (g.Object.GetComponent<MeshRenderer>() is { Material: { } m }) m.Color = color;
        }
    }

    public void SetFlameColour(Color color)
    {
        for (int i = 0; i < NitrousFlames.Length; i++)
            if (NitrousFlames[i] is { Material: { } m }) m.Color = color;
    }

    public void ShowNitrousEffect() => NitrousEffect?.SetActive(true);
    public void HideNitrousEffect() => NitrousEffect?.SetActive(false);
}
