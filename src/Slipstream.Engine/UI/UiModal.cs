using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.UI;

/// <summary>
/// A dialog layer: while shown, only the most recently shown modal (and what is under it) takes pointer, focus and
/// back input. It dims the whole window beneath itself. Back closes it unless <see cref="OnBack"/> says otherwise.
/// </summary>
public sealed class UiModal : Component
{
    private UiRect? _rect;

    public Color DimColor { get; set; } = UiTheme.Dimmer;

    /// <summary>What back (Esc, pad B) does while this is the top modal; return true when handled. Unset: hide the object.</summary>
    public Func<bool>? OnBack { get; set; }

    /// <summary>The control focused when the modal opens while the keyboard or pad is in use.</summary>
    public UiControl? FirstFocus { get; set; }

    /// <summary>What had focus before the modal opened; it gets focus back when the modal closes.</summary>
    internal UiControl? PreviousFocus;

    public UiRect Rect => _rect ??= GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    protected internal override void OnEnabled()
    {
        Rect.Modal = this;
        UiSystem.Ensure().PushModal(this);
    }

    protected internal override void OnDisabled()
    {
        if (Rect.Modal == this) Rect.Modal = null;
        UiSystem.Current?.RemoveModal(this);
    }

    internal bool Back()
    {
        if (OnBack is not null) return OnBack();
        Object.SetActive(false);
        return true;
    }
}
