/*
 * Checks the menu's top bar: the player's name, avatar, level, experience and fuel. The name rules
 * are tested directly on PlayerName.Clean, the rest by opening the menu on a prepared profile,
 * pressing keys, and comparing the bar's texts with the stored values. Veteran returns an action,
 * so the callbacks invoke it at once and then overwrite single values.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Menus;

public class TopBarTests
{
    /// <summary>
    /// Disallowed characters are dropped, runs of blanks and line breaks become one space, and a
    /// name with nothing left falls back to the default. The last row is cut to 15 letters and a
    /// space, and then loses the space.
    /// </summary>
    [Theory]
    [InlineData("", PlayerName.Default)]
    [InlineData("   \t ", PlayerName.Default)]
    [InlineData("<>{}!", PlayerName.Default)]
    [InlineData("  Ana   Lucía  ", "Ana Lucía")]
    [InlineData("Jo\r\nBCC: all", "Jo BCC all")]
    [InlineData("Max_Power-3.0", "Max_Power-3.0")]
    [InlineData("Abcdefghijklmnopqrstuvwxyz", "Abcdefghijklmnop")]
    [InlineData("Abcdefghijklmno pq", "Abcdefghijklmno")] // no space left hanging at the limit
    public void ANameIsKeptBoundedAndClean(string typed, string kept)
    {
        string name = PlayerName.Clean(typed);
        Assert.Equal(kept, name);
        Assert.True(name.Length <= PlayerName.MaxLength);
    }

    [Fact]
    public void TheFirstVisitAsksForANameAndAnAvatarThenWelcomesThePlayer()
    {
        using GameRun run = Open(() =>
        {
            Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
            Profile.SetInt(ProfileKeys.Fuel, 10);
        });
        Assert.True(Top.NameStep!.IsShown);
        Assert.Equal("New driver", Top.NameText!.Text);
        run.Script = (frame, input) =>
        {
            if (frame == run.Host.Frames + 1) foreach (char c in "  Zoë <b>Ünal</b> the Great\n") input.AddTypedChar(c);
        };
        run.Frames(2);
        run.Script = null;
        run.Tap(Key.Enter);
        string name = Profile.GetString(ProfileKeys.PlayerName);
        // The brackets and the slash take up no places: two spaces and the 14 characters of this
        // name make 16.
        Assert.Equal("Zoë bÜnalb the", name); // the field holds 16 characters, the leading spaces among them
        Assert.Equal(name, Top.NameText!.Text);
        Assert.True(Top.AvatarStep!.IsShown);

        // Two steps right from the first avatar, number 0, give the 2 that is stored.
        run.Tap(Key.Right);
        run.Tap(Key.Right);
        run.Tap(Key.Enter);
        Assert.Equal(2, Profile.GetInt(ProfileKeys.Avatar));
        Assert.True(Top.Welcome!.Object.ActiveSelf);
        run.Tap(Key.Enter);
        Assert.False(Top.PromptOpen);
        Assert.True(Main.IsOpen);
    }

    [Fact]
    public void AnEmptyNameBecomesTheDefaultAndAHandEditedOneIsShownClean()
    {
        using (GameRun run = Open(() => Profile.SetInt(ProfileKeys.GameplayTutorial, 1)))
        {
            run.Tap(Key.Enter);
            Assert.Equal(PlayerName.Default, Profile.GetString(ProfileKeys.PlayerName));
        }
        using (GameRun run = Open(() =>
        {
            Veteran()();
            Profile.SetString(ProfileKeys.PlayerName, "Evil\u0007Name\nwith a very long tail");
        }))
        {
            // The control character vanishes without leaving a space, while the line break becomes
            // one.
            Assert.Equal("EvilName with a", Top.NameText!.Text);
            Assert.False(Top.NameStep!.IsShown);
        }
    }

    [Theory]
    [InlineData(7, 620, "07")]
    [InlineData(123, 1000, "123")]
    public void TheLevelShowsTwoDigitsAndTheBarTheExperienceOfTheLevel(int level, int xp, string shown)
    {
        using GameRun run = Open(() =>
        {
            Veteran()();
            Profile.SetInt(ProfileKeys.PlayerLevel, level);
            Profile.SetInt(ProfileKeys.Xp, xp);
        });
        Assert.Equal(shown, Top.LevelText!.Text);
        // A level spans 1000 points, so 620 fills 0.62 of the bar and 1000 fills it completely.
        Assert.Equal(xp / 1000f, Top.XpFill!.FillAmount, 3);
        Assert.Equal(10, Profile.GetInt(ProfileKeys.TotalFuel));
    }

    [Fact]
    public void TheFuelRefillClockRunsInTheMenuAndTheBarShowsTheTankAndTheCountdown()
    {
        using GameRun run = Open(() =>
        {
            Veteran(fuel: 6)();
            // A unit takes five minutes, so eleven minutes raise the tank from 6 to 8.
            Profile.SetString(ProfileKeys.FuelTime, ProfileDates.Write(WallClock.Now.AddMinutes(-11)));
        });
        run.Frames(30);
        Assert.Equal(8, Profile.GetInt(ProfileKeys.Fuel)); // two units for ten whole minutes
        Assert.Equal("8/10", Top.FuelText!.Text);
        run.Frames(70);
        // The countdown starts again from five minutes at the refill; with the eleventh minute
        // carried over it would be near four.
        Assert.Matches(@"^04 : 5\d$", Top.RefillText!.Text);
    }
}
