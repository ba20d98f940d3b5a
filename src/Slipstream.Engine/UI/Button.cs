using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.UI;

/// <summary>
/// A pressable rounded button: hover, pressed (it shrinks to 95 %) and disabled looks, an optional icon, and a
/// caption in a child <see cref="Label"/>. Clicks fire on release over the button, or on Enter / pad A when focused.
/// </summary>
public sealed class Button : UiControl
{
    private double _flashUntil = -1;

    public UiStyle Style { get; set; } = UiStyle.Accent();

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; } = UiTheme.CornerRadius;

    public UiIcon Icon { get; set; }
    public Color IconColor { get; set; } = Color.White;

    /// <summary>Where the icon sits, as a fraction of the width (0.5: centred); its size follows the height.</summary>
    public float IconAt { get; set; } = 0.5f;

    public event Action? Clicked;
    public event Action? PointerPressed;
    public event Action? PointerReleased;

    /// <summary>The caption (the first label below the button), if any.</summary>
    public Label? Label => GetComponentInChildren<Label>();

    protected internal override float FocusCornerRadius => CornerRadius;

    /// <summary>Acts as if the player clicked it (nothing while it cannot be used).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled || !Rect.GroupInteractable) return;
        Clicked?.Invoke();
    }

    protected internal override void HandlePress(Vector2 point) => PointerPressed?.Invoke();

    protected internal override void HandleRelease(Vector2 point, bool over)
    {
        PointerReleased?.Invoke();
        if (over) Clicked?.Invoke();
    }

    protected internal override void HandleSubmit()
    {
        _flashUntil = Clock.RealTime + 0.1;
        Clicked?.Invoke();
    }

    protected internal override void Draw(UiDrawList list, UiRect rect, float alpha)
    {
        bool down = IsPressed || Clock.RealTime < _flashUntil;
        float target = down && CanInteract ? 0.95f : 1f;
        float s = MathX.MoveTowards(rect.PressScale.X, target, Clock.RealFrameTime * 1.5f);
        rect.PressScale = new Vector2(s);

        Color fill = down && CanInteract ? Style.Pressed : StateColor(Style);
        fill = fill.WithAlpha(fill.A * alpha);
        float k = rect.PixelScale;
        float radius = MathF.Min(CornerRadius * k, MathF.Min(rect.ScreenSize.X, rect.ScreenSize.Y) * 0.5f);
        // A darker lip under the face gives the button some depth.
        list.FillRect(rect.ScreenPosition + new Vector2(0, 3f * k), rect.ScreenSize, new Color(0, 0, 0, 0.35f * alpha), radius);
        list.FillRect(rect.ScreenPosition, rect.ScreenSize, fill, radius);
        if (Icon != UiIcon.None)
        {
            Color ic = CanInteract ? IconColor : UiTheme.DisabledText;
            Vector2 c = new(rect.ScreenPosition.X + rect.ScreenSize.X * IconAt, rect.ScreenPosition.Y + rect.ScreenSize.Y * 0.5f);
            UiIcons.Draw(list, Icon, c, rect.ScreenSize.Y * 0.5f, ic.WithAlpha(ic.A * alpha));
        }
    }
}
