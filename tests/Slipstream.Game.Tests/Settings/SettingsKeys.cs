using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using Slipstream.Game.Menus;

namespace Slipstream.Game.Tests.Settings;

/// <summary>The settings screen as a test walks it by keys: what has the focus, and taps until it is where it should be.</summary>
internal static class SettingsKeys
{
    public static SettingsScreen Current => Engine.Scenes.Scene.FindFirst<SettingsScreen>() ?? throw new InvalidOperationException("no settings screen");

    public static HeadlessPlatform Platform => (HeadlessPlatform)Application.Platform;

    /// <summary>The focused control's object and the row it sits in (the row is the object under a page's content).</summary>
    public static string FocusedAt()
    {
        UiControl? c = UiNavigation.Focused;
        if (c is null) return "(nothing)";
        for (SceneObject? row = c.Object; row?.Parent is { } p; row = p)
            if (p.Name == "Content" && row != c.Object) return row.Name + "/" + c.Object.Name;
        return c.Object.Name;
    }

    /// <summary>Taps <paramref name="key"/> (through <paramref name="tap"/>) until the focus is on <paramref name="target"/> ("Row/Control").</summary>
    /// <remarks>A target ending in "/" is any control of that row.</remarks>
    public static void Walk(Action<Key> tap, Key key, string target, int most = 30)
    {
        var seen = new List<string> { FocusedAt() };
        for (int i = 0; i < most && !Reached(target); i++)
        {
            tap(key);
            seen.Add(FocusedAt());
        }
        Assert.True(Reached(target), $"{key} did not reach {target}: {string.Join(" > ", seen.Distinct())}");
    }

    private static bool Reached(string target) => target.EndsWith('/') ? FocusedAt().StartsWith(target, StringComparison.Ordinal) : FocusedAt() == target;
}
