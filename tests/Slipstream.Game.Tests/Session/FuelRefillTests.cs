/*
 * Checks how fuel comes back with wall-clock time: one unit per whole five minutes since a stored
 * start time, up to ten, with a countdown text to the next unit. The Menu helper stores fuel and
 * start time in the profile, sets the wall clock and builds a scene with a FuelRefill; a test then
 * calls RefillStep, or just lets frames pass, and reads back the profile and the text. Profile and
 * WallClock are static, so a scene is disposed before the next one is set up.
 */
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.World;

namespace Slipstream.Game.Tests.Session;

public sealed class FuelRefillTests
{
    /// <summary>
    /// The month-first text used further down names this same moment, 6:00 PM being 18:00.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 22, 18, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// A null fuelTime leaves the key unwritten, which stands for a clock that was never started.
    /// The caller disposes the scene.
    /// </summary>
    private static (GameRun Scene, FuelRefill Refill) Menu(int fuel, string? fuelTime, DateTime now)
    {
        // Filled in by the build callback, which must have run by the time Set returns.
        FuelRefill? refill = null;
        var scene = GameRun.Set(build: _ => refill = new SceneObject("Fuel").AddComponent<FuelRefill>(), before: () =>
        {
            Profile.SetInt(ProfileKeys.Fuel, fuel);
            if (fuelTime is not null) Profile.SetString(ProfileKeys.FuelTime, fuelTime);
            WallClock.Set(now);
        }, camera: true, underWay: true);
        return (scene, refill!);
    }

    /// <summary>
    /// Units are the elapsed seconds over 300, rounded down: 14:59 is 899 s, so two units take 3 to
    /// 5. The label reads one second less than what is left: after 270 s it is 00 : 29, not 00 :
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(7, 4 * 60 + 30, 7, "00 : 29", false)]
    [InlineData(7, 0, 7, "04 : 59", false)]
    [InlineData(7, 4 * 60 + 59, 7, "00 : 00", false)]
    [InlineData(7, 5 * 60, 8, "", true)]
    [InlineData(3, 14 * 60 + 59, 5, "", true)]
    [InlineData(0, 49 * 60, 9, "", true)]
    [InlineData(0, 50 * 60, 10, "", true)]
    [InlineData(4, 2 * 3600, 10, "", true)]
    [InlineData(9, 3 * 86400, 10, "", true)]
    public void FuelComesBackAUnitPerFiveMinutesAndAllOfItAfterFifty(int fuel, int secondsAway, int expectedFuel, string label, bool clockRestarts)
    {
        DateTime now = Start.AddSeconds(secondsAway);
        var (scene, refill) = Menu(fuel, ProfileDates.Write(Start), now);
        using (scene)
        {
            refill.RefillStep();
            Assert.Equal(expectedFuel, Profile.GetInt(ProfileKeys.Fuel));
            Assert.Equal(label, refill.RefillText);
            Assert.True(ProfileDates.TryRead(Profile.GetString(ProfileKeys.FuelTime), out DateTime since));
            // The stamp moves to now only when fuel was given, and the left-over part of the five
            // minutes is then dropped. In the other cases it must stay, or the wait would begin
            // again at each step.
            Assert.Equal(clockRestarts ? now : Start, since);
        }
    }

    [Fact]
    public void AFullTankShowsNoCountdownAndLeavesTheClock()
    {
        var (scene, refill) = Menu(10, ProfileDates.Write(Start), Start.AddMinutes(3));
        using (scene)
        {
            refill.RefillStep();
            Assert.Equal("", refill.RefillText);
            Assert.Equal(10, Profile.GetInt(ProfileKeys.Fuel));
            Assert.Equal(ProfileDates.Write(Start), Profile.GetString(ProfileKeys.FuelTime));
        }
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("31/31/31 99:99")]
    public void UnreadableClockTextRestartsTheClockInsteadOfFailing(string text)
    {
        DateTime now = Start.AddHours(5);
        var (scene, refill) = Menu(2, text, now);
        using (scene)
        {
            refill.RefillStep();
            Assert.Equal(2, Profile.GetInt(ProfileKeys.Fuel));
            Assert.Equal("04 : 59", refill.RefillText);
            Assert.Equal(ProfileDates.Write(now), Profile.GetString(ProfileKeys.FuelTime));
            // From now on it counts normally.
            WallClock.Set(now.AddMinutes(10));
            refill.RefillStep();
            // Ten minutes after the new stamp are two units, so 2 becomes 4.
            Assert.Equal(4, Profile.GetInt(ProfileKeys.Fuel));
        }
    }

    [Fact]
    public void AClockSetBackRestartsTheRefillFromNowWithoutGivingFuel()
    {
        // The stamp now lies three hours ahead. Kept as it is, it would hold the next unit back
        // for three hours and five minutes.
        DateTime now = Start.AddHours(-3);
        var (scene, refill) = Menu(6, ProfileDates.Write(Start), now);
        using (scene)
        {
            refill.RefillStep();
            Assert.Equal(6, Profile.GetInt(ProfileKeys.Fuel));
            Assert.Equal("04 : 59", refill.RefillText);
            Assert.Equal(ProfileDates.Write(now), Profile.GetString(ProfileKeys.FuelTime));
        }
    }

    [Fact]
    public void ClockTextOfOlderBuildsIsStillReadAndNewTextIsInvariant()
    {
        // Month-first text as older builds wrote it.
        var (scene, refill) = Menu(1, "12/22/2026 6:00:00 PM", Start.AddMinutes(11));
        using (scene)
        {
            refill.RefillStep();
            // Eleven minutes are two units, 1 to 3, which also proves that the old text was read
            // as the right moment.
            Assert.Equal(3, Profile.GetInt(ProfileKeys.Fuel));
            string written = Profile.GetString(ProfileKeys.FuelTime);
            Assert.Equal(Start.AddMinutes(11).ToString("o", System.Globalization.CultureInfo.InvariantCulture), written);
        }
    }

    [Fact]
    public void TheMenuRefillsEverySecondOnlyWhenAClockWasStarted()
    {
        var (scene, refill) = Menu(7, ProfileDates.Write(Start), Start.AddSeconds(30));
        using (scene)
        {
            // RefillStep is not called here: the component must take its first step by itself
            // within 0.3 s. 300 less 30 leaves 270 s, shown as 04 : 29.
            scene.Seconds(0.3f);
            Assert.Equal("04 : 29", refill.RefillText);
        }
        var (scene2, refill2) = Menu(7, null, Start.AddHours(1));
        using (scene2)
        {
            // An hour has passed, but without a stamp there is nothing to count from.
            scene2.Seconds(2f);
            Assert.Equal(7, Profile.GetInt(ProfileKeys.Fuel));
            Assert.Equal("", refill2.RefillText);
        }
    }

    [Fact]
    public void FuelComesBackDuringARunToo()
    {
        using GameRun run = GameRun.Driving(profile: () =>
        {
            Profile.SetInt(ProfileKeys.Fuel, 5);
            Profile.SetString(ProfileKeys.FuelTime, ProfileDates.Write(Start));
            WallClock.Set(Start.AddMinutes(11));
        });
        run.Seconds(2f);
        // Two whole units in eleven minutes, 5 to 7, given by the run's own frames.
        Assert.Equal(7, Profile.GetInt(ProfileKeys.Fuel));
    }
}
