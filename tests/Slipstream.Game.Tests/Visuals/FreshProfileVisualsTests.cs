using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Traffic;

using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Visuals;

public sealed class FreshProfileVisualsTests
{
    /// <summary>
    /// A first launch: the autopilot takes the guided lesson to the main menu, then keys alone choose PLAY, ENDLESS, the
    /// desert and RACE, as a new player would. In that first endless run the traffic the pool places ahead grows in,
    /// the driving buttons stay hidden while the keys drive, and a click on the brake shows them, each with its key.
    /// </summary>
    [Fact]
    public void AfterTheLessonAndTheMenusByKeysTheFirstEndlessRunGrowsItsTrafficInAndShowsButtonsOnlyForThePointer()
    {
        using GameRun run = GameRun.Scene();
        var pilot = new Autopilot();
        run.Script = pilot.Drive;
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.MainMenu, 8000), "the lesson did not end in the main menu");
        run.Script = null;
        // The first menu visit: the offered name, the avatar, the welcome, the sponsor card the lesson's end asked for,
        // then PLAY, ENDLESS, the desert and RACE.
        Func<bool>[] steps =
        [
            () => Top.NameStep is { IsShown: true },
            () => Top.AvatarStep is { IsShown: true },
            () => Top.Welcome!.Dialog is { IsShown: true },
            () => ((LocalAdProvider)AdManager.Current!.Provider).Card is { IsOpen: true } card && UiNavigation.Focused == card.Close,
            () => Main.IsOpen && UiNavigation.Focused is { Object.Name: "Play" },
            () => ModePanel.IsOpen,
            () => PlacePanel.IsOpen,
            () => UiNavigation.Focused == PlaceScreen.RaceButton,
        ];
        for (int i = 0; i < steps.Length; i++)
        {
            Assert.True(run.UntilFrames(steps[i], 600), $"the menus stopped before step {i + 1}");
            run.Tap(Key.Enter);
        }
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && SessionController.RunStarted && TrafficPool.Current is { Running: true }, 1500),
            "the keys did not lead into an endless run with traffic");

        run.Script = pilot.Drive;
        List<TrafficCar> cars = TrafficPool.Current!.Cars;
        bool grewIn = run.UntilFrames(() => cars.Any(c => c.Object.ActiveInHierarchy && c.Grown is > 0f and < 0.5f), 1200);
        Assert.True(grewIn, "no car the pool placed was seen growing in");

        var buttons = new List<Button>();
        Engine.Scenes.Scene.FindAll(buttons);
        Button brake = buttons.Single(b => b.Object.Name == "BrakeButton");
        Assert.Equal(0f, brake.Rect.Alpha);
        run.Script = null;
        run.Click(brake);
        run.Frames(2);
        Assert.Equal(1f, brake.Rect.Alpha);
        DrivingButtons view = brake.Object.Transform.Parent!.Object.GetComponent<DrivingButtons>()!;
        Assert.Equal("↓", view.HintOf(brake)!.Text);
    }
}
