using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Fitting;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Road;

namespace Slipstream.Game.World.Pickups;

/// <summary>
/// A roadside pickup that is always in play: re-placed ahead the moment it is taken or passed. Kinds: 0 nitro bottle,
/// 1 bonus coin, 2 slow-motion charge, 4 boost coin (which also pushes, repairs and grows the coin multiplier).
/// </summary>
public sealed class Pickup : Component
{
    public const int Nitro = 0;
    public const int BonusCoin = 1;
    public const int SlowMotion = 2;
    public const int BoostCoin = 4;

    /// <summary>The burst left behind where the pickup was taken.</summary>
    public SceneObject? Burst { get; set; }
    public int Kind { get; set; }
    public float StartAheadMin { get; set; }
    public float StartAheadMax { get; set; }
    public float ReplaceAheadMin { get; set; }
    public float ReplaceAheadMax { get; set; }
    private float[] _lanes = HighwayLayout.LaneX;
    public bool CanReplace { get; private set; }
    private float _cameraZ;
    public SceneObject[] BottleColours { get; set; } = [];
    public int BoostLane { get; set; }
    private int _colour;
    public float BottleStartAhead { get; set; }
    public float BottleReplaceAhead { get; set; }
    private Camera? _camera;

    // Pending ends of the 3 s no-re-place window (game time) and of the burst's 1 s away (real time); timers
    // rather than routines, so taking and passing pickups allocates nothing.
    private double _replaceAllowedAt = double.NaN;
    private double _reattachAt = double.NaN;

    /// <summary>Races end at this z; pickups beyond it leave for good.</summary>
    public const float RaceFinishZ = 1200f;

    private float CameraZ
    {
        get
        {
            if (!_camera.IsAlive() || !_camera.IsActiveAndEnabled) _camera = Camera.Main;
            return _camera?.Transform.Position.Z ?? 0f;
        }
    }

    protected override void OnFirstFrame()
    {
        CanReplace = true;
        _cameraZ = CameraZ;
        float x, z;
        if (Kind != Nitro)
        {
            x = Kind == BoostCoin ? _lanes[0] : RandomLane();
            z = GameRandom.Range(StartAheadMin, StartAheadMax);
        }
        else
        {
            x = RandomLane();
            z = BottleStartAhead;
            ShowColour(0);
        }
        Transform.Position = new Vector3(x, 1f, z);
    }

    private float RandomLane() => _lanes[GameRandom.Range(0, _lanes.Length)];

    protected override void OnFrame()
    {
        _cameraZ = CameraZ;
        if (!double.IsNaN(_replaceAllowedAt) && Clock.GameTime >= _replaceAllowedAt)
        {
            _replaceAllowedAt = double.NaN;
            CanReplace = true;
        }
        if (!double.IsNaN(_reattachAt) && Clock.RealTime >= _reattachAt)
        {
            _reattachAt = double.NaN;
            ReattachBurst();
        }
        float z = Transform.Position.Z;
        if (GameState.GameMode == GameModes.Racing && z > RaceFinishZ)
        {
            Object.SetActive(false);
            return;
        }
        if (_cameraZ > z && CanReplace && SessionController.ControlsLive) PlaceAhead();
        Transform.Translate(new Vector3(0, 0, -1) * Clock.FrameTime * GameState.Speed / 3f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (RoadColliders.IsPlayer(other)) Take();
    }

    /// <summary>The player drove through the pickup.</summary>
    public void Take()
    {
        if (PlayerCar.Crashed) return;
        if (!GameState.LowMemory && Burst.IsAlive())
        {
            Burst.Transform.SetParent(null);
            Burst.GetComponent<ParticleSystem>()?.Play();
            if (double.IsNaN(_reattachAt)) _reattachAt = Clock.RealTime + 1.0;
        }
        PlaceAhead();
        CanReplace = false;
        switch (Kind)
        {
            case Nitro:
                DrivingInput.Nitrous = MathF.Min(1f, DrivingInput.Nitrous + 0.33f);
                AudioManager.Play(static a => a.NitroPickup);
                break;
            case BonusCoin:
                CollectCoin();
                AudioManager.Play(static a => a.Coins);
                break;
            case BoostCoin:
                CollectCoin();
                BoostCoins.Current?.Collect();
                AudioManager.Play(static a => a.BoostCoin);
                break;
        }
    }

    private static void CollectCoin()
    {
        PlayerCar.BonusCoins++;
        if (Dashboard.Current.IsAlive()) Dashboard.Current.BonusCoin();
    }

    private void ReattachBurst()
    {
        if (!Burst.IsAlive()) return;
        Burst.Transform.SetParent(Transform, keepWorldPose: false);
        Burst.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Places the pickup ahead again; while the 3 s after a take run, passing it does not move it. After 3 s
    /// re-placing is allowed again (and the pickup shown).
    /// </summary>
    public void PlaceAhead()
    {
        if (Kind != Nitro)
        {
            if (CanReplace)
            {
                float x, from;
                if (Kind == BoostCoin)
                {
                    BoostLane = BoostLane >= 3 ? 0 : BoostLane + 1;
                    x = _lanes[Math.Min(BoostLane, _lanes.Length - 1)];
                    from = Transform.Position.Z;
                }
                else
                {
                    x = RandomLane();
                    from = _cameraZ;
                }
                Transform.Position = new Vector3(x, 1f, from + GameRandom.Range(ReplaceAheadMin, ReplaceAheadMax));
            }
        }
        else
        {
            NextBottleColour();
            Transform.Position = new Vector3(RandomLane(), 1.6f, _cameraZ + BottleReplaceAhead);
        }
        _replaceAllowedAt = Clock.GameTime + 3.0;
        if (!Object.ActiveSelf) Object.SetActive(true);
    }

    /// <summary>Hands the current bottle colour to the car's nitrous shield and shows the next colour.</summary>
    public void NextBottleColour()
    {
        if (CarModifier.Current.IsAlive()) CarModifier.Current.ShieldColour = _colour;
        _colour = _colour >= 2 ? 0 : _colour + 1;
        ShowColour(_colour);
    }

    private void ShowColour(int index)
    {
        for (int i = 0; i < BottleColours.Length; i++)
            if (BottleColours[i].IsAlive()) BottleColours[i].SetActive(i == index);
    }
}
