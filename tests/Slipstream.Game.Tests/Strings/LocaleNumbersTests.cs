/*
 * Opens the main menu under a given locale and reads the labels the player sees: the gold in the
 * top bar, the distance in the about panel and the gold earned in the statistics. The number style
 * is the static GameText.Numbers, set while the profile is prepared.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Strings;

/// <summary>Numbers the player reads in the menus follow the locale's separators; fixed formats keep their digits.</summary>
public sealed class LocaleNumbersTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", "12.450", "1234,57 Kms.", "45.210")]
    [InlineData("fr_FR.UTF-8", "12\u00A0450", "1234,57 Kms.", "45\u00A0210")]
    [InlineData("en_US.UTF-8", "12,450", "1234.57 Kms.", "45,210")]
    public void TheTopBarTheCreditsAndTheStatisticsWriteNumbersAsTheLocaleDoes(string locale, string gold, string distance, string goldEarned)
    {
        using GameRun run = Open(() =>
        {
            Veteran(gold: 12_450)();
            Profile.SetFloat(ProfileKeys.StatsTotalDistance, 1234.567f);
            Profile.SetInt(ProfileKeys.StatsTotalGold, 45_210);
            // Set before the menu is opened, so that its labels are written in this style from the
            // start.
            GameText.Numbers = GameLocale.NumbersFor(locale);
        });
        Assert.Equal(gold, Named(Named(Top.Object, "Gold"), "Value").GetComponent<Label>()!.Text);

        // Five steps down lead from the first focused entry to About; the next check catches a
        // change in the menu's order.
        for (int i = 0; i < 5; i++) run.Tap(Key.Down);
        Assert.Equal("About", UiNavigation.Focused?.Object.Name);
        run.Tap(Key.Enter);
        AboutPanel about = Top.About!.Object.GetComponent<AboutPanel>()!;
        // 1234.567 is rounded to 1234.57 and never grouped, even where the gold is.
        Assert.Equal(distance, about.Distance!.Text); // F2: the digits are fixed, only the decimal point follows the locale
        about.ShowStatistics();
        run.Frames(Settle);
        // Only a part is matched, since the same text may hold other figures.
        Assert.Contains(goldEarned, about.Statistics!.Object.GetComponent<StatisticsPanel>()!.Figures!.Text);
    }
}
