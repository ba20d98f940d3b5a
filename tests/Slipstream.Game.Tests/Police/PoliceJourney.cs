using Slipstream.Engine.Input;
using Slipstream.Engine.UI;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Xunit.Abstractions;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Police;

/// <summary>
/// A new player's way to the police: the first launch, the guided lesson taken by the autopilot's keys, the first
/// menu visit by Enter (name, avatar, welcome, the sponsor card), then PLAY into the mode selection.
/// </summary>
internal sealed class PoliceJourney : IDisposable
{
    private readonly ITestOutputHelper _output;
    private int _frames;

    public PoliceJourney(ITestOutputHelper output, int seed = 1)
    {
        _output = output;
        Run = GameRun.Scene(seed: seed);
        Pilot = new Autopilot();
    }

    public GameRun Run { get; }
    public Autopilot Pilot { get; }

    /// <summary>Runs until <paramref name="done"/> holds, failing with where the journey stopped.</summary>
    public void Reach(string where, Func<bool> done, int maxFrames)
    {
        int start = _frames;
        bool reached = false;
        for (int i = 0; i <= maxFrames; i++)
        {
            if (done()) { reached = true; break; }
            Run.Frames(1);
            _frames++;
        }
        _output.WriteLine($"{where}: {_frames - start} frames (at frame {_frames})");
        Assert.True(reached, $"the journey stopped before {where}: {maxFrames} frames on, scene {Run.ActiveScene}, frame {_frames}");
    }

    public void Seconds(float seconds)
    {
        int n = (int)(seconds * 60f);
        Run.Frames(n);
        _frames += n;
    }

    public void Tap(Key key)
    {
        Run.Press(key);
        Run.Frames(Settle);
        _frames += Settle;
    }

    /// <summary>The autopilot drives (its keys) until <see cref="Manual"/>.</summary>
    public void Autopilot() => Run.Script = Pilot.Drive;

    public void Manual() => Run.Script = null;

    /// <summary>From the first launch through the lesson and the first menu visit to the mode selection.</summary>
    public void ToModeSelection(Action? afterLesson = null)
    {
        Autopilot();
        Reach("the main menu after the lesson", () => Run.ActiveScene == GameScenes.MainMenu, 60 * 120);
        Manual();
        Reach("the name prompt", () => Top.NameStep is { IsShown: true }, 600);
        Tap(Key.Enter);
        Reach("the avatar step", () => Top.AvatarStep is { IsShown: true }, 120);
        Tap(Key.Enter);
        Reach("the welcome", () => Top.Welcome!.Dialog is { IsShown: true }, 120);
        Tap(Key.Enter);
        LocalAdProvider ads = (LocalAdProvider)AdManager.Current!.Provider;
        Reach("the sponsor card after the lesson", () => ads.Card.IsOpen && UiNavigation.Focused == ads.Card.Close, 600);
        Tap(Key.Enter);
        Reach("the main menu", () => Main.IsOpen && UiNavigation.Focused is { Object.Name: "Play" }, 120);
        afterLesson?.Invoke();
        Tap(Key.Enter);
        Reach("the mode selection", () => ModePanel.IsOpen, 120);
    }

    /// <summary>From the environment selection (the desert focused): the desert, RACE, and the run under way.</summary>
    public void RaceInTheDesert()
    {
        Reach("the environment selection", () => PlacePanel.IsOpen, 120);
        Tap(Key.Enter);
        Assert.Same(PlaceScreen.RaceButton, UiNavigation.Focused);
        Tap(Key.Enter);
        Reach("the run", () => Run.ActiveScene == GameScenes.Driving && SessionController.RunStarted, 900);
    }

    public void Dispose() => Run.Dispose();
}
