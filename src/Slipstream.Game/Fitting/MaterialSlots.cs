using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Fitting;

/// <summary>
/// A renderer's material list. A renderer draws one material; a second one (the nitrous shield over the paint) is
/// drawn by an overlay child that repeats the mesh a hair larger.
/// </summary>
public static class MaterialSlots
{
    public const string OverlayName = "SecondMaterial";
    private const float OverlayScale = 1.025f;

    /// <summary>1, or 2 while the overlay is shown.</summary>
    public static int Count(MeshRenderer renderer) => Overlay(renderer, create: false) is { Object.ActiveSelf: true } ? 2 : 1;

    public static Material? Get(MeshRenderer renderer, int index)
        => index == 0 ? renderer.Material : index == 1 && Count(renderer) == 2 ? Overlay(renderer, false)!.Material : null;

    /// <summary>The renderer draws <paramref name="first"/> only.</summary>
    public static void SetOne(MeshRenderer renderer, Material? first)
    {
        renderer.Material = first;
        Overlay(renderer, create: false)?.Object.SetActive(false);
    }

    /// <summary>The renderer draws <paramref name="first"/> with <paramref name="second"/> over it.</summary>
    public static void SetTwo(MeshRenderer renderer, Material? first, Material? second)
    {
        renderer.Material = first;
        MeshRenderer overlay = Overlay(renderer, create: true)!;
        overlay.Mesh = renderer.Mesh;
        overlay.Material = second;
        overlay.Object.SetActive(second is not null);
    }

    /// <summary>Makes the overlay up front, hidden, so that showing it later creates nothing.</summary>
    public static void Prepare(MeshRenderer renderer)
    {
        if (Overlay(renderer, create: false) is not null) return;
        MeshRenderer overlay = Overlay(renderer, create: true)!;
        overlay.Mesh = renderer.Mesh;
        overlay.Object.SetActive(false);
    }

    private static MeshRenderer? Overlay(MeshRenderer renderer, bool create)
    {
        Transform? child = renderer.Transform.Find(OverlayName);
        if (child is not null) return child.Object.GetComponent<MeshRenderer>();
        if (!create) return null;
        var o = new SceneObject(OverlayName) { Layer = renderer.Object.Layer, Tag = renderer.Object.Tag };
        o.Transform.SetParent(renderer.Transform, keepWorldPose: false);
        o.Transform.LocalScale = new Vector3(OverlayScale);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.CastsShadow = false;
        return r;
    }
}
