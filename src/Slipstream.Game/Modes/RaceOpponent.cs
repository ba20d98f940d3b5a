using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;

namespace Slipstream.Game.Modes;

/// <summary>
/// A computer-driven rival of a race. It drives on forces: three box probes look 20 ahead (its own lane and the lane
/// to each side); it steers away from the barriers, sidesteps whatever is ahead and otherwise picks its push from how
/// far it is behind the player, so the field stays close: it catches up from behind, eases off when it is well ahead,
/// brakes before the finish when its tuning asks for it and stops once it has crossed. Nothing wrecks it. While it is
/// off screen its tracker points at it from the screen edge; on screen a marker above it shows the distance.
/// </summary>
public sealed class RaceOpponent : Component
{
    /// <summary>How far ahead the probes look.</summary>
    public const float ProbeLength = 20f;
    /// <summary>How far to the side the side probes look: most of a lane, clear of the barriers from the outer lanes.</summary>
    public const float SideProbeOffset = 2.8f;
    public const float SideProbeHalfWidth = 0.4f;
    /// <summary>Beyond the middle of an outer lane (and a little) the car steers back towards the road.</summary>
    public const float OuterLane = 1.5f * HighwayLayout.LaneWidth + 0.3f;
    /// <summary>Sideways velocity change of one push, units a second.</summary>
    public const float SidePush = 2f;
    /// <summary>From this far behind the player (and below <see cref="FarCatchUpVelocity"/>) the pull grows with the distance.</summary>
    public const float FarBehind = 20f;
    public const float FarCatchUpVelocity = 65f;
    /// <summary>Speed the braking rules stop at, and the finish braking's floor.</summary>
    public const float CrawlVelocity = 15f;
    /// <summary>The nudge of the fall-back rule, a force on the car's mass.</summary>
    public const float FallbackForce = 30f;
    /// <summary>Forward speed the percentages are taken of.</summary>
    public const float PercentOf = 65f;
    /// <summary>The engine sounds above this forward speed.</summary>
    public const float EngineSoundAbove = 10f;

    private static readonly int EdgeLayers = DrivingLayers.Bit(DrivingLayers.Fence) | DrivingLayers.Bit(DrivingLayers.SideWall);

    public OpponentTuning Tuning { get; private set; } = new(10f, 5f, 80f, 40f, 10f, -5f, -12f, 6f, 6f, 0.3f, false, 0f);
    public Transform[] Wheels { get; set; } = [];
    public float WheelRadius { get; set; } = 0.36f;
    public AudioSource? Engine { get; set; }
    public SceneObject? FrontLights { get; set; }
    public Material? Paint { get; set; }

    /// <summary>The screen-edge indicator and the marker above the car (none for opponents past the tracked six).</summary>
    public RaceTracker? Tracker { get; private set; }

    /// <summary>Layers the probes see: traffic, the player's car and the other rivals.</summary>
    public int DetectionLayers { get; set; } = DrivingLayers.Bit(DrivingLayers.Traffic) | DrivingLayers.Bit(DrivingLayers.PlayerCar)
        | DrivingLayers.Bit(DrivingLayers.AiCar) | EdgeLayers;

    /// <summary>Player z minus own z: how far the opponent is behind the player (negative when ahead).</summary>
    public float BehindPlayer { get; private set; }
    public float ToFinish { get; private set; }
    /// <summary>Whole units between the player and this car, as the trackers show it.</summary>
    public int Distance { get; private set; }
    public bool OnScreen { get; private set; }
    public bool Finished { get; private set; }

    private RigidBody? _body;
    private BoxCollider? _box;
    private Transform? _player;
    private float _finishZ = RaceController.FinishZ;
    private float _wheelTurn;
    private float _maxVelocity;

    /// <summary>Takes the race's tuning, paint and tracker; the race does this before the opponent's first frame.</summary>
    public void Enable(OpponentData data, RaceTracker? tracker)
    {
        Tuning = data.Tuning;
        _maxVelocity = data.Tuning.MaxVelocity;
        Tracker = tracker;
        if (Paint is not null) Paint.Color = data.Colour;
    }

    /// <summary>The finish line: the opponent's top speed becomes 0, so it sheds its speed and stops.</summary>
    public void Finish()
    {
        Finished = true;
        _maxVelocity = 0f;
    }

    public float ForwardVelocity => _body?.Velocity.Z ?? 0f;

    protected override void OnFirstFrame()
    {
        _body = GetComponent<RigidBody>();
        _box = GetComponent<BoxCollider>();
        _player = PlayerCar.Locate();
        if (RaceController.Current.IsAlive()) _finishZ = RaceController.Current.FinishLineZ;
        FrontLights?.SetActive(HighwayLayout.IsNight(GameState.Environment));
        if (_maxVelocity == 0f && !Finished) _maxVelocity = Tuning.MaxVelocity;
    }

    protected override void OnDisabled()
    {
        Tracker?.Hide();
        Engine?.Stop();
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null) return;
        float step = Clock.FrameTime;
        _wheelTurn += ForwardVelocity * step * 360f / (2f * MathF.PI * WheelRadius);
        for (int i = 0; i < Wheels.Length; i++) Wheels[i].LocalEulerAngles = new Vector3(_wheelTurn % 360f, 0f, 0f);
        if (!SessionController.RunStarted) return;
        if (!_player.IsAlive()) _player = PlayerCar.Locate();
        Drive();
        float z = Transform.Position.Z;
        if (_player is not null) BehindPlayer = _player.Position.Z - z;
        ToFinish = _finishZ - z;
    }

    protected override void OnLateFrame() => UpdateTracker();

    protected override void OnFrame()
    {
        if (Engine is null) return;
        bool sounding = ForwardVelocity > EngineSoundAbove && !GameState.FinishPresentation && Clock.TimeScale > 0f;
        if (sounding && !Engine.IsPlaying) Engine.Play();
        else if (!sounding && Engine.IsPlaying) Engine.Stop();
        if (sounding) Engine.Pitch = 0.6f + Math.Min(ForwardVelocity / PercentOf, 2f) * 0.4f;
    }

    private void Drive()
    {
        float x = Transform.Position.X;
        // Past the outer lanes there is only the barrier: a side beyond them is never clear to step into.
        bool leftClear = !Probe(-1, out int left) && x - SideProbeOffset > -HighwayLayout.RoadHalfWidth;
        bool rightClear = !Probe(1, out int right) && x + SideProbeOffset < HighwayLayout.RoadHalfWidth;
        bool leftEdge = IsEdge(left) || x < -OuterLane, rightEdge = IsEdge(right) || x > OuterLane;
        if (leftEdge && rightClear) PushSideways(1f);
        else if (rightEdge && leftClear) PushSideways(-1f);
        else if (Probe(0, out _))
        {
            if (leftClear) PushSideways(-1f);
            else if (rightClear) PushSideways(1f);
            else _body!.Drag = Tuning.Drag;
        }
        else
        {
            Vector3 v = _body!.Velocity;
            _body.Velocity = new Vector3(0f, v.Y, v.Z);
            PushForward();
        }
    }

    private static bool IsEdge(int layer) => layer >= 0 && (EdgeLayers & DrivingLayers.Bit(layer)) != 0;

    /// <summary>Casts the body's box (a narrow one to the sides) 20 ahead; <paramref name="layer"/> is the layer hit, or -1.</summary>
    private bool Probe(int side, out int layer)
    {
        layer = -1;
        if (_box is null) return false;
        Vector3 half = _box.WorldHalfExtents;
        if (side != 0) half.X = SideProbeHalfWidth;
        Vector3 centre = _box.WorldCenter + new Vector3(side * SideProbeOffset, 0f, 0f);
        if (!PhysicsQuery.BoxCast(centre, half, Vector3.UnitZ, Quaternion.Identity, ProbeLength, DetectionLayers, out RayHit hit, ignoreBody: _body, ignoreObject: Object))
            return false;
        layer = hit.Object?.Layer ?? 0;
        return true;
    }

    /// <summary>
    /// One sideways push while the car moves slower than its sideways limit in that direction (the limit holds both
    /// ways: a push left is bounded as much as a push right).
    /// </summary>
    private void PushSideways(float direction)
    {
        if (_body!.Velocity.X * direction < Tuning.SidewaysMaxVelocity)
            _body.AddForce(new Vector3(direction * SidePush, 0f, 0f), ForceKind.VelocityChange);
    }

    private void PushForward()
    {
        RigidBody body = _body!;
        OpponentTuning t = Tuning;
        float d = BehindPlayer, v = ForwardVelocity;
        float percent = v / PercentOf * 100f;
        if (t.EaseIn && ToFinish < t.EaseInDistance && v > CrawlVelocity)
        {
            Slow(body, percent / 100f * 0.95f + 0.05f);
            return;
        }
        body.Drag = 0f;
        if (d >= FarBehind && v < FarCatchUpVelocity)
        {
            body.AddForce(Vector3.UnitZ * (t.MaxPower * d / t.SlowDownMultiplier), ForceKind.Acceleration);
            if (DrivingInput.NitrousBurning) body.Drag = t.Drag;
        }
        else if (d < FarBehind && d > t.DistanceToCatchUp && v < _maxVelocity)
            body.AddForce(Vector3.UnitZ * t.MaxPower, ForceKind.Acceleration);
        else if (d < t.DistanceToCatchUp && d > t.DistanceForNormalPower && v < _maxVelocity)
            body.AddForce(Vector3.UnitZ * t.MinPower, ForceKind.Acceleration);
        else if (d <= t.DistanceForSlowdown && v > _maxVelocity)
        {
            if (v > t.MinVelocity) Slow(body, percent / 100f * 0.95f + 0.05f);
        }
        else if (d < t.DistanceForSlowdown && v > CrawlVelocity)
            Slow(body, percent / 100f * 0.35f + 0.05f);
        else if (Finished && v > CrawlVelocity)
            Slow(body, percent / 100f * 0.35f + 0.05f); // past the line it rolls to a stop wherever the player is
        else
            body.AddForce(Vector3.UnitZ * FallbackForce, ForceKind.Force);
    }

    private static void Slow(RigidBody body, float by)
    {
        Vector3 v = body.Velocity;
        body.Velocity = new Vector3(v.X, v.Y, Math.Max(0f, v.Z - by));
    }

    /// <summary>Moves the screen-edge indicator to where the car is (mirrored when it is behind the camera) or the marker above it.</summary>
    private void UpdateTracker()
    {
        if (Tracker is null) return;
        Camera? cam = Camera.Main;
        if (cam is null || !cam.Enabled || GameState.GameMode == GameModes.Endless)
        {
            Tracker.Hide();
            return;
        }
        if (_player is not null) Distance = (int)Vector3.Distance(_player.Position, Transform.Position);
        Vector2 screen = Slipstream.Engine.UI.Screen.Size;
        Vector3 at = (_body?.WorldCenterOfMass ?? Transform.Position) + new Vector3(0f, 1.6f, 0f);
        Vector3 toCar = at - cam.Transform.Position;
        bool behind = Vector3.Dot(toCar, cam.Transform.Forward) < 0f;
        Vector2 p;
        if (!behind && cam.WorldToScreen(at, screen, out Vector2 pixel)) p = pixel;
        else
        {
            // Behind the camera: the side it is on, at the bottom edge (below the camera) or the top.
            Vector3 local = Vector3.Transform(at, cam.ViewMatrix);
            float half = MathF.Floor(screen.X / 2f);
            float across = local.X / Math.Max(0.5f, MathF.Abs(local.Z));
            p = new Vector2(half + Math.Clamp(across, -1f, 1f) * half, at.Y < cam.Transform.Position.Y ? screen.Y : 0f);
            behind = true;
        }
        OnScreen = !behind && p.X > 0f && p.X < screen.X && p.Y > 0f && p.Y < screen.Y;
        p = Vector2.Clamp(p, Vector2.Zero, screen);
        bool started = SessionController.RunStarted;
        Tracker.Show(p, screen, Distance,
            edge: !OnScreen && started && !GameState.RunComplete && !PlayerCar.Crashed,
            marker: OnScreen && started && !GameState.FinishPresentation);
    }
}
