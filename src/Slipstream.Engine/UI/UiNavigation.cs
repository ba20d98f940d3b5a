using Slipstream.Engine.Objects;

namespace Slipstream.Engine.UI;

/// <summary>
/// Focus and back navigation for game code. Back (the Back action: Esc, Backspace, pad B by default) goes to the top modal first, then to the newest live
/// handler pushed here (a handler returning false passes back on), and last to the <see cref="Back"/> event.
/// </summary>
public static class UiNavigation
{
    /// <summary>The control keys and pad act on (null: none).</summary>
    public static UiControl? Focused => UiSystem.Current?.Focused;

    /// <summary>Whether the focus ring shows (the keyboard or pad was used last).</summary>
    public static bool FocusVisible => UiSystem.Current?.FocusVisible ?? false;

    /// <summary>Gives a control focus and shows the ring (a menu opening by key or pad).</summary>
    public static void Focus(UiControl? control, bool showRing = true) => UiSystem.Ensure().SetFocus(control, showRing);

    /// <summary>Pushes a back handler that lives as long as <paramref name="owner"/> is enabled on an active object.</summary>
    public static void PushBackHandler(Component owner, Func<bool> handler) => UiSystem.Ensure().PushBackHandler(owner, handler);

    public static void RemoveBackHandler(Func<bool> handler) => UiSystem.Current?.RemoveBackHandler(handler);

    /// <summary>Raised when back was pressed and no modal or handler took it.</summary>
    public static event Action? Back
    {
        add => UiSystem.Ensure().BackRequested += value;
        remove { if (UiSystem.Current is { } s) s.BackRequested -= value; }
    }

    /// <summary>Acts as if back was pressed.</summary>
    public static void GoBack() => UiSystem.Ensure().GoBack();
}
