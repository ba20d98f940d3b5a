using Slipstream.Engine.Input;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// The rebinding rules of the settings screen. Each action has two key slots and two pad slots: the first holds its
/// first key (button), the second the rest (a hand-edited file may list more; the slot shows them all and a rebinding
/// of it replaces them all). One key drives one action among the driving actions, and one among the menu actions
/// (Accept, Back); a driving action and a menu action may share one, as Escape pauses a run and goes back in menus.
/// F3, F11 and F12 stay the desktop's.
/// </summary>
public static class SettingsBindings
{
    public const int Slots = 2;

    /// <summary>The actions the screen lists, in its order, with their captions.</summary>
    public static (string Action, string Caption)[] Actions =>
    [
        (InputBindings.SteerLeft, GameText.Get("settings.action.steer_left")), (InputBindings.SteerRight, GameText.Get("settings.action.steer_right")), (InputBindings.Accelerate, GameText.Get("settings.action.accelerate")),
        (InputBindings.Brake, GameText.Get("settings.action.brake")), (InputBindings.Nitro, GameText.Get("settings.action.nitrous")), (InputBindings.Horn, GameText.Get("settings.action.horn")),
        (InputBindings.View, GameText.Get("settings.action.view")),
        (InputBindings.Pause, GameText.Get("settings.action.pause")), (InputBindings.Accept, GameText.Get("settings.action.menu_choose")), (InputBindings.Back, GameText.Get("settings.action.menu_back")),
    ];

    public static bool IsMenuAction(string action) => action is InputBindings.Accept or InputBindings.Back;

    public static string Caption(string action)
    {
        foreach ((string a, string caption) in Actions)
            if (a == action) return caption;
        return action;
    }

    /// <summary>The keys a slot shows: the first key, or every key after it.</summary>
    public static IReadOnlyList<Key> KeysIn(InputBindings bindings, string action, int slot) => InSlot(bindings.KeysOf(action), slot);

    public static IReadOnlyList<PadButton> ButtonsIn(InputBindings bindings, string action, int slot) => InSlot(bindings.ButtonsOf(action), slot);

    private static IReadOnlyList<T> InSlot<T>(IReadOnlyList<T> all, int slot)
    {
        if (slot == 0) return all.Count > 0 ? [all[0]] : [];
        var rest = new List<T>();
        for (int i = 1; i < all.Count; i++) rest.Add(all[i]);
        return rest;
    }

    /// <summary>Why <paramref name="key"/> cannot go into the slot (a sentence for the player), or null when it can.</summary>
    public static string? Refusal(InputBindings bindings, string action, int slot, Key key)
    {
        if (InputBindings.IsReserved(key))
            return key switch
            {
                Key.F3 => GameText.Get("settings.refusal.f3"),
                Key.F11 => GameText.Get("settings.refusal.f11"),
                Key.F12 => GameText.Get("settings.refusal.f12"),
                _ => GameText.Get("settings.refusal.reserved"),
            };
        if (IsMenuAction(action) && key is Key.Left or Key.Right or Key.Up or Key.Down)
            return GameText.Format("settings.refusal.arrows", Caption(action).ToLowerInvariant());
        foreach ((string other, _) in Actions)
        {
            if (IsMenuAction(other) != IsMenuAction(action)) continue;
            IReadOnlyList<Key> keys = bindings.KeysOf(other);
            for (int i = 0; i < keys.Count; i++)
            {
                if (keys[i] != key || (other == action && SlotOf(i) == slot)) continue;
                return Clash(SettingsKeyNames.Of(key), other, action);
            }
        }
        return null;
    }

    public static string? Refusal(InputBindings bindings, string action, int slot, PadButton button)
    {
        if (IsMenuAction(action) && button is PadButton.DpadLeft or PadButton.DpadRight or PadButton.DpadUp or PadButton.DpadDown)
            return GameText.Format("settings.refusal.dpad", Caption(action).ToLowerInvariant());
        foreach ((string other, _) in Actions)
        {
            if (IsMenuAction(other) != IsMenuAction(action)) continue;
            IReadOnlyList<PadButton> buttons = bindings.ButtonsOf(other);
            for (int i = 0; i < buttons.Count; i++)
            {
                if (buttons[i] != button || (other == action && SlotOf(i) == slot)) continue;
                return Clash(SettingsKeyNames.Of(button), other, action);
            }
        }
        return null;
    }

    private static string Clash(string bound, string other, string action) => other == action
        ? GameText.Format("settings.clash.other_slot", bound, Caption(other))
        : GameText.Format("settings.clash.other_action", bound, Caption(other));

    private static int SlotOf(int index) => index == 0 ? 0 : 1;

    /// <summary>Puts <paramref name="key"/> into the slot (the first key, or every key after it), keeping the rest of the action.</summary>
    public static void Bind(InputBindings bindings, string action, int slot, Key key)
    {
        var keys = new List<Key>(bindings.KeysOf(action));
        var buttons = new List<PadButton>(bindings.ButtonsOf(action));
        Place(keys, slot, key);
        Rebind(bindings, action, keys, buttons);
    }

    public static void Bind(InputBindings bindings, string action, int slot, PadButton button)
    {
        var keys = new List<Key>(bindings.KeysOf(action));
        var buttons = new List<PadButton>(bindings.ButtonsOf(action));
        Place(buttons, slot, button);
        Rebind(bindings, action, keys, buttons);
    }

    private static void Place<T>(List<T> list, int slot, T value)
    {
        if (slot == 0)
        {
            if (list.Count == 0) list.Add(value);
            else list[0] = value;
            return;
        }
        if (list.Count > 1) list.RemoveRange(1, list.Count - 1);
        list.Add(value);
    }

    private static void Rebind(InputBindings bindings, string action, List<Key> keys, List<PadButton> buttons)
    {
        bindings.Unbind(action);
        bindings.Bind(action, keys.ToArray());
        bindings.Bind(action, buttons.ToArray());
    }
}
