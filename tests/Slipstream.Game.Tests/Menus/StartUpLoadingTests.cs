/*
 * Runs the game without a display and follows two objects that outlive scene changes, the loading
 * overlay and the menu music. The tests take the Current instance, step frames until another scene
 * is active, then check that Current is still the same object. Profile, clock, log sink and game
 * state are static, so a test prepares the profile in the callback handed to GameRun and puts back
 * the sink it swaps.
 */
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;

namespace Slipstream.Game.Tests.Menus;

/// <summary>The loading screen and the menu music: one copy each for the process, kept across every load.</summary>
public class StartUpLoadingTests
{
    /// <summary>
    /// Marks the lessons as finished, so a launch from the splash leads to the main menu instead of
    /// the guided run.
    /// </summary>
    private static void TutorialDone()
    {
        Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        Profile.SetInt(ProfileKeys.OnceTutorial, 1);
        Profile.SetInt(ProfileKeys.SecondTutorial, 1);
        Profile.SetInt(ProfileKeys.ButtonTutorial, 1);
        Profile.SetInt(ProfileKeys.AdsOn, 1);
    }

    private static int Count<T>() where T : class
    {
        var found = new List<T>();
        // Inactive objects are included, so a duplicate that was merely hidden would still raise
        // the count.
        Engine.Scenes.Scene.FindAll(found, includeInactive: true);
        return found.Count;
    }

    [Fact]
    public void TheCopiesThatArriveWithTheDrivingSceneRemoveThemselvesAndTheGuidedRunKeepsTheMenuMusic()
    {
        using var run = GameRun.Scene();
        run.Frames(2);
        LoadingOverlay overlay = LoadingOverlay.Current!;
        MenuMusic music = MenuMusic.Current!;
        Assert.True(music.IsOn);
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving, 400));
        // The duplicates arrive with the new scene and get two frames to remove themselves before
        // the count.
        run.Frames(2);

        Assert.Same(overlay, LoadingOverlay.Current);
        Assert.True(overlay.IsAlive());
        Assert.Equal(1, Count<LoadingOverlay>());
        Assert.Same(music, MenuMusic.Current);
        Assert.Equal(1, Count<MenuMusic>());
        Assert.True(music.IsOn, "the guided first run carries the menu music on");
        Assert.True(music.Source!.IsPlaying);
    }

    [Fact]
    public void LeavingARunForTheMainMenuCoversTheScreenShowsTheLoadAndResetsTheRunState()
    {
        using var run = GameRun.Scene(GameScenes.Driving, TutorialDone);
        Assert.True(run.UntilFrames(() => SessionController.RunStarted, 300), "the run did not start");
        LoadingOverlay overlay = LoadingOverlay.Current!;
        Assert.False(overlay.IsShowing);
        Clock.TimeScale = 0.05f; // a slow motion under way
        // Time scale and race index start away from 1 and 0, so the asserts below prove a reset.
        GameState.RaceIndex = 3;
        Profile.SetInt(ProfileKeys.GameMode, GameModes.PoliceChase);

        var lines = new List<string>();
        Action<LogLevel, string> sink = Log.Sink;
        // The sink is swapped around the two button calls alone, so the analytics line must come
        // from them.
        Log.Sink = (_, text) => lines.Add(text);
        try
        {
            PauseMenu.Current!.PauseGameButton();
            PauseMenu.Current.MainMenuButton();
        }
        finally { Log.Sink = sink; }
        Assert.Single(lines, "analytics: LoadingScreen V128");
        Assert.True(overlay.IsShowing);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(0, GameState.RaceIndex);
        Assert.Equal(GameModes.PoliceChase, GameState.GameMode);

        var shown = new List<float>();
        long start = Clock.FrameCount;
        // The cap of 600 frames turns a load that never ends into a failed assert instead of a
        // hang.
        while (overlay.IsShowing && Clock.FrameCount - start < 600)
        {
            run.Frames(1);
            shown.Add(overlay.ShownProgress);
        }
        Assert.False(overlay.IsShowing);
        Assert.Equal(GameScenes.MainMenu, run.ActiveScene);
        Assert.True(shown.Count * GameRun.FrameSeconds >= LoadingOverlay.MinimumSeconds, "the screen only flickered");
        Assert.Contains(shown, p => p is > 0f and < 1f);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1], "the bar went backwards");
        Assert.Same(overlay, LoadingOverlay.Current);
    }

    [Fact]
    public void TheMenuMusicPlaysOnFromTheSplashIntoTheMenuAndStopsForARun()
    {
        using var run = GameRun.Scene(profile: TutorialDone);
        run.Frames(2);
        MenuMusic music = MenuMusic.Current!;
        Assert.True(music.IsOn);
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.MainMenu, 400), "the main menu did not open");
        run.Frames(2);
        Assert.Same(music, MenuMusic.Current);
        Assert.True(music.Source!.IsPlaying);
        // With a four-second splash the clip must be past three seconds; a restart in the menu
        // would read close to zero.
        Assert.True(music.Source.Time > StartUpSequence.SplashSeconds - 1f, "the music started over");

        LoadingOverlay.Load(GameScenes.Driving); // as the environment screen's start button does
        // The overlay outlives the scene change, so the load is over when both conditions hold.
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && !LoadingOverlay.Current!.IsShowing, 400));
        run.Frames(1);
        Assert.False(music.IsOn);
    }
}
