using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Tests.Driving;
using Slipstream.Game.Tests.Services;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Hud;

/// <summary>Helpers over the headless driving run for the interface tests.</summary>
public static class HudRun
{
    /// <summary>A fresh run (its own temp profile) with the interface's shared flags cleared.</summary>
    public static DrivingRun Open(int mode = GameModes.Endless, Action? profile = null)
    {
        PauseMenu.Current = null;
        ResultsScreen.Current = null;
        DoubleScoreOffer.Current = null;
        DoubleScoreOffer.RewardPaid = false;
        FuelPanel.Current = null;
        Dashboard.BustedAnimation = null;
        return new DrivingRun(mode, profile: profile);
    }

    /// <summary>Puts an advertising network the test drives under the scene's ad service.</summary>
    public static ScriptedProvider ScriptedAds()
    {
        AdManager.Current = null;
        var network = new ScriptedProvider();
        AdManager.Ensure(network);
        return network;
    }

    public static ResultsScreen Results => ResultsScreen.Current ?? throw new InvalidOperationException("no results screen");

    /// <summary>Ends the run through the end-of-run call and waits until the results have been paid and the experience granted.</summary>
    public static ResultsScreen EndAndTally(DrivingRun run, Action<PlayerCar>? figures = null)
    {
        ReviveOffer.RevivesLeft = 0; // an endless run ends this way only once its revives are used up
        run.Player.EndRun(0.1f);
        return Tally(run, figures);
    }

    /// <summary>Waits for the results screen, lets <paramref name="figures"/> set the run's figures before the tally, then waits for the pay-out.</summary>
    public static ResultsScreen Tally(DrivingRun run, Action<PlayerCar>? figures = null)
    {
        Assert.True(run.Until(() => SessionController.RunOver && ResultsScreen.Current is { Opened: true }, 15f), "no results screen");
        figures?.Invoke(run.Player);
        Assert.True(run.Until(() => Results.Paid && Results.ExperienceRuns > 0, 30f), "the results were not paid");
        return Results;
    }
}
