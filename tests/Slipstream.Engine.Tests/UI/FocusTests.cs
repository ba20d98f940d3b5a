/*
 * Drives keyboard, gamepad and mouse input through a UI test rig and checks which control has
 * focus, whether the focus ring shows, and who handles "back". Grid builds the buttons for the
 * movement tests and records their clicks, so a test can tell moving focus from pressing a
 * control. The back test builds its own menu and modal dialog. Focus is read from the static
 * UiNavigation after each input.
 */
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;

namespace Slipstream.Engine.Tests.UI;

public sealed class FocusTests
{
    /// <summary>Buttons in a 3 x 2 grid named by column and row (A1 B1 C1 / A2 B2 C2), the middle bottom one switched off.</summary>
    private static UiRig Grid(List<string> clicks)
        => new(root =>
        {
            string[] cols = ["A", "B", "C"];
            for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
            {
                string name = $"{cols[col]}{row + 1}";
                // The steps of 240 and 150 put A1 at (400, 250) and C2 at (880, 400), which is the
                // point the mouse test clicks.
                Button b = UiRig.Add<Button>(root, name, new Vector2(400 + 240 * col, 250 + 150 * row), new Vector2(200, 80));
                b.Clicked += () => clicks.Add(name);
                if (name == "B2") b.Interactable = false;
            }
        });

    /// <summary>
    /// The first arrow only gives focus and does not move it. So Down, Down, Right goes to A1, then
    /// A2, then past the disabled B2 to C2.
    /// </summary>
    public static TheoryData<string, Key[], string> Paths => new()
    {
        { "the first arrow focuses the top-left control", [Key.Down], "A1" },
        { "right moves along the row", [Key.Down, Key.Right, Key.Right], "C1" },
        { "the row ends: focus stays", [Key.Down, Key.Right, Key.Right, Key.Right], "C1" },
        { "down goes to the control below", [Key.Down, Key.Right, Key.Right, Key.Down], "C2" },
        { "a disabled control is skipped", [Key.Down, Key.Down, Key.Right], "C2" },
        { "up and left come back", [Key.Down, Key.Right, Key.Right, Key.Down, Key.Up, Key.Left], "B1" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void ArrowsMoveFocusToTheNearestControlInThatDirection(string why, Key[] keys, string expected)
    {
        var clicks = new List<string>();
        using UiRig rig = Grid(clicks);
        foreach (Key k in keys) rig.Tap(k);
        Assert.True(expected == UiNavigation.Focused?.Name, $"{why}: focused {UiNavigation.Focused?.Name}");
        Assert.True(UiNavigation.FocusVisible);
        // Enter presses whatever has focus. The single entry in the list also shows that the
        // arrows themselves clicked nothing.
        rig.Tap(Key.Enter);
        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void PadAndMouseMixAndTheMouseHidesTheFocusRing()
    {
        var clicks = new List<string>();
        using UiRig rig = Grid(clicks);
        // With nothing focused, the first press lands on A1 and the second moves on to B1.
        rig.Tap(PadButton.DpadRight);
        rig.Tap(PadButton.DpadRight);
        Assert.Equal("B1", UiNavigation.Focused?.Name);
        rig.Tap(PadButton.A);
        rig.Click(new Vector2(880, 400));
        Assert.Equal(new[] { "B1", "C2" }, clicks);
        Assert.Equal("C2", UiNavigation.Focused?.Name);
        Assert.False(UiNavigation.FocusVisible);
        rig.Tap(Key.Left); // skips the disabled B2
        Assert.Equal("A2", UiNavigation.Focused?.Name);
    }

    [Fact]
    public void BackGoesToTheTopModalThenTheNewestLiveHandlerThenTheEvent()
    {
        var log = new List<string>();
        // Assigned inside the rig's build callback; null! only quiets the compiler until then.
        SceneObject dialog = null!, menu = null!;
        using var rig = new UiRig(root =>
        {
            menu = UiRig.Rect(root, "Menu", new Vector2(640, 360), new Vector2(1280, 720)).Object;
            UiRig.Add<Button>(menu, "Play", new Vector2(640, 200), new Vector2(200, 80));
            dialog = UiRig.Rect(root, "Dialog", new Vector2(640, 360), new Vector2(500, 300)).Object;
            dialog.AddComponent<UiModal>();
            UiRig.Add<Button>(dialog, "Yes", new Vector2(150, 150), new Vector2(160, 70));
            UiRig.Add<Button>(dialog, "No", new Vector2(350, 150), new Vector2(160, 70));
            dialog.SetActive(false);
        });
        UiNavigation.Back += () => log.Add("event");
        var owner = menu.AddComponent<Probe>();
        // The handler belongs to a component and returns true to say that it dealt with the press,
        // so the event after it is not raised.
        UiNavigation.PushBackHandler(owner, () => { log.Add("menu"); return true; });

        rig.Tap(Key.Down);
        Assert.Equal("Play", UiNavigation.Focused?.Name);
        // Play still has focus at this point. The modal must take focus over and remember it,
        // because closing returns to Play.
        dialog.SetActive(true);
        rig.Frames(1);
        Assert.Equal("Yes", UiNavigation.Focused?.Name); // opening by keys focuses inside the modal
        rig.Tap(Key.Up);
        rig.Tap(Key.Right);
        Assert.Equal("No", UiNavigation.Focused?.Name); // focus cannot leave the modal

        rig.Tap(Key.Escape);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal("Play", UiNavigation.Focused?.Name); // and comes back where it was
        // The modal used up the Escape press, so neither the menu handler nor the event saw it.
        Assert.Empty(log);

        rig.Tap(PadButton.B);
        rig.Tap(Key.Backspace);
        // Disabling the owner silences its handler without removing it. The next press falls
        // through to the event, which gives the third entry in the log.
        owner.Enabled = false;
        rig.Tap(Key.Escape);
        Assert.Equal(new[] { "menu", "menu", "event" }, log);
    }

    private sealed class Probe : Component { }
}
