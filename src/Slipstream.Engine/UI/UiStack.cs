using System.Numerics;
using Slipstream.Engine.Objects;

namespace Slipstream.Engine.UI;

/// <summary>
/// Lines up the shown children one after another (rows of a list, a bar of buttons), stretching them across, and
/// optionally grows its own rect to fit them.
/// </summary>
public sealed class UiStack : Component
{
    private UiRect? _rect;

    public UiAxis Axis { get; set; } = UiAxis.Vertical;
    public float Spacing { get; set; } = 8f;
    public float Padding { get; set; }
    /// <summary>Stretch children across the other axis.</summary>
    public bool StretchAcross { get; set; } = true;
    /// <summary>Set the rect's size along the axis to the children's total.</summary>
    public bool FitContent { get; set; } = true;

    public UiRect Rect => _rect ??= GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    protected internal override void OnEnabled() => Rect.Stack = this;

    protected internal override void OnDisabled()
    {
        if (Rect.Stack == this) Rect.Stack = null;
    }

    /// <summary>Positions the children; called by the layout pass before they are laid out.</summary>
    internal void Arrange()
    {
        bool vertical = Axis == UiAxis.Vertical;
        float at = Padding;
        int placed = 0;
        int count = Transform.ChildCount;
        for (int i = 0; i < count; i++)
        {
            var child = Transform.GetChild(i).Object;
            if (!child.ActiveSelf) continue;
            UiRect? r = child.GetComponent<UiRect>();
            if (r is null) continue;
            placed++;
            if (vertical)
            {
                float x = StretchAcross ? 0f : r.AnchorFrom.X;
                r.AnchorFrom = new Vector2(x, 0);
                r.AnchorTo = new Vector2(StretchAcross ? 1f : x, 0);
                r.Pivot = new Vector2(StretchAcross ? 0.5f : r.Pivot.X, 0);
                if (StretchAcross) r.Size = new Vector2(-2 * Padding, r.Size.Y);
                r.Offset = new Vector2(StretchAcross ? 0 : r.Offset.X, at);
                at += r.Size.Y * r.Scale.Y + Spacing;
            }
            else
            {
                float y = StretchAcross ? 0f : r.AnchorFrom.Y;
                r.AnchorFrom = new Vector2(0, y);
                r.AnchorTo = new Vector2(0, StretchAcross ? 1f : y);
                r.Pivot = new Vector2(0, StretchAcross ? 0.5f : r.Pivot.Y);
                if (StretchAcross) r.Size = new Vector2(r.Size.X, -2 * Padding);
                r.Offset = new Vector2(at, StretchAcross ? 0 : r.Offset.Y);
                at += r.Size.X * r.Scale.X + Spacing;
            }
        }
        if (!FitContent) return;
        float total = placed == 0 ? 2f * Padding : at - Spacing + Padding;
        Rect.Size = vertical ? new Vector2(Rect.Size.X, total) : new Vector2(total, Rect.Size.Y);
    }
}
