using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Visuals;

public sealed class DrivingButtonsTests
{
    private static List<Button> AllButtons(bool includeInactive)
    {
        var all = new List<Button>();
        Engine.Scenes.Scene.FindAll(all, includeInactive);
        return all;
    }

    /// <summary>The driving buttons shown by the layout (the pause button apart).</summary>
    private static Button[] ShownDrivingButtons()
        => AllButtons(false).Where(b => b.Object.Name != "PauseButton" && b.Object.Transform.Parent?.Object.Name == "ControlsChild").ToArray();

    private static Button Named(string name) => AllButtons(true).First(b => b.Object.Name == name);

    /// <summary>
    /// An endless run on the default layout: one brake and one nitrous button, none seen while the keys drive; a click
    /// on the brake shows them all with their keys named, a rebinding renames the brake at once, and the next driving
    /// key hides them again.
    /// </summary>
    [Fact]
    public void TheButtonsShowOnlyWhileThePointerDrivesOnePerActionEachNamingItsBoundKey()
    {
        using GameRun run = GameRun.Driving();
        Assert.True(run.Until(() => SessionController.RunStarted && Named("BrakeButton").Object.ActiveInHierarchy, 10f));
        run.Frames(2);

        Button[] shown = ShownDrivingButtons();
        Assert.Single(shown, b => b.Label?.Text == "BRAKE");
        Assert.Single(shown, b => b.Label?.Text == "NITRO");

        run.Hold(Key.Up);
        run.Frames(5);
        Assert.All(shown, b => Assert.Equal(0f, b.Rect.Alpha));

        Button brake = Named("BrakeButton");
        run.Click(brake);
        run.Frames(2);
        Assert.All(shown, b => Assert.Equal(1f, b.Rect.Alpha));
        DrivingButtons view = brake.Object.Transform.Parent!.Object.GetComponent<DrivingButtons>()!;
        Assert.True(view.PointerDrives);
        Assert.Equal("↓", view.HintOf(brake)!.Text);
        Assert.Equal("N", view.HintOf(Named("NosButton"))!.Text);
        Assert.Equal("←", view.HintOf(Named("LeftArrow"))!.Text);

        Controls.Bindings.Unbind(InputBindings.Brake);
        Controls.Bindings.Bind(InputBindings.Brake, Key.B);
        run.Frames(1);
        Assert.Equal("B", view.HintOf(brake)!.Text);

        run.Press(Key.Left);
        run.Frames(2);
        Assert.False(view.PointerDrives);
        Assert.All(shown, b => Assert.Equal(0f, b.Rect.Alpha));
    }
}
