/*
 * Covers how a run ends and what a restart costs. The first tests call EndRun on the player and
 * time how long the results panel and the loss of control take in the various modes. The others
 * call RestartGame on the current SessionController and follow its three outcomes: fuel is spent
 * and the scene reloads, the fuel panel opens, or the menu is asked for the next challenge.
 * StartAnyMode hides the different way a race gets under way.
 */
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Modes;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class RunEndTests
{
    [Theory]
    [InlineData(GameModes.Endless, false, 1.2)]     // the delay, then 0.2 s more
    [InlineData(GameModes.PoliceChase, false, 1.0)]
    [InlineData(GameModes.TimeTrial, false, 1.0)]
    [InlineData(GameModes.Racing, false, 1.0)]
    [InlineData(GameModes.Racing, true, 4.5)]       // a won race: 1.5 s, then 3 s more
    [InlineData(GameModes.Challenges, true, 2.5)]
    [InlineData(GameModes.FreeMode, false, 1.0)]
    public void TheResultsScreenComesUpAfterTheDelayOfTheMode(int mode, bool won, double seconds)
    {
        using var run = GameRun.Driving(mode);
        StartAnyMode(run, mode);
        GameState.RunComplete = won;
        ReviveOffer.RevivesLeft = 0; // an endless run ends this way once its revives are used up
        // Measured on the real clock, so a change of time scale during the end sequence would not
        // distort the result.
        double start = Clock.RealTime;
        run.Player.EndRun(1f);
        // The shorter delay makes a repeat visible: if it restarted or replaced the running
        // sequence, the measured time would miss its 0.03 s window.
        run.Player.EndRun(0.1f); // repeats are ignored while the sequence runs
        Assert.True(run.Until(() => SessionController.RunOver, 8f));
        Assert.InRange(Clock.RealTime - start, seconds - 0.03, seconds + 0.03);
        Assert.True(SessionController.Current!.ResultsPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(GameModes.Endless, 0f)]
    [InlineData(GameModes.Racing, 12f)]
    [InlineData(GameModes.Challenges, 12f)]
    public void ControlIsTakenAwayAtOnceExceptInRacesAndChallenges(int mode, float seconds)
    {
        using var run = GameRun.Driving(mode);
        StartAnyMode(run, mode);
        run.Player.EndRun(1f);
        // With 12 s the car is still controllable at 11.9 s and no longer at 12.1 s. With 0 this
        // check is skipped and control must be gone within 0.2 s.
        if (seconds > 0f)
        {
            run.Seconds(seconds - 0.1f);
            Assert.True(run.Car.CanControl);
        }
        run.Seconds(0.2f);
        Assert.False(run.Car.CanControl);
        Assert.False(run.Car.EngineRunning);
    }

    /// <summary>Past the start gate; a race starts from its intro's signal instead.</summary>
    private static void StartAnyMode(GameRun run, int mode)
    {
        if (mode == GameModes.Racing)
        {
            // The frames let the scene come up before its current controller is used. The
            // countdown has to be running before Start, which would otherwise wait for a race that
            // nothing has begun.
            run.Frames(2);
            SessionController.Current!.StartRoutine(SessionController.Current.StartCountdown());
        }
        run.Start();
    }

    /// <summary>
    /// Ten units is the full tank. Going from 10 to 9 writes FuelTime, while 9 to 8 and 1 to 0
    /// leave it unwritten, and the last unit can still be spent.
    /// </summary>
    [Theory]
    [InlineData(10, 9, true)]
    [InlineData(9, 8, false)]
    [InlineData(1, 0, false)]
    public void RestartSpendsOneFuelUnitAndStartsTheRefillClockOnlyFromFull(int fuel, int left, bool clockStarts)
    {
        using var run = GameRun.Driving(profile: () => Profile.SetInt(ProfileKeys.Fuel, fuel));
        run.Start();
        // Taken as a baseline, so that the check below proves exactly one scene load, made by the
        // restart.
        int loads = Runtime.Current.Scenes.LoadCount;
        SessionController.Current!.RestartGame();
        run.Frames(1);
        Assert.Equal(left, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(clockStarts, Profile.GetString(ProfileKeys.FuelTime).Length > 0);
        Assert.Equal(loads + 1, Runtime.Current.Scenes.LoadCount);
    }

    [Fact]
    public void RestartWithoutFuelShowsTheFuelPanelAndStays()
    {
        using var run = GameRun.Driving(profile: () => Profile.SetInt(ProfileKeys.Fuel, 0));
        run.Start();
        // An unchanged count shows that the refused restart did not reload the scene.
        int loads = Runtime.Current.Scenes.LoadCount;
        SessionController.Current!.RestartGame();
        run.Frames(1);
        Assert.True(SessionController.Current!.FuelPanel!.ActiveSelf);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(loads, Runtime.Current.Scenes.LoadCount);
    }

    [Fact]
    public void AfterAWonChallengeRestartAsksTheMenuForTheNextChallenge()
    {
        using var run = GameRun.Driving(GameModes.Challenges, profile: () => Profile.SetInt(ProfileKeys.Fuel, 10));
        run.Start();
        // The win is set directly instead of being driven. RestartGame then takes its menu branch,
        // which sets both markers before it returns, so no frame is needed, and leaves the fuel at
        // 10.
        ChallengeMode.Complete = true;
        SessionController.Current!.RestartGame();
        Assert.Equal(1, Profile.GetInt(ProfileKeys.ChallengesNext));
        Assert.True(GameState.ReturnToModeMenu);
        Assert.Equal(10, Profile.GetInt(ProfileKeys.Fuel));
    }
}
