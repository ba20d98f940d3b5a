using System.Globalization;
using Slipstream.Engine.Input;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Tests.Menus;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Economy;

/// <summary>The daily bonus, awards and exchanges as a test reaches them from the main menu, and the calendar held still.</summary>
internal static class EconomyScreens
{
    public static DailyBonus Bonus => Top.DailyBonus!;
    public static AwardsPanel Awards => Top.Awards!;
    public static ExchangesPanel Exchanges => Top.Exchanges!;

    /// <summary>The ad service of the desktop build with adverts that load at once, two-second videos and a skip after half a second.</summary>
    public static Dictionary<string, string> QuickAds(double fillRate = 1) => new()
    {
        [AdSettings.FillRateKey] = fillRate.ToString(CultureInfo.InvariantCulture),
        [AdSettings.LoadSecondsKey] = "0",
        [AdSettings.VideoSecondsKey] = "2",
        [AdSettings.SkipAfterSecondsKey] = "0.5",
    };

    /// <summary>The menu scene settled with the main menu open, with configuration values.</summary>
    public static GameRun OpenWith(Action profile, IReadOnlyDictionary<string, string>? settings = null)
    {
        var run = GameRun.Scene(GameScenes.MainMenu, profile, settings);
        run.Frames(Settle);
        Assert.True(Main.IsOpen, "the main menu did not open");
        return run;
    }

    /// <summary>From the main menu with Play focused: down to a button of the column and Enter.</summary>
    public static void Choose(this GameRun run, int stepsDown)
    {
        for (int i = 0; i < stepsDown; i++) run.Tap(Key.Down);
        run.Tap(Key.Enter);
    }

    public const int DailyBonusButton = 2, AwardsButton = 3;

    /// <summary>Watches the video on show to its end and closes it (Enter on Close), or skips it (Enter on Skip once it shows).</summary>
    public static void Watch(this GameRun run, bool toTheEnd = true)
    {
        SponsorCard card = Engine.Scenes.Scene.FindFirst<SponsorCard>() ?? throw new InvalidOperationException("no sponsor card");
        Assert.True(card.IsOpen, "no video came");
        Button button = toTheEnd ? card.Close : card.Skip;
        Assert.True(run.UntilFrames(() => button.Object.ActiveInHierarchy, 240), "the video's button did not show");
        run.Press(Key.Enter);
        run.Frames(2);
        Assert.False(card.IsOpen);
    }
}

/// <summary>Holds the calendar at a moment for one test, and lets it go again.</summary>
internal sealed class HeldClock : IDisposable
{
    public HeldClock(DateTime local) => Set(local);

    public void Set(DateTime local) => WallClock.Set(DateTime.SpecifyKind(local, DateTimeKind.Local));

    public void Dispose() => WallClock.Reset();
}
