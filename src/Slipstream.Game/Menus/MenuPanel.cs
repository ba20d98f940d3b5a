using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;

namespace Slipstream.Game.Menus;

/// <summary>
/// A menu screen that opens by fading in while it slides up a little, and closes by fading out (real time, so a paused
/// or slowed game does not hold it). Not animated, it is simply shown or hidden. Every menu screen opens and closes
/// through <see cref="Open"/> and <see cref="Close"/> only.
/// </summary>
public sealed class MenuPanel : Component
{
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.18f;
    private const float SlideFrom = 24f;

    private CanvasGroup? _group;
    private UiRect? _rect;
    private Vector2 _home;
    private bool _homeKnown;

    public bool Animated { get; set; } = true;

    /// <summary>The control that takes the focus when the panel opens, and again whenever nothing has it.</summary>
    public UiControl? Home { get; set; }

    /// <summary>Open, or opening.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Raised each time the panel opens.</summary>
    public event Action? Opened;

    private CanvasGroup Group => _group ??= GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    private UiRect Rect => _rect ??= GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    protected override void OnCreated()
    {
        IsOpen = Object.ActiveSelf;
        Remember();
    }

    /// <summary>
    /// Opens the panel; already open, nothing happens unless <paramref name="force"/> replays the opening.
    /// <paramref name="instant"/> shows it at once, without the animation.
    /// </summary>
    public void Open(bool force = false, bool instant = false)
    {
        if (IsOpen && !force && Object.ActiveSelf) return;
        Remember();
        IsOpen = true;
        Object.SetActive(true);
        Group.Interactable = true;
        Animate.KillAll(Object);
        if (Animated && !instant)
        {
            Animate.Fade(Group, 1f, OpenSeconds).From(0f).WithEase(Ease.OutQuad).UseRealTime();
            Animate.Move(Rect, _home, OpenSeconds).From(_home + new Vector2(0, SlideFrom)).WithEase(Ease.OutCubic).UseRealTime();
        }
        else
        {
            Group.Alpha = 1f;
            Rect.Offset = _home;
        }
        Opened?.Invoke();
        FocusHome();
    }

    /// <summary>Puts the focus on <see cref="Home"/> (ring only if keys are in use) unless a dialog is up.</summary>
    public void FocusHome()
    {
        if (Home is null || UiSystem.Current?.TopModal is not null) return;
        UiNavigation.Focus(Home, showRing: false);
    }

    /// <summary>Closes the panel; a closed animated panel stays as it is unless <paramref name="force"/>.</summary>
    public void Close(bool force = false)
    {
        if (!Animated)
        {
            IsOpen = false;
            Object.SetActive(false);
            return;
        }
        if (!IsOpen && !force) return;
        IsOpen = false;
        Group.Interactable = false;
        Animate.KillAll(Object);
        Animate.Fade(Group, 0f, CloseSeconds).WithEase(Ease.InQuad).UseRealTime().WhenDone(HideIfClosed);
    }

    /// <summary>Opens it when closed, closes it when open.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    private void HideIfClosed()
    {
        if (IsOpen) return;
        Object.SetActive(false);
        Rect.Offset = _home;
    }

    private void Remember()
    {
        if (_homeKnown) return;
        _home = Rect.Offset;
        _homeKnown = true;
    }
}
