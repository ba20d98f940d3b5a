using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Modes;

/// <summary>
/// The police road block of a pursuit: some way into the chase the police close the road well ahead of the player,
/// parked cars and barriers across every lane but one (picked at random), and the HUD warns with the distance and
/// which lane is open. It grows in out in the fog like a traffic car. While it stands, the pool keeps the stretch
/// round it free of traffic and the pursuit car may drive through its own colleagues. It is taken down once the
/// player is well past, and when the pursuit ends (escape, bust, a revive); a crash keeps it in view until the revive.
/// Built once per scene and reused.
/// </summary>
public sealed class RoadBlock : Component
{
    /// <summary>Seconds into a chase (from the pursuit car's arrival) at which a block is set up; one each at most.</summary>
    public static readonly float[] SetUpAfter = [22f, 44f];
    /// <summary>How far ahead of the player the block is set up: seen in good time and passed about 7 s later at speed.</summary>
    public const float Ahead = 400f;
    /// <summary>The block is taken down once the player is this far past it.</summary>
    public const float RemoveBehind = 60f;
    /// <summary>Seconds the block takes to grow in, or to shrink away when it is taken down.</summary>
    public const float GrowSeconds = 0.8f;
    /// <summary>The stretch kept free of traffic: from this far before the block to <see cref="ClearBeyond"/> past it.</summary>
    public const float ClearBefore = 40f;
    public const float ClearBeyond = 200f;
    /// <summary>The pursuit car drives through the block while it is between these distances before and past it.</summary>
    public const float PoliceThroughBefore = 25f;
    public const float PoliceThroughAfter = 10f;

    public SceneObject? Props { get; set; }
    /// <summary>Each lane's parked car and barriers, left to right.</summary>
    public Transform[] Lanes { get; set; } = [];
    /// <summary>Each lane's solid wall on the traffic layer.</summary>
    public SceneObject[] Walls { get; set; } = [];
    /// <summary>The cones and arrows of the open lane, moved to it at each set-up.</summary>
    public Transform? OpenLaneMarks { get; set; }
    public ApproachIndicator? Warning { get; set; }
    /// <summary>The warning's lane strip, left to right; <see cref="PoliceLayout.ShowLanes"/> marks the open one.</summary>
    public PoliceLayout.LaneStrip? WarningLanes { get; set; }

    /// <summary>The block stands on the road (its walls are solid).</summary>
    public bool Standing { get; private set; }
    /// <summary>The lane left open by the block standing now or last.</summary>
    public int OpenLane { get; private set; } = -1;
    /// <summary>Block z minus player z.</summary>
    public float Distance { get; private set; }
    public int BlocksThisRun { get; private set; }

    private PursuitCar? _car;
    private float _chaseSeconds;
    private int _setUps;
    private float _grown;
    private float _drawn = -1f;
    private bool _policeThrough;
    private bool _policeCollided = true;
    private Vector3[] _fullScales = [];

    protected override void OnFirstFrame()
    {
        _fullScales = new Vector3[Lanes.Length + 1];
        for (int i = 0; i < Lanes.Length; i++) _fullScales[i] = Lanes[i].LocalScale;
        if (OpenLaneMarks is not null) _fullScales[^1] = OpenLaneMarks.LocalScale;
        // The block's cars, barriers and walls are made with the run, not when the first block goes up.
        HiddenObjects.MakeReady(Props);
        foreach (SceneObject wall in Walls) HiddenObjects.MakeReady(wall);
    }

    protected override void OnDestroyed() => LetPoliceCollide();

    protected override void OnFrame()
    {
        Transform? player = PlayerCar.Current.IsAlive() ? PlayerCar.Current.Transform : null;
        PursuitCar? car = PursuitCar.Current.IsAlive() ? PursuitCar.Current : null;
        if (car != _car)
        {
            _car = car;
            _chaseSeconds = 0f;
            _setUps = 0;
        }
        PursuitController? chase = PursuitController.Current;
        bool chasing = car is not null && GameState.PolicePursuit && !GameState.PoliceWon && !GameState.Busted && !GameState.CanRevive
            && chase.IsAlive() && !chase.InCutscene;
        if (chasing && !PlayerCar.Crashed) _chaseSeconds += Clock.FrameTime;

        if (player is not null)
        {
            if (!Standing && chasing && !PlayerCar.Crashed && _setUps < SetUpAfter.Length && _chaseSeconds >= SetUpAfter[_setUps]) SetUp(player.Position.Z);
            Distance = Transform.Position.Z - player.Position.Z;
        }
        if (Standing)
        {
            bool over = !chasing && !GameState.WreckCamera;
            if (over || Distance < -RemoveBehind) TakeDown();
            else if (car is not null) LetPoliceThrough(car.Transform.Position.Z);
        }
        ShowWarning();
        Grow();
    }

    /// <summary>After the traffic has moved and jumped this frame: no car shows in the block's stretch.</summary>
    protected override void OnLateFrame()
    {
        if (Standing) TrafficPool.Current?.HideBetween(Transform.Position.Z - ClearBefore, Transform.Position.Z + ClearBeyond);
    }

    /// <summary>Sets the block up <see cref="Ahead"/> of <paramref name="playerZ"/> with a random lane open.</summary>
    private void SetUp(float playerZ)
    {
        _setUps++;
        BlocksThisRun++;
        OpenLane = GameRandom.Range(0, Lanes.Length);
        Transform.Position = new Vector3(0f, 0f, playerZ + Ahead);
        for (int i = 0; i < Lanes.Length; i++)
        {
            Lanes[i].Object.SetActive(i != OpenLane);
            if (i < Walls.Length) Walls[i].SetActive(i != OpenLane);
        }
        if (OpenLaneMarks is not null) OpenLaneMarks.LocalPosition = new Vector3(HighwayLayout.LaneX[OpenLane], 0f, 0f);
        WarningLanes?.Show(OpenLane);
        _grown = 0f;
        _drawn = -1f;
        Props?.SetActive(true);
        Standing = true;
        Log.Info($"police: a road block ahead, lane {OpenLane} open");
    }

    /// <summary>The walls go at once; the cars and barriers shrink away.</summary>
    private void TakeDown()
    {
        Standing = false;
        for (int i = 0; i < Walls.Length; i++) Walls[i].SetActive(false);
        LetPoliceCollide();
        Log.Info("police: the road block is taken down");
    }

    private void ShowWarning()
    {
        if (Warning is null) return;
        bool show = Standing && Distance > 0f && !PlayerCar.Crashed;
        if (show) Warning.Show(Distance, (Ahead - Distance) / 100f + 1f);
        else Warning.Hide();
    }

    private void Grow()
    {
        if (Props is null || !Props.ActiveSelf || _fullScales.Length == 0) return;
        float target = Standing ? 1f : 0f;
        if (_grown == target && _drawn == target) return;
        _grown = MathX.MoveTowards(_grown, target, Clock.FrameTime / GrowSeconds);
        _drawn = _grown;
        if (!Standing && _grown <= 0f)
        {
            Props.SetActive(false);
            return;
        }
        float k = MathX.SmoothStep(0.02f, 1f, _grown);
        for (int i = 0; i < Lanes.Length; i++) Lanes[i].LocalScale = _fullScales[i] * k;
        if (OpenLaneMarks is not null) OpenLaneMarks.LocalScale = _fullScales[^1] * k;
    }

    /// <summary>The pursuit car passes through the block (its probes still see it and steer for the gap).</summary>
    private void LetPoliceThrough(float carZ)
    {
        float z = Transform.Position.Z;
        bool through = carZ > z - PoliceThroughBefore && carZ < z + PoliceThroughAfter;
        if (through == _policeThrough) return;
        if (through)
        {
            _policeCollided = Layers.CollidesWith(DrivingLayers.AiCar, DrivingLayers.Traffic);
            Layers.SetCollision(DrivingLayers.AiCar, DrivingLayers.Traffic, false);
            _policeThrough = true;
        }
        else LetPoliceCollide();
    }

    /// <summary>The layer table outlives the scene: the police collide with traffic again when the block goes.</summary>
    private void LetPoliceCollide()
    {
        if (!_policeThrough) return;
        Layers.SetCollision(DrivingLayers.AiCar, DrivingLayers.Traffic, _policeCollided);
        _policeThrough = false;
    }
}
