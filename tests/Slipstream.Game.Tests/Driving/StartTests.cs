/*
 * Covers the opening of a run: entry speed, the moment control is handed over, which car is
 * spawned, and half a minute of undisturbed driving. Outside racing the start is timed, so the
 * tests step to just before and just after that moment. A race instead waits until its intro
 * object signals the start. The long drive at the end guards against drift, tipping and a wrong
 * distance origin.
 */
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class StartTests
{
    [Fact]
    public void TheCarEntersAt80KmhAndGetsControlAfterOneAndAHalfSeconds()
    {
        using var run = GameRun.Driving();
        run.Frames(2);
        Assert.InRange(run.Car.SpeedKmh, 79f, 81f);
        // Speeds in km/h are divided by 1.75 to get units per second, so 80 becomes about 45.7.
        // The range is wider below than above, to allow for a little early slowing.
        Assert.InRange(run.Body.Velocity.Z, 80f / 1.75f - 0.5f, 80f / 1.75f + 0.1f);
        Assert.False(run.Car.CanControl);

        run.Seconds(1.4f);
        Assert.False(run.Car.CanControl);
        Assert.False(SessionController.RunStarted);

        // The waits add up to about 1.58 s with the two opening frames, against 1.43 s at the
        // check before, so the handover at 1.5 s lies between them.
        run.Seconds(0.15f);
        Assert.True(run.Car.CanControl);
        Assert.True(run.Car.EngineRunning);
        Assert.True(SessionController.RunStarted);
        Assert.True(SessionController.ControlsLive);
        run.Frames(1);
        Assert.InRange(GameState.Speed, 75f, 90f);
    }

    [Fact]
    public void RacingStartsStandingAndWaitsForTheIntro()
    {
        using var run = GameRun.Driving(GameModes.Racing);
        // Twice the wait of a timed start, so a race that began by itself would be caught here.
        run.Seconds(3f);
        Assert.False(SessionController.RunStarted);
        Assert.InRange(run.Car.SpeedKmh, 0f, 0.5f);
        SceneObject? cut = Engine.Scenes.Scene.Find("RacingStartCutscene");
        Assert.True(cut is not null && cut.ActiveSelf);
        cut!.GetComponent<RaceIntroSignals>()!.StartRace();
        run.Frames(1);
        Assert.True(SessionController.RunStarted);
        Assert.True(GameState.RaceStarted);
    }

    /// <summary>
    /// Car numbers count from 0 and prefab names from 1, so selection 3 spawns PlayerCar4. The
    /// guided run and race index 7 both override the selection with car 7, which is PlayerCar8.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 0, "PlayerCar8(Clone)")]  // the first, guided run always drives car 7
    [InlineData(true, 3, 7, "PlayerCar8(Clone)")]   // race 8 always uses car 7
    [InlineData(true, 3, 0, "PlayerCar4(Clone)")]
    [InlineData(true, 1, 0, "PlayerCar2(Clone)")]
    public void TheSpawnedCarFollowsTheGuidedRunRaceAndSelection(bool guidedRunOver, int selected, int raceNo, string expected)
    {
        using var run = GameRun.Driving(tutorialDone: guidedRunOver, profile: () =>
        {
            Profile.SetInt(ProfileKeys.SelectedCar, selected);
            GameState.RaceIndex = raceNo;
        });
        run.Frames(1);
        Assert.Equal(expected, SessionController.Current!.PlayerObject!.Name);
    }

    [Fact]
    public void TimeScaleOneRestoresTheDefaultPhysicsStep()
    {
        using var run = GameRun.Driving();
        Clock.TimeScale = 0.025f;
        // Slow motion shrinks the step along with the time scale, here to 0.0005 s. Only the scale
        // is set back afterwards, so the restored step must come from the TimeScale setter.
        Clock.PhysicsStep = 0.02f * 0.025f;
        Clock.TimeScale = 1f;
        Assert.Equal(Clock.DefaultPhysicsStep, Clock.PhysicsStep);
    }

    [Fact]
    public void ACleanRoadRunStaysInLaneLevelAndUnderTheTopSpeed()
    {
        using var run = GameRun.Driving();
        run.Start();
        float startX = run.Player.Transform.Position.X;
        float fastest = 0f;
        // At 60 frames a second this is 30 s of driving. Checking every frame catches a brief hop
        // or swerve that a check at the end would miss.
        for (int i = 0; i < 30 * 60; i++)
        {
            run.Frames(1);
            fastest = Math.Max(fastest, GameState.Speed);
            var p = run.Player.Transform.Position;
            Assert.InRange(p.X, startX - 0.01f, startX + 0.01f);
            Assert.InRange(p.Y, -0.1f, 0.3f);
            Assert.False(PlayerCar.Tilted(run.Player.Transform.EulerAngles.X));
            Assert.False(PlayerCar.Tilted(run.Player.Transform.EulerAngles.Z));
        }
        // The car must come within 5 km/h of its limit, which shows that it does get there, and
        // may overshoot by no more than 2.
        Assert.InRange(fastest, GameState.TopSpeed - 5f, GameState.TopSpeed + 2f);
        Assert.True(GameState.KilometresDriven > 1f, $"distance {GameState.KilometresDriven}");
        // Counted from the spawn, not the world origin: at most 30 s at the top speed.
        Assert.InRange(GameState.KilometresDriven, 0f, 30f * Units.FromKmh(GameState.TopSpeed) / 1000f);
    }
}
