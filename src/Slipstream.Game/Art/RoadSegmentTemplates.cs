/*
 * Assembles road segments as object trees: a Template holds a callback to Build, which hangs road,
 * ground, walls, fences, scenery, windmills and the recycling trigger under the given root. The
 * scenery comes from Desert or Forest, which scatter props with a generator seeded by environment
 * and variant, so a design comes out the same each time. SceneryCache keeps the result, letting
 * copies of a segment share meshes. Props are placed in the segment's own space, with z running
 * from -length to 0.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Core;
using Slipstream.Game.World;
using Slipstream.Game.World.Road;

namespace Slipstream.Game.Art;

/// <summary>
/// Road segment templates of the four environments. A segment's root sits at its far end: its road runs over local z
/// from -length to 0, and its recycling trigger ("RoadPoolCollider") stands just beyond that end at x = 11.
/// </summary>
public static class RoadSegmentTemplates
{
    /// <summary>Distinct segment designs per environment.</summary>
    public const int VariantCount = 6;

    /// <summary>
    /// The position in these arrays is the variant number that Desert and Forest test for (variant
    /// 1 is "mesas", variant 3 of the forest is the bridge), so reordering names means changing
    /// those tests too. Each array needs VariantCount entries.
    /// </summary>
    private static readonly string[] DesertVariants = ["dunes", "mesas", "cactus flats", "windmill farm", "rocky pass", "telegraph line"];
    private static readonly string[] ForestVariants = ["pine wood", "broadleaf grove", "rolling hills", "river bridge", "clearing", "pine ridge"];

    /// <summary>The template list of an environment (1..4), one template per variant.</summary>
    public static Template[] For(int env)
    {
        var list = new Template[VariantCount];
        for (int v = 0; v < VariantCount; v++) list[v] = Segment(env, v);
        return list;
    }

    /// <summary>
    /// The forest list serves both forest environments: each copy takes the day or night look of the environment
    /// selected when it is made.
    /// </summary>
    public static Template[] ForestByTimeOfDay()
    {
        var list = new Template[VariantCount];
        for (int v = 0; v < VariantCount; v++)
        {
            // The lambda needs its own copy: a for loop has a single v, and every callback would
            // otherwise see its final value of 6.
            int variant = v;
            // The environment is read inside the callback, not when the list is made. Anything
            // other than 4 gives the forest day look.
            list[v] = new Template($"forest {ForestVariants[v]}", root => Build(root, Core.GameState.Environment == 4 ? 4 : 2, variant));
        }
        return list;
    }

    public static Template Segment(int env, int variant)
    {
        string name = $"{EnvName(env)} {(HighwayLayout.IsForest(env) ? ForestVariants : DesertVariants)[variant % VariantCount]}";
        return new Template(name, root => Build(root, env, variant));
    }

    public static string EnvName(int env) => env switch { 2 => "forest day", 3 => "desert night", 4 => "forest night", _ => "desert day" };

    private static void Build(SceneObject root, int env, int variant)
    {
        float length = HighwayLayout.SpacingFor(env);
        RoadPalette p = RoadPalette.For(env);

        SceneObject road = Child(root, "Road", RoadArt.RoadSurface(length), RoadArt.RoadDry);
        var chunk = root.AddComponent<RoadSurface>();
        chunk.Road = road.GetComponent<MeshRenderer>();

        Child(root, "Ground", RoadArt.Ground(env, length), RoadArt.Scenery);
        Child(root, "Walls", RoadArt.Walls(env, length), RoadArt.Scenery).Layer = DrivingLayers.SideWall;
        SceneObject fences = Child(root, "Fences", RoadArt.Fences(env, length), RoadArt.Scenery);
        fences.Layer = DrivingLayers.Fence;
        MeshRenderer fence = fences.GetComponent<MeshRenderer>()!;
        // The far mesh has the same rails and wires without posts, and is cached under its own key
        // because the posts flag is part of it.
        fence.FarMesh = RoadArt.Fences(env, length, posts: false);
        fence.FarDistance = RoadArt.FencePostsVisible;

        SceneryMeshes s = Scenery(env, variant, length);
        Child(root, "Scenery", s.Solid, RoadArt.Scenery);
        // A null mesh means the design has no such part, so no child object is made for it.
        if (s.Foliage is not null) Child(root, "Foliage", s.Foliage, RoadArt.Scenery).AddComponent<Foliage>();
        // Forest lamps hold red, white and yellowish boxes, so they use the white Reflector
        // material to keep their vertex colours. Desert lamps are plain white and take their warm
        // tint from the Lamp material.
        if (s.Lamps is not null) Child(root, "Lamps", s.Lamps, HighwayLayout.IsForest(env) ? RoadArt.Reflector : RoadArt.Lamp);
        if (s.Pools is not null) Child(root, "LampPools", s.Pools, RoadArt.LightPool);
        if (s.Water is not null) Child(root, "River", s.Water, RoadArt.Water);

        foreach (Vector3 at in s.Windmills)
        {
            var mill = new SceneObject("Windmill");
            mill.Transform.SetParent(root.Transform, false);
            mill.Transform.LocalPosition = at;
            mill.AddComponent<MeshRenderer>(r => { r.Mesh = PropsArt.WindmillTower(p.Pole); r.Material = RoadArt.Scenery; });
            // The blades are a separate child so that WindmillRotation is attached to them alone
            // and not to the tower.
            var blades = new SceneObject("Blades");
            blades.Transform.SetParent(mill.Transform, false);
            // The hub is 0.3 deep, so centred at 0.45 its back lies at 0.3, exactly the front face
            // of the tower's head, which is also centred at height 10.2.
            blades.Transform.LocalPosition = new Vector3(0, 10.2f, 0.45f);
            blades.AddComponent<MeshRenderer>(r => { r.Mesh = PropsArt.WindmillBlades(p.Rail); r.Material = RoadArt.Scenery; });
            blades.AddComponent<WindmillRotation>();
        }

        var trigger = new SceneObject("RoadPoolCollider") { Tag = Tags.RoadPoolCollider };
        trigger.Transform.SetParent(root.Transform, false);
        trigger.Transform.LocalPosition = new Vector3(HighwayLayout.PoolX, 1.5f, HighwayLayout.TriggerBeyondEnd);
        // This comes last because it takes the road and trigger objects made above.
        RoadColliders.AddSegmentColliders(root, road, trigger, length);
    }

    /// <summary>
    /// The child stays at the root's origin, so its mesh must already be in segment coordinates.
    /// The object is returned for callers that set a layer or add components.
    /// </summary>
    private static SceneObject Child(SceneObject root, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o;
    }

    /// <summary>
    /// Windmills are given as positions instead of being merged into Solid, since their blades have
    /// to be objects of their own.
    /// </summary>
    private sealed record SceneryMeshes(Mesh Solid, Mesh? Foliage, Mesh? Lamps, Mesh? Pools, Mesh? Water, Vector3[] Windmills);

    /// <summary>
    /// The key leaves out length, which holds only as long as length depends on env alone, as it
    /// does in Build through SpacingFor.
    /// </summary>
    private static readonly Dictionary<(int, int), SceneryMeshes> SceneryCache = new();

    private static SceneryMeshes Scenery(int env, int variant, float length)
    {
        // The lock is held during building too, so a second caller waits and receives the same
        // meshes instead of building duplicates that could not be drawn together.
        lock (SceneryCache)
        {
            if (SceneryCache.TryGetValue((env, variant), out SceneryMeshes? cached)) return cached;
            SceneryMeshes built = HighwayLayout.IsForest(env) ? Forest(env, variant, length) : Desert(env, variant, length);
            SceneryCache[(env, variant)] = built;
            return built;
        }
    }

    private static float Side(SeededRandom rng) => rng.Next(2) == 0 ? -1f : 1f;
    /// <summary>
    /// Maps Value linearly from a to b: with a = -100, b = 0 and a Value of 0.25 the result is -75.
    /// </summary>
    private static float Between(SeededRandom rng, float a, float b) => a + rng.Value * (b - a);

    private static SceneryMeshes Desert(int env, int variant, float length)
    {
        RoadPalette p = RoadPalette.For(env);
        // Environment 3, variant 2 gives seed 1302. Variants below 100 cannot collide with another
        // environment's seeds, and day and night get different layouts.
        var rng = new SeededRandom(1000 + env * 100 + variant);
        var solid = new MeshBuilder();
        var windmills = new List<Vector3>();
        // Mesas on the skyline in every desert segment; the "mesas" design brings them close.
        int mesas = variant == 1 ? 6 : 2;
        for (int i = 0; i < mesas; i++)
        {
            float x = Side(rng) * (variant == 1 ? Between(rng, 45, 120) : Between(rng, 150, 260));
            PropsArt.Mesa(solid, new Vector3(x, 0, Between(rng, -length, 0)), Between(rng, 30, 70), Between(rng, 14, 34), Color.Lerp(p.Far, p.Rock, rng.Value));
        }
        int dunes = variant == 0 ? 22 : 8;
        for (int i = 0; i < dunes; i++)
            PropsArt.Dune(solid, new Vector3(Side(rng) * Between(rng, 22, 110), 0, Between(rng, -length, 0)), Between(rng, 12, 30), Between(rng, 2, 6), p.GroundDark);
        int rocks = variant == 4 ? 40 : 12;
        for (int i = 0; i < rocks; i++)
            PropsArt.Rock(solid, new Vector3(Side(rng) * Between(rng, 15, 70), 0, Between(rng, -length, 0)), Between(rng, 1, variant == 4 ? 7 : 3), p.Rock, rng);
        int cacti = variant == 2 ? 45 : 14;
        // Cacti stand in small groups.
        for (int i = 0; i < cacti; i += 3)
        {
            var centre = new Vector3(Side(rng) * Between(rng, 16, 60), 0, Between(rng, -length, 0));
            for (int k = 0; k < 3; k++)
                PropsArt.Cactus(solid, centre + new Vector3(Between(rng, -4, 4), 0, Between(rng, -4, 4)), Between(rng, 2.5f, 5f), p.Plant, rng);
        }
        if (variant is 3 or 0 or 5)
        {
            int count = variant == 3 ? 4 : 1;
            // Each windmill stands in the middle of an equal share of the segment: four over a
            // length of 200 are at z = -25, -75, -125 and -175.
            for (int i = 0; i < count; i++)
                windmills.Add(new Vector3(Side(rng) * Between(rng, 22, 45), 0, -length * (i + 0.5f) / count));
        }
        TrainArt.Track(solid, length, p.Trunk, p.Rail);
        if (variant == 5 || variant == 3)
            for (float z = -length + 10; z < 0; z += 50) PropsArt.TelegraphPole(solid, new Vector3(17f, 0, z), p.Pole);

        // These stay null by day, and the null-conditional Build calls at the end pass that on, so
        // Build adds no lamp objects.
        MeshBuilder? lamps = null, pools = null;
        if (HighwayLayout.IsNight(env))
        {
            lamps = new MeshBuilder();
            pools = new MeshBuilder();
            for (float z = -length + 15; z < 0; z += 60)
            {
                // The right lamp stands at z and the left one 30 further on, half the step of 60,
                // so the two sides alternate. The side argument matches the sign of x, which turns
                // the arm towards the road.
                PropsArt.StreetLightPole(solid, lamps, pools, new Vector3(11.6f, 0, z), 1f, p.Pole);
                PropsArt.StreetLightPole(solid, lamps, pools, new Vector3(-11.6f, 0, z + 30), -1f, p.Pole);
            }
            // A lit billboard.
            PropsArt.Billboard(solid, lamps, new Vector3(-20, 0, -length * 0.6f), p.Pole, Color.White, 10);
        }
        else if (variant == 5)
            PropsArt.Billboard(solid, solid, new Vector3(-20, 0, -length * 0.6f), p.Pole, new Color(0.95f, 0.55f, 0.10f), 10);

        return new SceneryMeshes(solid.Build("desert scenery"), null, lamps?.Build("lamps"), pools?.Build("lamp pools"), null, windmills.ToArray());
    }

    private static SceneryMeshes Forest(int env, int variant, float length)
    {
        RoadPalette p = RoadPalette.For(env);
        var rng = new SeededRandom(2000 + env * 100 + variant);
        var solid = new MeshBuilder();
        var leaves = new MeshBuilder();
        int hills = variant == 2 ? 10 : 4;
        for (int i = 0; i < hills; i++)
            PropsArt.Hill(solid, new Vector3(Side(rng) * Between(rng, 60, 240), 0, Between(rng, -length, 0)), Between(rng, 50, 120), Between(rng, 15, 45), Color.Lerp(p.Far, p.GroundDark, rng.Value));
        // Variants 2 and 3 fall to the default of 60, as hills and river take up part of their
        // scene.
        int pines = variant switch { 0 => 140, 5 => 110, 1 => 30, 4 => 25, _ => 60 };
        for (int i = 0; i < pines; i++)
        {
            // Woods thicken away from the road; a clearing leaves a gap near it.
            float minX = variant == 4 ? 45 : 16;
            // The power of 1.6 pulls draws towards the near edge: a Value of 0.5 becomes about
            // 0.33, placing the pine about 30 beyond minX, not 45.
            float x = Side(rng) * (minX + MathF.Pow(rng.Value, 1.6f) * 90f);
            PropsArt.Pine(solid, new Vector3(x, 0, Between(rng, -length, 0)), Between(rng, 7, 15), Color.Lerp(p.Plant, p.PlantDark, rng.Value), p.Trunk);
        }
        int broadleaf = variant == 1 ? 60 : 18;
        for (int i = 0; i < broadleaf; i += 3)
        {
            var centre = new Vector3(Side(rng) * Between(rng, 18, 70), 0, Between(rng, -length, 0));
            // Trunks go to the solid builder and crowns to leaves, because the crowns become a
            // separate object with a Foliage component.
            for (int k = 0; k < 3; k++)
                PropsArt.Broadleaf(solid, leaves, centre + new Vector3(Between(rng, -6, 6), 0, Between(rng, -6, 6)), Between(rng, 6, 10), p.Plant.Scaled(1.15f), p.Trunk, rng);
        }
        MeshBuilder? water = null;
        if (variant == 3)
        {
            // A river crossing under the road, with bridge parapets.
            water = new MeshBuilder();
            float zr = -length * 0.5f;
            // The height of -0.02 lies between the ground at -0.05 and the shoulders at -0.01, so
            // the water covers the ground yet passes under the road. Raising it past the shoulders
            // would flood them.
            water.Plane(new Vector3(0, -0.02f, zr), 520f, 24f, Color.White);
            // The parapets are 30 long against the river's 24, reaching 3 past each bank.
            solid.Box(new Vector3(-9.4f, 1.4f, zr), new Vector3(0.5f, 1.2f, 30f), p.Wall);
            solid.Box(new Vector3(9.4f, 1.4f, zr), new Vector3(0.5f, 1.2f, 30f), p.Wall);
            for (int k = -1; k <= 1; k += 2)
                solid.Box(new Vector3(k * 6f, -1.5f, zr), new Vector3(1.5f, 3f, 2f), p.Wall.Scaled(0.8f));
        }
        MeshBuilder? lamps = null;
        if (HighwayLayout.IsNight(env))
        {
            // Reflective posts along the walls and far village lights.
            lamps = new MeshBuilder();
            // Left and right posts are offset by 12 in a step of 25, so they nearly alternate.
            for (float z = -length + 5; z < 0; z += 25)
            {
                lamps.Box(new Vector3(-8.7f, 1.15f, z), new Vector3(0.12f, 0.25f, 0.06f), new Color(1f, 0.35f, 0.25f));
                lamps.Box(new Vector3(8.85f, 1.0f, z + 12), new Vector3(0.12f, 0.25f, 0.06f), Color.White);
            }
            for (int v = 0; v < 2; v++)
            {
                // Each village is one random centre with 12 small lit boxes scattered up to 25
                // around it in x and z, at heights of 1 to 5.
                var village = new Vector3(Side(rng) * Between(rng, 140, 260), 0, Between(rng, -length, 0));
                for (int k = 0; k < 12; k++)
                    lamps.Box(village + new Vector3(Between(rng, -25, 25), Between(rng, 1, 5), Between(rng, -25, 25)), new Vector3(0.8f, 0.6f, 0.8f), new Color(1f, 0.85f, 0.5f));
            }
        }
        // Foliage is built for every forest design; lamps exist only at night and water only for
        // the bridge. Forests have no light pools and no windmills.
        return new SceneryMeshes(solid.Build("forest scenery"), leaves.Build("foliage"), lamps?.Build("reflectors"), null, water?.Build("river"), []);
    }
}
