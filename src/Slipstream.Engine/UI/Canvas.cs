using System.Numerics;
using Slipstream.Engine.Objects;

namespace Slipstream.Engine.UI;

/// <summary>
/// The root of an interface tree, laid out on a reference canvas (1280x720 by default) scaled to the window by the
/// smaller of the two ratios, so the whole reference area always fits and wider or taller windows add room at the
/// edges (edge-anchored rects follow the window edges). Canvases draw in <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Component
{
    private UiRect? _rect;

    public Vector2 ReferenceSize { get; set; } = new(1280, 720);

    /// <summary>Higher draws later (on top) and takes the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit after the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Canvas size in units after the last layout (at least the reference size on one axis).</summary>
    public Vector2 UnitSize { get; internal set; }

    public UiRect Rect => _rect ??= GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    /// <summary>The scale that fits the reference area into a window.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    protected internal override void OnCreated()
    {
        Rect.OwnCanvas = this;
        UiSystem.Ensure();
    }

    protected internal override void OnEnabled() => UiSystem.Ensure().AddCanvas(this);
    protected internal override void OnDisabled() => UiSystem.Current?.RemoveCanvas(this);
}
