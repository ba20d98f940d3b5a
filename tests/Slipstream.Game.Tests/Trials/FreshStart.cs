/*
 * Takes a new player through the guided lesson and the first-visit prompts by simulated keys, and
 * hands the run over with the focus on PLAY. AtTheMainMenu is built from Reach, which waits for a
 * condition and fails with the name of the place not reached, and from Steer and AskedFor on top
 * of it. The keys must follow the lesson's order of steps, since each wait looks for one
 * particular step. Reach and Results also serve tests that begin elsewhere.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using Slipstream.Game.Hud;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using static Slipstream.Game.Tests.Menus.MenuScreens;
using Step = Slipstream.Game.Session.GuidedLesson.Step;

namespace Slipstream.Game.Tests.Trials;

/// <summary>A new player by keys alone: the first launch, the guided run, the first-visit prompts, up to PLAY on the main menu.</summary>
internal static class FreshStart
{
    private static GuidedLesson Lesson => GuidedLesson.Current ?? throw new InvalidOperationException("no lesson");
    private static float CarX => PlayerCar.Current!.Transform.Position.X;

    /// <summary>
    /// The caller owns the returned run and must dispose of it.
    /// </summary>
    public static GameRun AtTheMainMenu(IReadOnlyDictionary<string, string>? settings = null)
    {
        var run = GameRun.Scene(settings: settings);
        // The order of the tests matters: Lesson throws while there is no current lesson, and &&
        // stops before reaching it.
        Reach(run, "the first lesson", () => run.ActiveScene == GameScenes.Driving && GuidedLesson.Current.IsAlive() && Lesson.Asking, 1500);
        // Steers right until x passes 3.5; the left step below then brings the car back under the
        // same line.
        Steer(run, Key.Right, x => x > 3.5f);
        AskedFor(run, Step.Left);
        Steer(run, Key.Left, x => x < 3.5f);
        AskedFor(run, Step.Brake);
        // Braking is held for a fixed time, 72 frames or 1.2 seconds at 60 frames a second, and
        // not until some state is seen.
        run.Hold(Key.Down);
        run.Frames(72);
        run.Release(Key.Down);
        AskedFor(run, Step.Boost);
        run.Press(Key.N);
        Reach(run, "the main menu", () => run.ActiveScene == GameScenes.MainMenu, 1500);
        Reach(run, "the name prompt", () => Top.NameStep is { IsShown: true }, 600);
        run.Tap(Key.Enter);
        Reach(run, "the avatar step", () => Top.AvatarStep is { IsShown: true }, 120);
        run.Tap(Key.Enter);
        Reach(run, "the welcome", () => Top.Welcome!.Dialog is { IsShown: true }, 120);
        run.Tap(Key.Enter);
        SponsorCard sponsor = ((LocalAdProvider)AdManager.Current!.Provider).Card;
        // Enter closes the card only if Close has the focus, so being open is not enough.
        Reach(run, "the sponsor card", () => sponsor.IsOpen && UiNavigation.Focused == sponsor.Close, 600);
        run.Tap(Key.Enter);
        Reach(run, "PLAY", () => Main.IsOpen && UiNavigation.Focused is { Object.Name: "Play" }, 120);
        return run;
    }

    /// <summary>Runs until the results screen of the run has opened.</summary>
    public static ResultsScreen Results(GameRun run, float seconds)
    {
        // Seconds become frames at 60 a second, so 10 allows 600 frames; a fraction of a frame is
        // cut off.
        Reach(run, "the results", () => SessionController.RunOver && ResultsScreen.Current is { Opened: true }, (int)(seconds * 60));
        return ResultsScreen.Current!;
    }

    public static void Reach(GameRun run, string where, Func<bool> done, int frames)
        => Assert.True(run.UntilFrames(done, frames), $"did not reach {where} within {frames} frames (scene {run.ActiveScene})");

    /// <summary>
    /// The step can be current before the lesson asks for it, so both are awaited before a key is
    /// sent.
    /// </summary>
    private static void AskedFor(GameRun run, Step step) => Reach(run, $"the {step} lesson", () => Lesson.Lesson == step && Lesson.Asking, 1200);

    /// <summary>
    /// The key stays down until the condition on the car's x holds, for at most 300 frames, and is
    /// then released so that it does not disturb the next step.
    /// </summary>
    private static void Steer(GameRun run, Key key, Func<float, bool> over)
    {
        run.Hold(key);
        Reach(run, "the lane", () => over(CarX), 300);
        run.Release(key);
    }
}
