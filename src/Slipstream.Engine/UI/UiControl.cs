using System.Numerics;

namespace Slipstream.Engine.UI;

/// <summary>
/// An element the player acts on with the pointer, keys or pad: it can be hovered, pressed, focused and switched off.
/// The UI system routes events to it; subclasses react in the <c>Handle…</c> methods.
/// </summary>
public abstract class UiControl : UiElement
{
    private bool _interactable = true;

    /// <summary>Off: drawn in its disabled look and ignores input (it still blocks the pointer).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) UiSystem.Current?.ControlDisabled(this);
        }
    }

    /// <summary>Whether focus navigation stops here.</summary>
    public bool Focusable { get; set; } = true;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsFocused => UiSystem.Current?.Focused == this;

    /// <summary>Interactable itself, under interactable canvas groups, and shown.</summary>
    public bool CanInteract => _interactable && IsActiveAndEnabled && Rect.GroupInteractable && Rect.IsShown;

    public override bool CatchesPointer => true;

    /// <summary>Corner radius (canvas units) the focus ring follows.</summary>
    protected internal virtual float FocusCornerRadius => UiTheme.CornerRadius;

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        UiSystem.Current?.ControlDisabled(this);
    }

    /// <summary>The pointer went down on it (window pixels).</summary>
    protected internal virtual void HandlePress(Vector2 point) { }

    /// <summary>The pointer moved while pressed on it; return false to let a scroll list take the drag over.</summary>
    protected internal virtual bool HandleDrag(Vector2 point, Vector2 delta) => false;

    /// <summary>The pointer came up (over it or not).</summary>
    protected internal virtual void HandleRelease(Vector2 point, bool over) { }

    /// <summary>Enter or pad A while focused.</summary>
    protected internal virtual void HandleSubmit() { }

    /// <summary>An arrow or d-pad direction while focused (x right, y down); return true to keep focus here.</summary>
    protected internal virtual bool HandleMove(int dx, int dy) => false;

    /// <summary>Called every frame while focused, after events (typing).</summary>
    protected internal virtual void HandleFocusedFrame() { }

    protected internal virtual void HandleFocusChanged(bool focused) { }

    /// <summary>Background colour for the current state.</summary>
    protected Rendering.Color StateColor(UiStyle style)
    {
        if (!CanInteract) return style.Disabled;
        if (IsPressed) return style.Pressed;
        if (IsHovered || (IsFocused && UiSystem.Current!.FocusVisible)) return style.Hover;
        return style.Normal;
    }
}
