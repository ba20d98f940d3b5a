using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Core;
using Slipstream.Game.World.Pickups;
using Slipstream.Game.World.Road;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.World;

/// <summary>
/// Builds the highway of the driving scene for the selected environment: the road ring and its pooling object, the
/// traffic pool (off until road streaming switches it on), the roadside pickups with their helper, the chase reward
/// pack, the desert train and the rain that follows the camera in wet runs.
/// </summary>
public static class HighwayBuilder
{
    /// <summary>The ring's order: every design appears, some twice, so no two neighbours repeat.</summary>
    public static int[] Ring { get; } = [0, 1, 2, 3, 4, 5, 1, 3];

    /// <summary>
    /// Whether <see cref="Build()"/> brings traffic and pickups at all (tests of the bare driving switch them off).
    /// Even when brought, traffic waits for road streaming and pickups for the session to switch them on.
    /// </summary>
    public static bool WithTraffic { get; set; }
    public static bool WithPickups { get; set; }

    static HighwayBuilder() => ResetStatics();

    internal static void ResetStatics() => WithTraffic = WithPickups = true;

    /// <summary>The highway with traffic and pickups as <see cref="WithTraffic"/> and <see cref="WithPickups"/> say.</summary>
    public static Highway Build() => Build(WithTraffic, WithPickups);

    public static Highway Build(bool traffic, bool pickups)
    {
        var root = new SceneObject("Highway");

        var roadEmpty = new SceneObject("Road");
        roadEmpty.Transform.SetParent(root.Transform, false);

        var lanes = new Transform[HighwayLayout.LaneX.Length];
        var trafficObject = new SceneObject("Traffic");
        trafficObject.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < lanes.Length; i++)
        {
            var lane = new SceneObject($"Lane{i}");
            lane.Transform.SetParent(trafficObject.Transform, false);
            lane.Transform.LocalPosition = new Vector3(HighwayLayout.LaneX[i], 0, 0);
            lanes[i] = lane.Transform;
        }
        TrafficPool pool = trafficObject.AddComponent<TrafficPool>(p =>
        {
            p.Lanes = lanes;
            p.Kinds = TrafficKinds();
        });
        // Road streaming switches the pool on once the first-run tutorial is over (and never in races).
        trafficObject.SetActive(false);

        var poolingObject = new SceneObject("RoadsPooling");
        poolingObject.Transform.SetParent(root.Transform, false);
        poolingObject.Transform.Position = new Vector3(HighwayLayout.PoolX, 1.5f, 0);
        RoadRing ring = poolingObject.AddComponent<RoadRing>(r =>
        {
            r.DesertTemplates = RoadSegmentTemplates.For(1);
            r.DesertNightTemplates = RoadSegmentTemplates.For(3);
            r.ForestTemplates = RoadSegmentTemplates.ForestByTimeOfDay();
            r.TemplateOrder = Ring;
            r.RoadRoot = roadEmpty;
            r.TrafficPoolObject = traffic ? trafficObject : null;
        });
        RoadColliders.AddPoolingVolume(poolingObject);

        var apron = new SceneObject("RoadApron");
        apron.Transform.SetParent(root.Transform, false);
        apron.AddComponent<RoadApron>();

        // The roadside pickups are the scene's nitrous-coin set: the session switches them on once the first-run
        // tutorial is done (ModeObjects.BoostCoins), so they are built hidden.
        root.AddComponent<BoostCoins>();
        SceneObject pickupRoot = BuildPickups(root, pickups);
        pickupRoot.SetActive(false);

        SceneObject reward = BuildRewardPack(root);
        pool.RewardPack = reward;

        var trainSpawner = new SceneObject("TrainSpawn");
        trainSpawner.Transform.SetParent(root.Transform, false);
        trainSpawner.Transform.Position = new Vector3(TrainArt.TrackOffsetX, 0, 0);
        Train train = trainSpawner.AddComponent<Train>(t => t.Template = TrainArt.Template);

        var rain = new SceneObject("Rain");
        rain.Transform.SetParent(root.Transform, false);
        RainShower.AddTo(rain);

        return new Highway(root, ring, pool, pickupRoot, reward, train, lanes, rain);
    }

    /// <summary>The pool's kinds from Content/traffic.json, each with its template.</summary>
    public static PooledKind[] TrafficKinds()
    {
        TrafficKindData[] kinds = TrafficContent.Kinds;
        var result = new PooledKind[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
            result[i] = new PooledKind { Template = TrafficTemplates.For(kinds[i]), Copies = kinds[i].Copies };
        return result;
    }

    private static SceneObject BuildPickups(SceneObject root, bool withItems)
    {
        var group = new SceneObject("Pickups");
        group.Transform.SetParent(root.Transform, false);
        if (!withItems) return group;

        // One nitro bottle with its three colours.
        SceneObject nitro = PickupObjectWith(group, "Nitro", Pickup.Nitro, null, null, p =>
        {
            p.BottleStartAhead = 320f;
            p.BottleReplaceAhead = 420f;
        });
        var colours = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            colours[i] = Visual(nitro, $"Bottle{i}", PropsPickups.NitroBottle, PropsPickups.NitroColours[i], spin: 2f);
            colours[i].SetActive(i == 0);
        }
        nitro.GetComponent<Pickup>()!.BottleColours = colours;

        for (int i = 0; i < 3; i++)
            PickupObjectWith(group, $"BonusCoin{i}", Pickup.BonusCoin, PropsPickups.Coin, PropsPickups.Gold, p =>
            {
                p.StartAheadMin = 150f + i * 120f; p.StartAheadMax = 260f + i * 120f;
                p.ReplaceAheadMin = 250f; p.ReplaceAheadMax = 600f;
            });
        PickupObjectWith(group, "SlowMotion", Pickup.SlowMotion, PropsPickups.SlowMotion, PropsPickups.Hourglass, p =>
        {
            p.StartAheadMin = 500f; p.StartAheadMax = 700f;
            p.ReplaceAheadMin = 600f; p.ReplaceAheadMax = 1000f;
        });
        // Boost coins lane by lane: a trail across the road.
        for (int i = 0; i < 4; i++)
            PickupObjectWith(group, $"BoostCoin{i}", Pickup.BoostCoin, PropsPickups.Coin, PropsPickups.BoostGold, p =>
            {
                p.StartAheadMin = 400f + i * 18f; p.StartAheadMax = 400f + i * 18f;
                p.ReplaceAheadMin = 350f; p.ReplaceAheadMax = 450f;
                p.BoostLane = i;
            });
        return group;
    }

    private static SceneObject PickupObjectWith(SceneObject group, string name, int kind, Mesh? mesh, Material? material, Action<Pickup> configure)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(group.Transform, false);
        o.Transform.Position = new Vector3(0, 1, -10000);
        if (mesh is not null && material is not null) Visual(o, "Visual", mesh, material, spin: 3f);
        var burst = new SceneObject("Burst");
        burst.Transform.SetParent(o.Transform, false);
        burst.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 0f;
            p.PlayOnStart = false;
            p.AddBurst(0f, 40);
            p.Speed = 6f;
            p.SpeedJitter = 3f;
            p.SpreadAngle = 180f;
            p.Lifetime = 0.6f;
            p.StartSize = 0.18f;
            p.EndSizeScale = 0.2f;
            p.StartColor = material?.Color ?? new Color(0.3f, 0.8f, 1f);
            p.Additive = true;
        });
        o.AddComponent<Pickup>(p =>
        {
            p.Kind = kind;
            p.Burst = burst;
            configure(p);
        });
        RoadColliders.AddPickupTrigger(o);
        return o;
    }

    private static SceneObject Visual(SceneObject parent, string name, Mesh mesh, Material material, float spin)
    {
        var v = new SceneObject(name);
        v.Transform.SetParent(parent.Transform, false);
        v.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        v.AddComponent<Spinner>(r => r.DegreesPerFrame = spin);
        return v;
    }

    private static SceneObject BuildRewardPack(SceneObject root)
    {
        var pack = new SceneObject("CoinsReward");
        pack.Transform.SetParent(root.Transform, false);
        for (int row = 0; row < 5; row++)
            for (int lane = 0; lane < HighwayLayout.LaneX.Length; lane++)
            {
                var coin = new SceneObject("RewardCoin") { Tag = Tags.Coin };
                coin.Transform.SetParent(pack.Transform, false);
                coin.Transform.LocalPosition = new Vector3(HighwayLayout.LaneX[lane], 1f, row * 12f);
                coin.AddComponent<MeshRenderer>(r => { r.Mesh = PropsPickups.Coin; r.Material = PropsPickups.Gold; });
                coin.AddComponent<Spinner>(r => r.DegreesPerFrame = 3f);
                RoadColliders.AddPickupTrigger(coin);
            }
        pack.AddComponent<ChaseReward>();
        RoadColliders.AddRewardVolume(pack);
        pack.SetActive(false);
        return pack;
    }
}
