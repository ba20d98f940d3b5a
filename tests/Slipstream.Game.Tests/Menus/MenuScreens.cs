using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;

namespace Slipstream.Game.Tests.Menus;

/// <summary>The menu scene's screens as a test reaches them, and the profiles players arrive with.</summary>
internal static class MenuScreens
{
    /// <summary>Frames for a panel to finish opening or closing.</summary>
    public const int Settle = 24;

    public static BackHandler Back => Engine.Scenes.Scene.FindFirst<BackHandler>() ?? throw new InvalidOperationException("not in the menu scene");
    public static MenuPanel Main => Back.MainPanel!;
    public static MenuPanel ModePanel => Back.ModeSelection!;
    public static MenuPanel PlacePanel => Back.EnvSelection!;
    public static MenuPanel RaceListPanel => Back.RaceList!;
    public static ModeSelection ModeScreen => ModePanel.Object.GetComponent<ModeSelection>()!;
    public static EnvironmentSelection PlaceScreen => PlacePanel.Object.GetComponent<EnvironmentSelection>()!;
    public static TopBar Top => Back.TopBar!;

    /// <summary>
    /// A player past the guided run, the menu tour and this version's news, with a name, 10 fuel, the given balances
    /// and the forest by day (so no notice says it has come within reach).
    /// </summary>
    public static Action Veteran(int gold = 12_450, int silver = 38, int fuel = 10) => () =>
    {
        Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        Profile.SetInt(ProfileKeys.OnceTutorial, 1);
        Profile.SetInt(ProfileKeys.SecondTutorial, 1);
        Profile.SetInt(ProfileKeys.ButtonTutorial, 1);
        Profile.SetInt(ProfileKeys.AdsOn, 1);
        Profile.SetString(ProfileKeys.CurrentVersion, GameVersion.Number);
        Profile.SetString(ProfileKeys.PlayerName, "Marta");
        Profile.SetInt(ProfileKeys.Currency, gold);
        Profile.SetInt(ProfileKeys.AwardPoints, silver);
        Profile.SetInt(ProfileKeys.Fuel, fuel);
        Profile.SetInt(ProfileKeys.Environment(2), 1);
    };

    /// <summary>The menu scene, settled with the main menu open.</summary>
    public static GameRun Open(Action? profile = null)
    {
        var run = GameRun.Scene(GameScenes.MainMenu, profile ?? Veteran());
        run.Frames(Settle);
        Assert.True(Main.IsOpen, "the main menu did not open");
        return run;
    }

    /// <summary>Taps a key and lets the menu settle.</summary>
    public static void Tap(this GameRun run, Key key)
    {
        run.Press(key);
        run.Frames(Settle);
    }

    /// <summary>Clicks a control and lets the menu settle.</summary>
    public static void Tap(this GameRun run, UiControl control)
    {
        run.Click(control);
        run.Frames(Settle);
    }

    /// <summary>The object called <paramref name="name"/> anywhere under <paramref name="root"/>.</summary>
    public static SceneObject Named(SceneObject root, string name)
        => Find(root.Transform, name)?.Object ?? throw new InvalidOperationException($"no '{name}' under '{root.Name}'");

    public static Button ButtonNamed(SceneObject root, string name)
        => Named(root, name).GetComponent<Button>() ?? throw new InvalidOperationException($"'{name}' is not a button");

    private static Transform? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform c = t.GetChild(i);
            if (c.Object.Name == name) return c;
            if (Find(c, name) is { } deeper) return deeper;
        }
        return null;
    }

    public static Button Card(int mode) => ModeScreen.Cards[mode]!.Button;

    public static Button Place(int env) => PlaceScreen.Cards[env - 1].Button;
}
