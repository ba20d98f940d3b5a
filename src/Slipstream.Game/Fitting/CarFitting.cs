using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Cameras;
using Slipstream.Game.Content;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Fitting;

/// <summary>
/// Fits a freshly created player car for the run: its <see cref="CarModifier"/> with the car value table, its own paint
/// material, brake lights, nitrous shields and blob shadow, plus the camera aim points and jolt source. Call it right
/// after the car is instantiated, before its first frame.
/// </summary>
public static class CarFitting
{
    public const string BodyName = "Body";
    public const string BrakeLightsName = "BrakeLights";
    public const string ShadowName = "Shadow";

    /// <summary>Garage name of a player car (its profile keys start with it).</summary>
    public static string CarName(int carIndex) => CarCatalog.Shared[carIndex].Key;

    /// <summary>Shield colours, one per nitrous colour: cyan, amber, violet.</summary>
    private static readonly Color[] ShieldColors = [new(0.1f, 0.85f, 1f, 0.45f), new(1f, 0.55f, 0.1f, 0.45f), new(0.75f, 0.25f, 1f, 0.45f)];

    public static CarModifier Apply(SceneObject carRoot, int carIndex, IVehicleTuning? controller = null, CarValueTable? table = null, string? carName = null)
    {
        ArgumentNullException.ThrowIfNull(carRoot);
        table ??= CarValueTable.Default;
        carName ??= CarName(carIndex);
        if (controller is null && carRoot.GetComponentInChildren<CarController>(includeInactive: true) is { } car) controller = new CarControllerTuning(car);

        MeshRenderer? body = FindRenderer(carRoot, BodyName) ?? LargestRenderer(carRoot);
        Material? paint = null;
        if (body is not null && body.Material is { } template)
        {
            // The car gets its own paint so repainting it never tints another car that shares the template's material.
            paint = new Material(template.Name + " paint", template.Color, template.Kind) { Shininess = Math.Max(template.Shininess, 0.6f) };
            body.Material = paint;
        }

        MeshRenderer? brakes = BrakeLights(carRoot);

        var shields = new Material?[ShieldColors.Length];
        for (int i = 0; i < shields.Length; i++)
            shields[i] = new Material("nitrous shield " + i, ShieldColors[i], MaterialKind.Transparent) { Shininess = 1f };

        CarModifier modifier = carRoot.GetComponent<CarModifier>() ?? carRoot.AddComponent<CarModifier>();
        modifier.Values = table;
        modifier.CarName = carName;
        modifier.SpawnedCar = carIndex;
        if (carIndex >= 0 && carIndex < CarCatalog.Shared.Cars.Count)
        {
            CarData listed = CarCatalog.Shared.Cars[carIndex];
            modifier.Maker = listed.Make;
            modifier.Year = listed.Year.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        modifier.Body = body;
        modifier.BrakeLightMesh = brakes;
        modifier.Materials = [paint, paint is null ? null : new Material(paint.Name + " second", paint.Color, paint.Kind)];
        modifier.NitrousShields = shields;
        modifier.Tuning = controller;
        modifier.Shadow = carRoot.Transform.Find(ShadowName)?.Object ?? BuildShadow(carRoot);

        // The car's handler looked for its fitting-out when the car was created, before this ran.
        if (carRoot.GetComponentInChildren<PlayerCar>(includeInactive: true) is { } handler) handler.Modifier = modifier;

        GameplayCameras.AttachToCar(carRoot);
        return modifier;
    }

    private static SceneObject BuildShadow(SceneObject carRoot)
    {
        var shadow = new SceneObject(ShadowName);
        shadow.Transform.SetParent(carRoot.Transform, keepWorldPose: false);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        shadow.Transform.LocalScale = new Vector3(2.1f, 1f, 4.6f);
        MeshRenderer r = shadow.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Plane;
        r.Material = new Material("blob shadow", new Color(0f, 0f, 0f, 0.45f), MaterialKind.Transparent);
        r.CastsShadow = false;
        return shadow;
    }

    // The brake lamps (every renderer under the object named BrakeLights, or one whose name says "brake") get one
    // material of this car's own, so switching them never lights another car's lamps.
    private static MeshRenderer? BrakeLights(SceneObject carRoot)
    {
        Transform? group = FindNamed(carRoot.Transform, BrakeLightsName);
        var lamps = new List<MeshRenderer>();
        if (group is not null) group.Object.GetComponentsInChildren(lamps, includeInactive: true);
        else if (FindRendererContaining(carRoot, "brake") is { } named) lamps.Add(named);
        Material? shared = null;
        foreach (MeshRenderer lamp in lamps)
        {
            if (lamp.Material is not { } m) continue;
            shared ??= new Material(m.Name + " lights", m.Color, m.Kind);
            lamp.Material = shared;
        }
        return lamps.Count > 0 ? lamps[0] : null;
    }

    private static Transform? FindNamed(Transform t, string name)
    {
        if (t.Object.Name == name) return t;
        foreach (Transform child in t.Children)
            if (FindNamed(child, name) is { } found) return found;
        return null;
    }

    private static MeshRenderer? FindRenderer(SceneObject root, string name)
    {
        if (root.Name == name && root.GetComponent<MeshRenderer>() is { } own) return own;
        foreach (Transform child in root.Transform.Children)
            if (FindRenderer(child.Object, name) is { } found) return found;
        return null;
    }

    private static MeshRenderer? FindRendererContaining(SceneObject root, string part)
    {
        if (root.Name.Contains(part, StringComparison.OrdinalIgnoreCase) && root.GetComponent<MeshRenderer>() is { } own) return own;
        foreach (Transform child in root.Transform.Children)
            if (FindRendererContaining(child.Object, part) is { } found) return found;
        return null;
    }

    private static MeshRenderer? LargestRenderer(SceneObject root)
    {
        var all = new List<MeshRenderer>();
        root.GetComponentsInChildren(all, includeInactive: true);
        MeshRenderer? best = null;
        foreach (MeshRenderer r in all)
            if (r.Mesh is not null && (best is null || r.Mesh.TriangleCount > best.Mesh!.TriangleCount)) best = r;
        return best;
    }
}
