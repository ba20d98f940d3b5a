/*
 * Replays whole situations in the driving scene, from a stale car selection to a fatal crash, a
 * lost focus and a guided lesson. The tests start a run, bring about one event through the
 * profile, the input, the host or a placed object, let frames pass, and read the result from the
 * game's statics and current controllers. Frames must run between an event and its check, because
 * the game reacts during its updates.
 */
using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Fitting;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;

namespace Slipstream.Game.Tests.Driving;

/// <summary>Faults found by playing the driving run, each played again in the real driving scene.</summary>
public sealed class DrivingFaultTests
{
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    [InlineData(99)]
    public void ASelectionNamingNoCarDrivesCarZeroWithItsOwnFigures(int stale)
    {
        using var run = GameRun.Driving(profile: () => Profile.SetInt(ProfileKeys.SelectedCar, stale));
        run.Start();
        // The session and the car's controller hold the top speed separately, so both are compared
        // with the first figure of car 0.
        float top = CarValueTable.Default.Cars[0].TopSpeeds[0];
        Assert.Equal(top, GameState.TopSpeed);
        Assert.Equal(top, run.Car.TopSpeed);
        run.Seconds(3f);
        // Being faster than the spawn speed shows that the engine pulls; a car without usable
        // figures would only roll.
        Assert.True(GameState.Speed > SessionController.SpawnSpeedKmh, $"the car did not accelerate ({GameState.Speed} km/h)");
    }

    [Fact]
    public void ACarAheadThatLeavesDuringTheSlipstreamDelayLeavesTheTopSpeedAsItWas()
    {
        using var run = GameRun.Driving();
        run.Start();
        float top = GameState.TopSpeed;
        SceneObject rival = GameRun.Box("Rival", run.Player.Transform.Position + new Vector3(0f, 0.9f, 80f), new Vector3(1.9f, 1.4f, 4.4f), DrivingLayers.AiCar, Tags.Enemy);
        // Moves the rival along with the player every frame, so it stays 80 m ahead and in view
        // whatever the player's speed.
        run.Script = (_, _) => rival.Transform.Position = run.Player.Transform.Position + new Vector3(0f, 0.9f, 80f);
        run.Seconds(0.5f); // the slipstream is on its way: it starts a second after the car is seen
        Assert.False(GameState.InSlipstream);
        // The script goes before the rival does, or it would go on moving a destroyed object.
        run.Script = null;
        Scene.Destroy(rival);
        // Runs well past the moment the slipstream would have started, so a delayed start that was
        // not cancelled would show in the top speed.
        run.Seconds(2f);
        Assert.False(GameState.InSlipstream);
        Assert.Equal(top, GameState.TopSpeed);
        Assert.Equal(top, run.Car.TopSpeed);
    }

    [Fact]
    public void TheDistanceCountsFromTheStartNotFromTheSpawn()
    {
        using var run = GameRun.Driving();
        run.Start();
        // Distance is in kilometres: 80 km/h is 22.2 m/s, or 0.37 m a frame, which gives about
        // 0.0004. Counting the 69 m roll would give 0.069 and fail.
        run.Frames(1);
        // One frame at about 80 km/h is under a metre; the 1.5 s roll through the start gate was 69 m.
        Assert.InRange(run.Player.Distance, 0f, 0.002f);
    }

    [Fact]
    public void AFatalCrashTakesTheDrivingButtonsAwayWithTheHudAndDucksTheMusic()
    {
        using var run = GameRun.Driving(mode: GameModes.TimeTrial);
        run.Start();
        // Fetched once before the crash, so the later checks read the same group that was visible
        // at the start.
        CanvasGroup buttons = SessionController.Current!.ControlsPanel!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, buttons.Alpha);
        GameState.Wrecked = true; // the health bar has run out: the next hit is the fatal one
        Vector3 p = run.Player.Transform.Position;
        SceneObject truck = GameRun.Box("Truck", new Vector3(p.X, 1f, p.Z + 30f), new Vector3(2.2f, 2f, 6f), DrivingLayers.Traffic, Tags.Traffic);
        Assert.True(run.Until(() => PlayerCar.Crashed, 3f), "no fatal crash");
        Scene.Destroy(truck); // a traffic car drives on: nothing holds the wreck back
        run.Frames(2);

        Assert.Equal(0f, buttons.Alpha);
        Assert.False(buttons.Interactable);
        Assert.Equal(0f, SessionController.Current.MainMenuPanel!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(SessionController.Current.CrashImage!.ActiveSelf);
        Assert.True(AudioListener.Mixer.GetLevel(MixerLayout.Music, out float music));
        Assert.Equal(SessionController.WreckMusicDecibels, music);

        // The wreck comes to rest instead of rolling on down the road until the results.
        run.Seconds(ReviveOffer.AfterWreckSeconds + 0.5f);
        // The run is not over yet, so the stillness measured next is the wreck's own and not the
        // effect of an ended run.
        Assert.False(SessionController.RunOver);
        // Measures movement over one second instead of a fixed place, since where the wreck stops
        // depends on the crash.
        float z = run.Player.Transform.Position.Z;
        run.Seconds(1f);
        Assert.InRange(run.Player.Transform.Position.Z - z, -0.1f, 0.1f);
    }

    [Fact]
    public void AnApplicationPausePausesTheRunsMusicAndResumingPlaysItOn()
    {
        using var run = GameRun.Driving();
        run.Start();
        AudioSource music = AudioManager.Current!.Music!;
        Assert.True(music.IsPlaying);
        run.Host.NotifyPause(true); // a full-screen advert, a minimised window
        run.Frames(2);
        Assert.True(music.IsPaused);
        // Only the pause was reported, not a loss of focus, so the music stops without the menu
        // opening.
        Assert.False(PauseMenu.IsPaused); // focus is kept: no pause page
        run.Host.NotifyPause(false);
        run.Frames(2);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void LosingFocusOpensThePauseMenuOverTheDrawnWorldUntilThePlayerResumes()
    {
        using var run = GameRun.Driving();
        run.Start();
        // As the desktop reports it: focus goes, then the application pauses.
        run.Host.NotifyFocus(false);
        run.Host.NotifyPause(true);
        run.Frames(3);
        Assert.True(PauseMenu.IsPaused);
        Assert.True(PauseMenu.Current!.PausePage!.ActiveSelf);
        // A time scale of zero freezes the run while frames are still drawn, which is why the
        // camera must stay enabled.
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(SessionController.Current!.CarCamera!.Enabled, "the world is not drawn behind the menu");
        Assert.True(AudioManager.Current!.Music!.IsPaused);

        run.Host.NotifyFocus(true);
        run.Host.NotifyPause(false);
        // Read after focus has returned, so any movement in the next second means the run resumed
        // by itself. Frozen time allows an exact comparison.
        float z = run.Player.Transform.Position.Z;
        run.Seconds(1f);
        Assert.True(PauseMenu.IsPaused, "the run went on when the focus came back");
        Assert.Equal(z, run.Player.Transform.Position.Z);

        // Escape is the player's own decision to resume, and only then may the car move on.
        run.Press(Key.Escape);
        run.Seconds(0.5f);
        Assert.False(PauseMenu.IsPaused);
        Assert.True(run.Player.Transform.Position.Z > z);
    }

    [Fact]
    public void TheTrainIsHeardGoingByAndFadesWithItsDistance()
    {
        using var run = GameRun.Driving(); // the desert by day
        run.Start();
        Train train = Train.Current!;
        AudioSource rumble = train.Rumble!;
        // Waits for the sound to start, as the train need not be within hearing when the run
        // begins.
        Assert.True(run.Until(() => rumble.IsPlaying, 5f), "the train never sounded");
        Assert.InRange(rumble.Volume, 0.01f, 0.5f);
        // The falloff is 1 at the full distance and 0 at the silent one; the 100 m and 200 m
        // values show that it drops in between.
        Assert.Equal(1f, Train.Falloff(Train.FullDistance));
        Assert.Equal(0f, Train.Falloff(Train.SilentDistance));
        Assert.True(Train.Falloff(200f) < Train.Falloff(100f));
    }

    [Fact]
    public void HoldingASteeringKeyInTheGuidedRunKeepsTheCarInsideTheGuardRail()
    {
        using var run = GameRun.Driving(tutorialDone: false);
        // The lesson nearly stops time while it waits for the player, so a low time scale marks
        // the moment to steer.
        Assert.True(run.Until(() => Clock.TimeScale < 0.1f, 8f), "the lesson never asked for a steer");
        run.Hold(Key.Right);
        // The key stays down for all 600 frames and the position is checked after each, so a short
        // slip through the rail is caught too.
        for (int i = 0; i < 600; i++)
        {
            run.Frames(1);
            Assert.InRange(run.Player.Transform.Position.X, 0f, HighwayLayout.BarrierX);
        }
    }
}
