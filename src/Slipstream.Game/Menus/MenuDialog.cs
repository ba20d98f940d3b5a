using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;

namespace Slipstream.Game.Menus;

/// <summary>
/// A dialog on the modal layer (it dims the menu and takes the pointer, keys and Back while shown): it pops in with a
/// little overshoot and puts the focus on its first control, so Enter or pad A answers it at once.
/// </summary>
public sealed class MenuDialog : Component
{
    public const float PopSeconds = 0.25f;

    private UiModal? _modal;

    /// <summary>The card that pops (the dialog's box).</summary>
    public UiRect? Card { get; set; }

    public Label? Heading { get; set; }

    public UiModal Modal => _modal ??= GetComponent<UiModal>() ?? Object.AddComponent<UiModal>();

    public bool IsShown => Object.ActiveSelf;

    /// <summary>Raised each time the dialog is shown.</summary>
    public event Action? Shown;

    public void Show()
    {
        if (Object.ActiveSelf) return;
        Object.SetActive(true);
        if (Card is not null)
        {
            Animate.KillAll(Card.Object);
            Animate.Scale(Card, 1f, PopSeconds).From(new Vector2(0.86f)).WithEase(Ease.OutBack).UseRealTime();
            if (Card.Object.GetComponent<CanvasGroup>() is { } group) Animate.Fade(group, 1f, PopSeconds * 0.8f).From(0f).UseRealTime();
        }
        if (Modal.FirstFocus is { } first) UiNavigation.Focus(first, showRing: false);
        Shown?.Invoke();
    }

    public void Hide() => Object.SetActive(false);
}
