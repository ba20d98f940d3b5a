/*
 * Covers the time trial from purchase to "Time Over", and the clock and the checkpoints on their
 * own. The long test begins at the main menu FreshStart reaches, buys the mode, lets the autopilot
 * pass two gates, then brakes until the time is gone. The shorter tests start a trial directly or
 * use only the clock. Trial looks up the current mode on each read, so its values are those of the
 * moment.
 */
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;
using Slipstream.Game.Scenes;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using static Slipstream.Game.Tests.Menus.MenuScreens;
using static Slipstream.Game.Tests.Trials.FreshStart;

namespace Slipstream.Game.Tests.Trials;

/// <summary>Time trials: bought and started from the menus, checkpoints adding time, the clock, and the end of the run.</summary>
public sealed class TimeTrialTests
{
    private static TimeTrialMode Trial => TimeTrialMode.Current ?? throw new InvalidOperationException("no time trial");

    [Fact]
    public void AFreshPlayerBuysTheTimeTrialPassesTwoCheckpointsAndRunsOutOfTime()
    {
        using GameRun run = AtTheMainMenu();
        // What the first runs would have earned: the price of the mode.
        Price price = PriceList.Shared.TimeTrial;
        // Exactly the price is paid in, so the balance must come to zero after the purchase; a
        // wrong charge would leave a remainder.
        Profile.SetInt(ProfileKeys.Currency, price.Gold);
        Profile.SetInt(ProfileKeys.AwardPoints, price.Silver);

        run.Tap(Key.Enter);
        Assert.True(ModePanel.IsOpen);
        run.Tap(Key.Down);
        run.Tap(Key.Right);
        Assert.True(UiNavigation.Focused is { Object.Name: "TimeTrial" }, $"the focus is on {UiNavigation.Focused?.Object.Name}");
        run.Tap(Key.Enter);
        // The confirmation appears because the mode is still locked; the next Enter accepts it and
        // also leads on to the places.
        Assert.True(ModeScreen.ConfirmDialog!.IsShown, "a locked time trial offered no unlock");
        run.Tap(Key.Enter);
        Assert.Equal(1, Profile.GetInt(ProfileKeys.TimeTrialModeUnlock));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Currency));
        Assert.True(PlacePanel.IsOpen);
        run.Tap(Key.Enter); // the desert
        run.Tap(Key.Enter); // RACE
        Reach(run, "the time trial", () => run.ActiveScene == GameScenes.Driving && SessionController.RunStarted, 900);
        Assert.Equal(GameModes.TimeTrial, GameState.GameMode);
        Assert.True(Trial.ClockPanel!.ActiveInHierarchy, "no clock on the HUD");
        Assert.Equal(TimeTrialMode.FirstCheckpointZ, Trial.NextCheckpointZ);
        run.Script = new Autopilot().Drive;

        for (int passed = 1; passed <= 2; passed++)
        {
            // The condition below shifts these two on each evaluation, so when the count changes
            // they hold the clock just before and just after the bonus.
            float before = 0f, after = 0f;
            Reach(run, $"checkpoint {passed}", () =>
            {
                before = after;
                after = Trial.TimeLeft;
                return Trial.CheckpointsPassed == passed;
            }, 60 * 60);
            // One frame of time also passes between the two readings: with a 30 second bonus at 60
            // frames a second the clock gains 29.983.
            Assert.Equal(TimeTrialMode.SecondsPerCheckpoint - GameRun.FrameSeconds, after - before, 3);
            Assert.True(Trial.TimePop!.ActiveSelf, "no +30 pop-up");
            // The next gate stands the base gap, 150 m per checkpoint passed and five metres per km/h of top speed ahead.
            float ahead = Trial.NextCheckpointZ - run.Player.Transform.Position.Z;
            // For the second gate and a top speed of 200 km/h the gap is 2 * 150 + 200 * 5 = 1300
            // m, so 1290 to 1301 passes.
            Assert.InRange(ahead, passed * TimeTrialMode.GapStep + GameState.TopSpeed * TimeTrialMode.GapPerTopSpeed - 10f, passed * TimeTrialMode.GapStep + GameState.TopSpeed * TimeTrialMode.GapPerTopSpeed + 1f);
        }
        // A tenth of a second beyond the pop-up's time, so the check does not fall on the very
        // frame it ends.
        run.Seconds(TimeTrialMode.PopSeconds + 0.1f);
        Assert.False(Trial.TimePop!.ActiveSelf, "the +30 pop-up stayed up");

        // Standing on the brake, the clock runs out: "Time Over", once.
        run.Script = null;
        // The autopilot was taken off first, so that only the held brake drives the car.
        run.Hold(Key.Down);
        Reach(run, "the end of the clock", () => Trial.TimeOver, 60 * 200);
        Assert.Equal("00:00", Trial.ClockLabel!.Text);
        Assert.Equal(TimeTrialMode.Current!.EndColor, Trial.ClockLabel.Color);
        ResultsScreen results = Results(run, 10f);
        Assert.Equal("Time Over", results.HeadingText!.Text);
        // Read after the results have opened, so the clock must have stopped at exactly zero and
        // not run on below it.
        Assert.Equal(0f, Trial.TimeLeft);
        Assert.True(GhostStore.Exists(1), "the first trial in the desert was not kept as its ghost");
    }

    /// <summary>
    /// Rounding comes first: 119.5 becomes 120 and then 02:00, where splitting first would give one
    /// minute and sixty seconds. Values below zero show 00:00.
    /// </summary>
    [Theory]
    [InlineData(59.4f, "00:59")]
    [InlineData(59.6f, "01:00")]
    [InlineData(60.0f, "01:00")]
    [InlineData(0.4f, "00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(119.5f, "02:00")]
    [InlineData(605.2f, "10:05")]
    public void TheClockRoundsToTheSecondBeforeItSplitsMinutesFromSeconds(float seconds, string text)
        => Assert.Equal(text, new TimeTrialClock().Show(seconds).ToString());

    [Fact]
    public void TheClockOnTheHudNeverReadsSixtySeconds()
    {
        using GameRun run = GameRun.Driving(GameModes.TimeTrial);
        run.Start();
        Assert.Equal(60f, Trial.StartSeconds);
        // The times must go down, because both are awaited on the same falling clock.
        foreach ((float at, string text) in (ReadOnlySpan<(float, string)>)[(59.6f, "01:00"), (59.4f, "00:59")])
        {
            // The clock moves in steps of a frame, so it may be caught slightly late: 59.584 still
            // rounds to 60 and 59.384 to 59, so the expected texts hold.
            Assert.True(run.Until(() => Trial.TimeLeft <= at + 0.001f, 2f));
            Assert.Equal(text, Trial.ClockLabel!.Text);
        }
    }

    [Fact]
    public void ACarPassesACheckpointOnceWhateverItsCollidersDoAtTheGate()
    {
        using GameRun run = GameRun.Driving(GameModes.TimeTrial);
        run.Start();
        // A second collider tagged "Player" on the car, as a bumper would add.
        var bumper = new SceneObject("Bumper") { Tag = Tags.Player };
        // As a child of the car the bumper moves with it; false keeps its local values instead of
        // its place in the world.
        bumper.Transform.SetParent(run.Player.Transform, false);
        // Three metres along the car's z axis, so the two colliders meet the gate at different
        // moments.
        bumper.Transform.LocalPosition = new Vector3(0f, 0.5f, 3f);
        bumper.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.6f, 0.6f, 0.6f));
        // Kept now, because NextCheckpointZ moves on to the following gate once this one is
        // passed.
        float gateZ = Trial.NextCheckpointZ;
        Assert.True(run.Until(() => Trial.CheckpointsPassed > 0, 70f), "the car never reached the first checkpoint");
        float left = Trial.TimeLeft;
        // Thrown back in front of the gate (a bounce off a wall, a reset), it crosses the same gate again.
        run.Player.Transform.Position = new Vector3(run.Player.Transform.Position.X, run.Player.Transform.Position.Y, gateZ - 8f);
        // From 8 m before the gate to more than 2 m past it is 10 m in 0.8 seconds, so the car
        // must average over 12.5 m/s.
        run.Seconds(0.8f);
        // Without this, a car that stopped short of the gate would pass the two checks below for
        // the wrong reason.
        Assert.True(run.Player.Transform.Position.Z > gateZ + 2f, "the car did not cross the gate again");
        Assert.Equal(1, Trial.CheckpointsPassed);
        // Time has gone by since the first reading, so the clock must be lower; a second bonus
        // would have raised it.
        Assert.True(Trial.TimeLeft < left, $"the second crossing added time ({left:F2} s then {Trial.TimeLeft:F2} s)");
    }
}
