/*
 * Runs whole races in the driving scene and checks the field from the grid to the results. Drive
 * stores the race number in the profile before the scene loads, and ToTheStart steps the game
 * through the intro until SessionController reports the start. After that a test steers by script
 * or held key, lets game time pass and reads the opponents from the current RaceController.
 * Positions grow along Z in the driving direction, so a smaller Z is further back.
 */
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Game.Art;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Races;

/// <summary>Races in the driving scene: the grid, the opponents, the slipstream behind them, the trackers and the finish.</summary>
public sealed class RaceTests
{
    /// <summary>
    /// Fails with a clear message when no race is running, so a test may read it only after Drive
    /// has loaded the scene.
    /// </summary>
    private static RaceController Race => RaceController.Current ?? throw new InvalidOperationException("no race");

    /// <summary>
    /// The race is chosen by writing RaceSelected, the same key the race list writes, so the scene
    /// picks its race as it would for a player.
    /// </summary>
    private static GameRun Drive(int race, int seed = 1)
        => GameRun.Driving(GameModes.Racing, seed: seed, profile: () => Profile.SetInt(ProfileKeys.RaceSelected, race));

    /// <summary>Through the intro to the end of the 3-2-1.</summary>
    private static void ToTheStart(GameRun run)
        => Assert.True(run.Until(() => SessionController.RunStarted, 15f), "the intro never started the race");

    /// <summary>
    /// Three seeds repeat the same race, so the win does not hang on one run of chance.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheAutopilotWinsTheFirstRace(int seed)
    {
        using GameRun run = Drive(1, seed);
        run.Script = new Autopilot().Drive;
        // RunComplete comes before the results screen, so the winner is checked first and the
        // screen gets a wait of its own below.
        Assert.True(run.Until(() => GameState.RunComplete, 90f), "the race never finished");
        Assert.Equal(RaceController.PlayerWinner, Race.Winner);
        Assert.True(RaceMode.RaceWon);
        Assert.True(GameState.FinishPresentation);
        Assert.True(run.Until(() => ResultsScreen.Current is { Opened: true }, 10f), "no results screen");
        Assert.Equal("Race Won", run.Results.HeadingText!.Text);
        // Inactive children are searched too, so a light bar that is merely switched off would
        // also fail this.
        Assert.All(Race.Opponents, o => Assert.Null(o.GetComponentInChildren<PoliceLightBar>(includeInactive: true)));
    }

    [Fact]
    public void TheIntroHoldsTheFieldUntilTheCountEndsAndThenTheOpponentsRace()
    {
        using GameRun run = Drive(1);
        // Still inside the intro: the count has not ended after 10.5 seconds, and ToTheStart then
        // allows up to 15 more.
        run.Seconds(10.5f);
        Assert.False(SessionController.RunStarted);
        Assert.All(Race.Opponents, o => Assert.Equal(0f, o.ForwardVelocity, 0.01f));
        ToTheStart(run);
        // Each sets off as the player comes up to it: the field keeps close to the player.
        run.Seconds(6f);
        Assert.All(Race.Opponents, o => Assert.True(o.ForwardVelocity > 5f, $"{o.Object.Name} did not set off"));
        // The lower bound shows that the bar has moved at all, the upper one that six seconds do
        // not bring the player past half the race.
        Assert.InRange(Race.ProgressBar!.Value, 0.01f, 0.5f);
    }

    /// <summary>
    /// The numbers are indexes into Race.Opponents. Race 6 has five opponents, of which 0 to 2 race
    /// and 3 and 4 stay parked.
    /// </summary>
    public static TheoryData<int, int[], int[], string> Grids => new()
    {
        // race, opponents racing, opponents parked on the grid, why
        { 1, [0, 1], [], "two opponents, both race" },
        { 6, [0, 1, 2], [3, 4], "five opponents: the first three race, the rest stay parked" },
        { 10, [0, 1, 2], [3, 4, 5], "six opponents" },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void OnlyTheRacersDriveTheRestStayParkedOnTheGrid(int race, int[] racing, int[] parked, string why)
    {
        using GameRun run = Drive(race);
        ToTheStart(run);
        // Taken at the moment of the start, as the mark each car's later position is measured
        // against.
        Vector3[] grid = Race.Opponents.Select(o => o.Transform.Position).ToArray();
        Assert.Equal(grid.Length, grid.Distinct().Count()); // no two share a start point
        // Enabled on the opponent component tells a racer from a parked car; the car's object is
        // there in both cases.
        foreach (int k in racing) Assert.True(Race.Opponents[k].Enabled, $"{why}: opponent {k} is not racing");
        foreach (int k in parked) Assert.False(Race.Opponents[k].Enabled, $"{why}: opponent {k} is racing");
        run.Script = new Autopilot().Drive;
        // The racers must all be more than 50 units past their own start points at the same
        // moment, not just one after another.
        Assert.True(run.Until(() => racing.All(k => Race.Opponents[k].Transform.Position.Z > grid[k].Z + 50f), 20f), $"{why}: the racers did not race");
        foreach (int k in parked)
            Assert.True(!Race.Opponents[k].Enabled && Race.Opponents[k].Transform.Position.Z < grid[k].Z + 5f, $"{why}: opponent {k} left the grid");
    }

    [Fact]
    public void TheSecondRaceLinesItsFieldUpBehindOneStartPoint()
    {
        using GameRun run = Drive(2);
        // Two frames are enough to place the field, and the intro still holds it there, so the
        // positions are those of the grid.
        run.Frames(2);
        float[] z = Race.Opponents.Select(o => o.Transform.Position.Z).ToArray();
        Assert.All(Race.Opponents, o => Assert.Equal(Race.Opponents[0].Transform.Position.X, o.Transform.Position.X));
        // Each car stands one FileSpacing behind the one before it, so opponent 2 is two spacings
        // behind opponent 0.
        for (int k = 1; k < z.Length; k++) Assert.Equal(z[k - 1] - RaceController.FileSpacing, z[k], 0.01f);
    }

    [Fact]
    public void TheLoneChaserOfRaceFourSetsOffTwentyTwoSecondsAfterTheStartAndTheOthersNeverMove()
    {
        using GameRun run = Drive(4);
        ToTheStart(run);
        RaceOpponent chaser = Race.Opponents[0];
        // The chaser's object stays inactive until it sets off, so the search has to include
        // inactive children.
        Assert.NotNull(chaser.GetComponentInChildren<PoliceLightBar>(includeInactive: true)); // the chaser is a patrol car
        Assert.NotNull(chaser.Transform.Find("WetReflections")); // its lamps streak on the wet road like every car's
        Vector3[] others = Race.Opponents.Skip(1).Select(o => o.Transform.Position).ToArray();
        run.Hold(Key.Down);
        // The two waits bracket the moment: at 21.8 seconds the chaser is still hidden, and at
        // 22.2 it must be active and driving.
        run.Seconds(21.8f);
        Assert.False(chaser.Object.ActiveSelf);
        run.Seconds(0.4f);
        Assert.True(chaser.Object.ActiveSelf && chaser.Enabled);
        run.Seconds(3f);
        Assert.All(Race.Opponents.Skip(1), o => Assert.False(o.Enabled));
        // Compared without tolerance: about 25 seconds after the start the parked cars must stand
        // exactly where they stood.
        Assert.Equal(others, Race.Opponents.Skip(1).Select(o => o.Transform.Position).ToArray());
    }

    [Fact]
    public void AnOpponentAheadIsSlipstreamedLikeAnyComputerCar()
    {
        using GameRun run = Drive(2); // the field lines up in the lane left of the player
        ToTheStart(run);
        // Read before the car enters the slipstream, so that the raised top speed below is
        // compared with the plain one.
        float top = GameState.TopSpeed;
        // Across into the field's lane, then follow it.
        float lane = Race.Opponents[0].Transform.Position.X;
        // Left is down only while the car is more than 0.2 units right of the lane, so the script
        // lets go by itself once the car is in line behind the field.
        run.Script = (_, input) => input.SetKey(Key.Left, run.Player.Transform.Position.X > lane + 0.2f);
        Assert.True(run.Until(() => GameState.InSlipstream, 8f), "no slipstream behind the opponents");
        Assert.Equal(top * (1f + PlayerCar.SlipstreamShare), GameState.TopSpeed, 0.01f);
    }

    [Fact]
    public void TrackersMarkOpponentsOnScreenAndPointAtThemFromTheEdgeOnceTheyAreBehind()
    {
        using GameRun run = Drive(1);
        ToTheStart(run);
        run.Seconds(1f);
        // Just after the start the field is ahead, on screen: a marker over each car, no edge arrow.
        Assert.All(Race.Opponents, o => Assert.True(o.OnScreen && o.Tracker!.MarkerShown && !o.Tracker.EdgeShown, $"{o.Object.Name} at the start"));
        // The player drives on in its own lane and leaves them behind.
        Assert.True(run.Until(() => Race.Opponents.All(o => o.BehindPlayer > 30f), 40f), "the player never left the field behind");
        // Gives the trackers time to change from marker to arrow after the cars fall behind.
        run.Frames(2);
        foreach (RaceOpponent o in Race.Opponents)
        {
            Assert.True(!o.OnScreen && o.Tracker!.EdgeShown && !o.Tracker.MarkerShown, $"{o.Object.Name} behind");
            // The offset grows downwards, so a large Y puts the arrow near the bottom edge, where
            // cars behind the player belong.
            Assert.True(o.Tracker.Edge.Offset.Y > 600f, $"{o.Object.Name}'s arrow is not at the bottom edge but at {o.Tracker.Edge.Offset}");
            Assert.Equal(o.Distance + " m", o.Tracker.EdgeText.Text);
        }
    }

    [Fact]
    public void ARaceNumberTheRaceTableDoesNotHaveDrivesTheFirstRace()
    {
        using GameRun run = Drive(42);
        // Race 42 falls back to race 1, whose two opponents match the first row of Grids.
        run.Frames(2);
        Assert.Equal(1, Race.Number);
        Assert.Equal(2, Race.Opponents.Length);
    }
}
