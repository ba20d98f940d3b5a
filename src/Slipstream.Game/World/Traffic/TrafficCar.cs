using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.World.Traffic;

/// <summary>
/// The traffic-car behaviour: drives its car along its lane at its own cruising speed, brakes behind a slower car in
/// its lane, and on "ChangeLines" signals and drifts smoothly into the neighbouring lane of its own direction. After
/// the pool jumps it ("OnReAligned") it starts afresh in its new lane and grows from nothing to its full size over
/// <see cref="GrowSeconds"/>, so a car placed inside the fog never pops into view. Its heading comes from the pool:
/// cars at x &lt;= 0 are turned round and drive towards the player. It reads the cars around it from
/// <see cref="TrafficLanes"/>, and its wheels turn only while it is in sight.
/// </summary>
public sealed class TrafficCar : Component
{
    public const float LookAhead = 90f;
    /// <summary>Bumper-to-bumper distance a car never closes below.</summary>
    public const float KeepGap = 5f;
    /// <summary>Seconds of headway a car likes to keep behind a slower one, on top of <see cref="KeepGap"/>.</summary>
    public const float Headway = 0.6f;
    public const float SameLaneHalfWidth = 1.6f;
    public const float Acceleration = 5f;
    public const float Braking = 14f;
    public const float SignalSeconds = 0.7f;
    public const float ChangeSeconds = 1.6f;
    public const float GrowSeconds = 0.6f;
    /// <summary>
    /// How far behind and ahead of the camera a car's wheels are turned: beyond, a wheel is a few pixels across (or out
    /// of sight), and it takes up the turn it has made meanwhile when the car comes near.
    /// </summary>
    public const float WheelsSeenBehind = 10f, WheelsSeenAhead = 120f;

    /// <summary>Lane index into <see cref="Lanes"/>, written by the pool on every jump.</summary>
    public int Lane { get; set; }
    /// <summary>Cruising speed, km/h, on the player's side of the road.</summary>
    public float CruiseMax { get; set; } = 100f;
    /// <summary>Cruising speed, km/h, on the oncoming side.</summary>
    public float CruiseMin { get; set; } = 90f;
    /// <summary>The lane markers (only their x counts); defaults to the highway's lanes.</summary>
    public Transform[]? Lanes { get; set; }

    /// <summary>Half-size and centre of the box around the car used by the pool's overlap test (car's own frame).</summary>
    public Vector3 TriggerCentre { get; set; }
    public Vector3 TriggerHalfSize { get; set; } = new(1f, 0.8f, 2.5f);

    public MeshRenderer? TailLights { get; set; }
    public MeshRenderer? IndicatorLeft { get; set; }
    public MeshRenderer? IndicatorRight { get; set; }
    /// <summary>The lamps' streaks on the wet road, drawn only while it rains.</summary>
    public MeshRenderer? WetReflections { get; set; }
    /// <summary>The wheels, each turned about its own x axis from the rotation it has when set here.</summary>
    public Transform[] Wheels
    {
        get => _wheels;
        set
        {
            _wheels = value;
            _wheelRest = new Quaternion[value.Length];
            for (int i = 0; i < value.Length; i++) _wheelRest[i] = value[i].LocalRotation;
        }
    }
    public float WheelRadius { get; set; } = 0.35f;

    /// <summary>Current speed in world units per second.</summary>
    public float Speed { get; private set; }
    public bool IsBraking { get; private set; }
    public bool Signalling => _signalTime > 0f || _changing;
    public float TargetX { get; private set; }

    private float _cruise;
    private float _signalTime;
    private bool _changing;
    private float _changeFrom;
    private float _changeTo;
    private float _changeT;
    private int _changeToLane;
    private int _signalSide;
    private float _blink;
    /// <summary>How far the car has grown since it was last re-placed, 0..1.</summary>
    private float _grown = 1f;
    private Vector3[] _partPositions = [];
    private Vector3[] _partScales = [];
    private Transform[] _wheels = [];
    /// <summary>The wheels' own rotations, and how far (degrees) they have turned from them.</summary>
    private Quaternion[] _wheelRest = [];
    private float _wheelTurn;
    private float _wheelTurnShown;

    /// <summary>Where the car's entry lives in <see cref="TrafficLanes"/> while it is shown (-1 while hidden).</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The heading <see cref="_forward"/> was worked out for: cars turn only when placed, so most frames reuse it.</summary>
    private Quaternion _forwardOf = new(0f, 0f, 0f, 0f);
    private Vector3 _forward;

    /// <summary>The car's forward direction (its transform's, kept until the car turns).</summary>
    public Vector3 Forward
    {
        get
        {
            Quaternion q = Transform.Rotation;
            if (q != _forwardOf)
            {
                _forwardOf = q;
                _forward = Transform.Forward;
            }
            return _forward;
        }
    }

    /// <summary>The share of its full size the car is drawn at (below 1 for a moment after the pool re-places it).</summary>
    public float Grown => _grown;

    public float CruiseSpeed => _cruise;

    protected override void OnEnabled() => TrafficLanes.Add(this);

    protected override void OnDisabled()
    {
        TrafficLanes.Remove(this);
        SetIndicators(false, false);
    }

    protected override void OnFirstFrame() => Reset();

    protected override bool OnMessage(string message, object? argument)
    {
        switch (message)
        {
            case Messages.OnReAligned:
                Realign();
                return true;
            case Messages.ChangeLines: ChangeLane(); return true;
            default: return false;
        }
    }

    /// <summary>After a jump: a fresh start in the new lane, growing from nothing (what "OnReAligned" does).</summary>
    internal void Realign()
    {
        Reset();
        StartGrowing();
    }

    /// <summary>Fresh start in the current lane at cruising speed, lights and signals off.</summary>
    public void Reset()
    {
        bool oncoming = Transform.Position.X <= 0f;
        _cruise = Units.FromKmh(oncoming ? CruiseMin : CruiseMax);
        Speed = _cruise;
        _changing = false;
        _signalTime = 0f;
        _signalSide = 0;
        TargetX = LaneX(Lane, Transform.Position.X);
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(TargetX, p.Y, p.Z);
        SetBrake(false);
        SetIndicators(false, false);
        if (WetReflections is not null && WetReflections.Enabled != GameState.IsRaining) WetReflections.Enabled = GameState.IsRaining;
        TrafficLanes.Moved();
    }

    /// <summary>Starts a lane change to the neighbouring lane of the car's own direction, if there is one and it is clear.</summary>
    public bool ChangeLane()
    {
        if (_changing || _signalTime > 0f) return false;
        Transform[]? l = Lanes;
        int count = l?.Length ?? HighwayLayout.LaneX.Length;
        float x = Transform.Position.X;
        bool oncoming = x <= 0f;
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            if (i == Lane) continue;
            float lx = LaneX(i, x);
            if ((lx <= 0f) != oncoming) continue;
            if (Math.Abs(i - Lane) != 1) continue;
            if (!LaneClear(lx)) continue;
            best = i;
            break;
        }
        if (best < 0) return false;
        _changeToLane = best;
        _changeFrom = x;
        _changeTo = LaneX(best, x);
        // Which way the driver turns: seen from the driver, +x of the car's own frame is right.
        float localSide = Vector3.Dot(new Vector3(_changeTo - x, 0, 0), Transform.Right);
        _signalSide = localSide > 0 ? 1 : -1;
        _signalTime = SignalSeconds;
        return true;
    }

    private bool LaneClear(float laneX) => TrafficLanes.LaneClear(Slot, laneX, Transform.Position.Z);

    private float LaneX(int line, float fallback)
    {
        Transform[]? l = Lanes;
        if (l is not null && line >= 0 && line < l.Length && l[line] is not null) return l[line].Position.X;
        float[] lanes = HighwayLayout.LaneX;
        return line >= 0 && line < lanes.Length ? lanes[line] : fallback;
    }

    protected override void OnFrame()
    {
        if (GameState.FinishPresentation) return;
        float dt = Clock.FrameTime;
        if (dt <= 0f || Slot < 0) return;
        Transform transform = Transform;
        Vector3 pos = transform.Position;
        float forwardZ = Forward.Z;

        // The slowest car close ahead in this lane sets the pace.
        float laneX = _changing ? _changeTo : pos.X;
        float target = TrafficLanes.PaceAhead(Slot, pos.X, pos.Z, forwardZ, laneX, _cruise, out float hardLimit);
        bool braking = target < Speed - 0.5f;
        Speed = MathF.Min(hardLimit, MathX.MoveTowards(Speed, target, (braking ? Braking : Acceleration) * dt));
        if (braking != IsBraking) SetBrake(braking);

        // Signal, then drift across.
        float x = pos.X;
        if (_signalTime > 0f)
        {
            _signalTime -= dt;
            // The lane was clear when the signal went on; a car that has come alongside since keeps this one in its lane.
            if (_signalTime <= 0f && LaneClear(_changeTo))
            {
                _changing = true;
                _changeT = 0f;
                Lane = _changeToLane;
            }
        }
        else if (_changing)
        {
            _changeT += dt / ChangeSeconds;
            x = MathX.SmoothStep(_changeFrom, _changeTo, _changeT);
            if (_changeT >= 1f)
            {
                _changing = false;
                x = _changeTo;
            }
        }
        TargetX = _changing ? _changeTo : x;
        float z = pos.Z + forwardZ * Speed * dt;
        transform.Position = new Vector3(x, pos.Y, z);
        TrafficLanes.Moved(Slot, x, z, Speed);

        if (Signalling)
        {
            _blink += dt;
            bool on = (_blink % 0.5f) < 0.28f;
            SetIndicators(on && _signalSide < 0, on && _signalSide > 0);
        }
        else if (_blink != 0f)
        {
            _blink = 0f;
            SetIndicators(false, false);
        }

        if (_grown < 1f)
        {
            _grown = MathF.Min(1f, _grown + dt / GrowSeconds);
            ShowGrown();
        }

        // Every wheel turns by the same angle: one rotation for all four, worked out only where it can be seen.
        _wheelTurn += Speed * dt / Math.Max(0.1f, WheelRadius) * MathX.Rad2Deg;
        if (_wheelTurn >= 360f) _wheelTurn -= 360f * MathF.Floor(_wheelTurn / 360f);
        TrafficLanes.NearCamera(WheelsSeenBehind, WheelsSeenAhead, out float seenFrom, out float seenTo);
        if (z >= seenFrom && z <= seenTo && _wheelTurn != _wheelTurnShown) TurnWheels();
    }

    private void TurnWheels()
    {
        Transform[] wheels = _wheels;
        _wheelTurnShown = _wheelTurn;
        Quaternion turn = Rotations.AngleAxis(_wheelTurn, Vector3.UnitX);
        for (int i = 0; i < wheels.Length; i++) wheels[i].LocalRotation = _wheelRest[i] * turn;
    }

    private void StartGrowing()
    {
        if (_partPositions.Length != Transform.ChildCount)
        {
            // The parts' own places and sizes, read once while the car is at full size.
            _partPositions = new Vector3[Transform.ChildCount];
            _partScales = new Vector3[Transform.ChildCount];
            for (int i = 0; i < _partPositions.Length; i++)
            {
                Transform part = Transform.GetChild(i);
                _partPositions[i] = part.LocalPosition;
                _partScales[i] = part.LocalScale;
            }
        }
        _grown = 0f;
        ShowGrown();
    }

    /// <summary>Draws the parts at the grown share of their size, about the car's place on the road.</summary>
    private void ShowGrown()
    {
        float k = MathX.SmoothStep(0.02f, 1f, _grown);
        int count = Math.Min(_partPositions.Length, Transform.ChildCount);
        for (int i = 0; i < count; i++)
        {
            Transform part = Transform.GetChild(i);
            part.LocalPosition = _partPositions[i] * k;
            part.LocalScale = _partScales[i] * k;
        }
    }

    private void SetBrake(bool on)
    {
        IsBraking = on;
        if (TailLights is not null) TailLights.Material = on ? Art.TrafficArt.BrakeLight : Art.TrafficArt.TailLight;
    }

    private void SetIndicators(bool left, bool right)
    {
        if (IndicatorLeft is not null && IndicatorLeft.Enabled != left) IndicatorLeft.Enabled = left;
        if (IndicatorRight is not null && IndicatorRight.Enabled != right) IndicatorRight.Enabled = right;
    }

    /// <summary>The world box around the car (cars only ever face along or against +z, so it is axis-aligned).</summary>
    public BoundingBox TriggerBounds
    {
        get
        {
            Vector3 c = Transform.TransformPoint(TriggerCentre);
            return new BoundingBox(c - TriggerHalfSize, c + TriggerHalfSize);
        }
    }
}
