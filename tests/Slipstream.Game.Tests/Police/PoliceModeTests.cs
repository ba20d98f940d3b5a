using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Game.Art;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;
using Slipstream.Game.Session;
using Xunit.Abstractions;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Police;

/// <summary>
/// The police chase and the free run, from a new player's first launch: a fresh profile cannot afford either, so the
/// test hands it the gold of a few runs once the lesson is over, then takes the menus by keys.
/// </summary>
public sealed class PoliceModeTests(ITestOutputHelper output)
{
    private static void FewRunsOfGold()
    {
        Profile.SetInt(ProfileKeys.Currency, 12_000);
        Profile.SetInt(ProfileKeys.AwardPoints, 60);
    }

    [Fact]
    public void ThePoliceChaseIsBoughtInTheModeSelectionAndEndsBustedWhenThePlayerDrivesBelowTheChaseSpeed()
    {
        using var j = new PoliceJourney(output);
        j.ToModeSelection(FewRunsOfGold);
        j.Run.Tap(Card(GameModes.PoliceChase));
        Assert.True(ModeScreen.ConfirmDialog!.IsShown);
        j.Tap(Key.Enter); // Unlock
        Assert.Equal(1, Profile.GetInt(ProfileKeys.PoliceChaseModeUnlock));
        j.RaceInTheDesert();
        Assert.Equal(GameModes.PoliceChase, GameState.GameMode);
        Assert.False(PursuitController.Current!.Object.ActiveSelf, "the endless gate did not switch itself off");

        SessionController session = SessionController.Current!;
        PoliceSiren siren = Engine.Scenes.Scene.FindFirst<PoliceSiren>()!;
        Assert.True(siren.Siren!.IsPlaying, "the siren did not start in the police chase");
        Assert.Same(PlayerCarTransform(), session.PoliceCars!.Transform.Parent);
        var bars = new List<PoliceLightBar>();
        session.PoliceCars.GetComponentsInChildren(bars, true);
        Assert.Equal(PoliceBuilder.EscortPlaces.Length, bars.Count);

        // Slow down: the escort boxes the player in, the siren swells and the busted bar fills in five seconds.
        j.Run.Hold(Key.Down);
        j.Reach("the escort", () => session.PoliceCars.ActiveSelf, 60 * 10);
        Assert.True(GameState.Speed <= SessionController.ChaseSpeed);
        j.Reach("the busted run end", () => SessionController.RunOver, 60 * 12);
        Assert.True(Dashboard.Current!.BustedFillLevel >= 0.9f);
        Assert.True(siren.Level > 0.3f, $"the siren stayed at {siren.Level} while the player was slow");
        j.Reach("the results", () => ResultsScreen.Current is { Opened: true }, 60 * 15);
        Assert.Equal("Busted", ResultsScreen.Current!.HeadingText!.Text);
        Assert.False(siren.Siren.IsPlaying, "the siren kept on after the run");
    }

    private static Engine.Objects.Transform PlayerCarTransform() => Vehicle.PlayerCar.Current!.Transform;

    [Fact]
    public void AFreeRunIsBoughtForOneRunCountsItsSecondsDownAndEndsInTimeOver()
    {
        using var j = new PoliceJourney(output);
        j.ToModeSelection(FewRunsOfGold);
        int gold = Profile.GetInt(ProfileKeys.Currency);
        j.Run.Tap(Card(GameModes.FreeMode));
        j.Tap(Key.Enter); // Buy run
        Assert.Equal(gold - PriceList.Shared.FreeRun.Gold, Profile.GetInt(ProfileKeys.Currency));
        j.RaceInTheDesert();
        Assert.Equal(GameModes.FreeMode, GameState.GameMode);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.FreeModeUnlock)); // the bought run is used up
        Assert.False(PursuitController.Current!.Object.ActiveSelf);

        FreeRunTimer timer = FreeRunTimer.Current!;
        Assert.True(timer.Timer!.Object.ActiveInHierarchy, "the free run shows no countdown");
        j.Seconds(1f);
        float left = timer.SecondsLeft;
        // It counts from the first frame the car exists, before the start.
        Assert.InRange(left, PursuitTuning.Shared.FreeRunSeconds - SessionController.StartDelaySeconds - 1.2f, PursuitTuning.Shared.FreeRunSeconds - 1f);
        Assert.Equal(MathF.Round(left + 1f / 60f).ToString("F0"), timer.Timer.Text);

        // A pause stands the countdown still.
        j.Tap(Key.Escape);
        Assert.True(PauseMenu.IsPaused);
        float paused = timer.SecondsLeft;
        j.Seconds(2f);
        Assert.Equal(paused, timer.SecondsLeft);
        j.Tap(Key.Escape);
        Assert.False(PauseMenu.IsPaused);

        // Parked on the hard shoulder until the time is up.
        j.Run.Hold(Key.Down);
        j.Reach("the time-out", () => timer.TimeUp, 60 * 200);
        j.Reach("the results", () => ResultsScreen.Current is { Opened: true }, 60 * 15);
        Assert.Equal("Time Over", ResultsScreen.Current!.HeadingText!.Text);
        Assert.True(timer.SecondsLeft <= 0f);
    }
}
