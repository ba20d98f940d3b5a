using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.World;

/// <summary>
/// A roadside pickup that is always in play: re-placed ahead the moment it is taken or passed. Kinds: 0 nitro bottle,
/// 1 bonus coin, 2 slow-motion charge, 4 boost coin (which also pushes, repairs and grows the coin multiplier).
/// </summary>
public sealed class PickupObject : Component
{
    public const int Nitro = 0;
    public const int BonusCoin = 1;
    public const int SlowMotion = 2;
    public const int BoostCoin = 4;

    /// <summary>The burst left behind where the pickup was taken.</summary>
    public SceneObject? pickup_particle { get; set; }
    public int thisobject { get; set; }
    public float startRange01 { get; set; }
    public float startRange02 { get; set; }
    public float realignRange01 { get; set; }
    public float realignRange02 { get; set; }
    private float[] lanes = HighwayLayout.LaneX;
    public bool reallign { get; private set; }
    private float reference;
    public SceneObject[] nos { get; set; } = [];
    public int rand { get; set; }
    private int counter;
    public float startRange01_races_nos { get; set; }
    public float realignRange01_races_nos { get; set; }
    private Camera? cam;

    // Pending ends of the 3 s no-re-place window (game time) and of the burst's 1 s away (real time); timers
    // rather than routines, so taking and passing pickups allocates nothing.
    private double _reallignAt = double.NaN;
    private double _reattachAt = double.NaN;

    /// <summary>Races end at this z; pickups beyond it leave for good.</summary>
    public const float RaceFinishZ = 1200f;

    private float CameraZ
    {
        get
        {
            if (!cam.IsAlive() || !cam.IsActiveAndEnabled) cam = Camera.Main;
            return cam?.Transform.Position.Z ?? 0f;
        }
    }

    protected override void OnFirstFrame()
    {
        reallign = true;
        reference = CameraZ;
        float x, z;
        if (thisobject != Nitro)
        {
            x = thisobject == BoostCoin ? lanes[0] : RandomLane();
            z = GameRandom.Range(startRange01, startRange02);
        }
        else
        {
            x = RandomLane();
            z = startRange01_races_nos;
            ShowColour(0);
        }
        Transform.Position = new Vector3(x, 1f, z);
    }

    private float RandomLane() => lanes[GameRandom.Range(0, lanes.Length)];

    protected override void OnFrame()
    {
        reference = CameraZ;
        if (!double.IsNaN(_reallignAt) && Clock.GameTime >= _reallignAt)
        {
            _reallignAt = double.NaN;
            reallign = true;
        }
        if (!double.IsNaN(_reattachAt) && Clock.RealTime >= _reattachAt)
        {
            _reattachAt = double.NaN;
            ReattachBurst();
        }
        float z = Transform.Position.Z;
        if (Constants.GameMode == GameModes.Racing && z > RaceFinishZ)
        {
            Object.SetActive(false);
            return;
        }
        if (reference > z && reallign && WorldLinks.CameraStart()) ReAlign();
        Transform.Translate(new Vector3(0, 0, -1) * Clock.FrameTime * Constants.speed / 3f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (RoadColliders.IsPlayer(other)) Take();
    }

    /// <summary>The player drove through the pickup.</summary>
    public void Take()
    {
        if (WorldLinks.PlayerCrashed()) return;
        if (!Constants.ram && pickup_particle.IsAlive())
        {
            pickup_particle.Transform.SetParent(null);
            pickup_particle.GetComponent<ParticleSystem>()?.Play();
            if (double.IsNaN(_reattachAt)) _reattachAt = Clock.RealTime + 1.0;
        }
        ReAlign();
        reallign = false;
        switch (thisobject)
        {
            case Nitro:
                WorldLinks.SetNitro(MathF.Min(1f, WorldLinks.GetNitro() + 0.33f));
                WorldLinks.PlaySound?.Invoke("nos_pickup");
                break;
            case BonusCoin:
                CollectCoin();
                WorldLinks.PlaySound?.Invoke("coins");
                break;
            case BoostCoin:
                CollectCoin();
                pickups_helper.instance?.healtandboost();
                WorldLinks.PlaySound?.Invoke("coinsboost");
                break;
        }
    }

    private static void CollectCoin()
    {
        WorldLinks.SetBonusCoins(WorldLinks.GetBonusCoins() + 1);
        WorldLinks.ShowBonusCoinPopup?.Invoke();
    }

    private void ReattachBurst()
    {
        if (!pickup_particle.IsAlive()) return;
        pickup_particle.Transform.SetParent(Transform, keepWorldPose: false);
        pickup_particle.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Places the pickup ahead again; while the 3 s after a take run, passing it does not move it. After 3 s
    /// re-placing is allowed again (and the pickup shown).
    /// </summary>
    public void ReAlign()
    {
        if (thisobject != Nitro)
        {
            if (reallign)
            {
                float x, from;
                if (thisobject == BoostCoin)
                {
                    rand = rand >= 3 ? 0 : rand + 1;
                    x = lanes[Math.Min(rand, lanes.Length - 1)];
                    from = Transform.Position.Z;
                }
                else
                {
                    x = RandomLane();
                    from = reference;
                }
                Transform.Position = new Vector3(x, 1f, from + GameRandom.Range(realignRange01, realignRange02));
            }
        }
        else
        {
            nos_reallignment();
            Transform.Position = new Vector3(RandomLane(), 1.6f, reference + realignRange01_races_nos);
        }
        _reallignAt = Clock.GameTime + 3.0;
        if (!Object.ActiveSelf) Object.SetActive(true);
    }

    /// <summary>Hands the current bottle colour to the car's boost effects and shows the next colour.</summary>
    public void nos_reallignment()
    {
        WorldLinks.SetBoostColour?.Invoke(counter);
        counter = counter >= 2 ? 0 : counter + 1;
        ShowColour(counter);
    }

    private void ShowColour(int index)
    {
        for (int i = 0; i < nos.Length; i++)
            if (nos[i].IsAlive()) nos[i].SetActive(i == index);
    }
}
