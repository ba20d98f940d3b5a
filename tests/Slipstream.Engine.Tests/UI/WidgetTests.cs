/*
 * Drives the interface widgets through UiRig and checks what a user or calling code would observe:
 * values, text, focus, scroll position, raised events and draw commands. Each test builds its
 * widgets in the rig's callback, keeps references to them in locals, then sends input or sets
 * properties and asserts. Positions are screen pixels on the default 1280 by 720 canvas, so
 * expected values follow from the widget's centre and size.
 */
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;

namespace Slipstream.Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// Each case starts from the range 0 to 10 with the value 5, and gives the action, the final
    /// value and the number of Changed events. Raising the bottom counts two: 5 to 2 by the set,
    /// then 2 to 6 by the new minimum. Rounding counts one, because 5 is already whole when
    /// WholeNumbers is switched on.
    /// </summary>
    public static TheoryData<string, Action<Slider>, float, int> SliderCases => new()
    {
        { "a value above the range is clamped to the top", s => s.Value = 15f, 10f, 1 },
        { "a value below the range is clamped to the bottom", s => s.Value = -3f, 0f, 1 },
        { "lowering the top below the value pulls the value down", s => s.Max = 4f, 4f, 1 },
        { "raising the bottom above the value pushes it up", s => { s.Value = 2f; s.Min = 6f; }, 6f, 2 },
        { "not-a-number is ignored", s => s.Value = float.NaN, 5f, 0 },
        { "a silent set clamps and raises nothing", s => s.SetValueSilently(99f), 10f, 0 },
        { "whole numbers round", s => { s.WholeNumbers = true; s.Value = 7.6f; }, 8f, 1 },
    };

    [Theory]
    [MemberData(nameof(SliderCases))]
    public void SliderValuesStayInsideTheRange(string why, Action<Slider> act, float expected, int changes)
    {
        Slider slider = null!;
        using var rig = new UiRig(root => slider = UiRig.Add<Slider>(root, "S", new Vector2(640, 360), new Vector2(400, 40)));
        slider.SetRange(0f, 10f, 5f);
        int seen = 0;
        // Subscribed after SetRange, so the set-up is not counted among the changes.
        slider.Changed += _ => seen++;
        act(slider);
        Assert.True(expected == slider.Value, $"{why}: value {slider.Value}");
        Assert.True(changes == seen, $"{why}: {seen} changes");
        Assert.InRange(slider.Value, slider.Min, slider.Max);
    }

    /// <summary>
    /// The value follows the pointer's absolute place on the track, not the distance dragged.
    /// Ending at x 540 gives (540 - 440) / 400 = 25 %; moving the earlier 100 by the 160 pixels
    /// dragged would have given 60 instead. Ending far past the right edge holds the value at 100.
    /// </summary>
    [Fact]
    public void SliderFollowsADragAndTheArrowKeysWhenFocused()
    {
        Slider slider = null!;
        using var rig = new UiRig(root => slider = UiRig.Add<Slider>(root, "S", new Vector2(640, 360), new Vector2(440, 40)));
        slider.SetRange(0f, 100f, 50f);
        // Knob radius 20: the track runs from x 440 to 840.
        rig.Drag(new Vector2(640, 360), new Vector2(2000, 360));
        Assert.Equal(100f, slider.Value);
        rig.Drag(new Vector2(700, 360), new Vector2(540, 360));
        Assert.Equal(25f, slider.Value, 2);
        Assert.True(slider.IsFocused);
        // One press of the arrow moves the value by 5 on this 0 to 100 range. The drag has already
        // given the slider focus, so no extra click is needed.
        rig.Tap(Key.Left);
        Assert.Equal(20f, slider.Value, 2);
    }

    /// <summary>
    /// Covers both routes to a change: silent calls still enforce one active toggle but log
    /// nothing, while a click reports the toggle going off, then the one coming on, then the group.
    /// </summary>
    [Fact]
    public void ToggleGroupKeepsOneOnAndSilentSetsRaiseNoHandler()
    {
        var toggles = new Toggle[3];
        ToggleGroup group = null!;
        using var rig = new UiRig(root =>
        {
            group = root.AddComponent<ToggleGroup>();
            for (int i = 0; i < 3; i++)
            {
                toggles[i] = UiRig.Add<Toggle>(root, $"T{i}", new Vector2(300 + 200 * i, 360), new Vector2(160, 50));
                toggles[i].Look = ToggleLook.Choice;
                toggles[i].Group = group;
            }
        });
        var log = new List<string>();
        // The copy in n is needed because the handlers would otherwise share the loop variable and
        // all log 3.
        for (int i = 0; i < 3; i++) { int n = i; toggles[i].Changed += on => log.Add($"{n}:{on}"); }
        group.Changed += t => log.Add("group");

        group.SetActiveSilently(1);
        // Turning on toggle 2 directly must also turn off toggle 1, which the group had just made
        // active.
        toggles[2].SetSilently(true);
        Assert.Empty(log);
        Assert.Equal(2, group.ActiveIndex);
        Assert.False(toggles[1].IsOn);

        rig.Click(new Vector2(300, 360));
        Assert.Equal(new[] { "2:False", "0:True", "group" }, log);
        log.Clear();
        rig.Click(new Vector2(300, 360)); // clicking the one that is on keeps it on
        Assert.Empty(log);
        Assert.True(toggles[0].IsOn && group.AnyOn);
    }

    /// <summary>
    /// Follows one field through typing, pasting, editing and assignment from code. The filter
    /// drops characters singly instead of refusing the whole input, and the length limit cuts off
    /// what no longer fits.
    /// </summary>
    [Fact]
    public void InputFieldKeepsToItsFilterAndLengthLimit()
    {
        InputField field = null!;
        using var rig = new UiRig(root => field = UiRig.Add<InputField>(root, "F", new Vector2(640, 360), new Vector2(400, 56)));
        field.Filter = CharacterFilter.Digits;
        field.MaxLength = 4;
        var changes = new List<string>();
        field.Changed += changes.Add;

        rig.Type("12"); // not focused yet: ignored
        Assert.Equal("", field.Text);
        rig.Click(new Vector2(640, 360));
        rig.Type("a1b2");
        // The paste holds the digits 345678; after "12" only two more fit, which gives "1234".
        // Each input raises one change with the resulting text, not one per character.
        rig.Paste("3x\n45678");
        Assert.Equal("1234", field.Text);
        Assert.Equal(new[] { "12", "1234" }, changes);

        int backs = 0;
        UiNavigation.Back += () => backs++;
        // The caret moves from 4 to 3, so Backspace removes the "3" and leaves the caret at 2.
        rig.Tap(Key.Left);
        rig.Tap(Key.Backspace);
        Assert.Equal("124", field.Text);
        Assert.Equal(2, field.Caret);
        Assert.Equal(0, backs); // Backspace edits the text; it only means back outside a field
        rig.Tap(Key.Escape);
        Assert.Equal(1, backs);

        field.Text = "9876543"; // code may set any characters but not exceed the limit
        Assert.Equal("9876", field.Text);
    }

    /// <summary>
    /// Checks that the scroll position stays between 0 and Range, and that a press which turns into
    /// a drag is not also taken as a click on the row beneath it.
    /// </summary>
    [Fact]
    public void ScrollListScrollsByWheelAndDragWithinItsRangeAndADragClicksNothing()
    {
        ScrollList list = null!;
        int clicks = 0;
        using var rig = new UiRig(root =>
        {
            list = UiRig.Add<ScrollList>(root, "List", new Vector2(640, 360), new Vector2(400, 300));
            var content = new SceneObject("Content");
            content.Transform.SetParent(list.Object.Transform, false);
            content.AddComponent<UiRect>();
            content.AddComponent<UiStack>().Spacing = 0;
            for (int i = 0; i < 10; i++)
            {
                var row = new SceneObject($"Row{i}");
                row.Transform.SetParent(content.Transform, false);
                row.AddComponent<UiRect>().Size = new Vector2(0, 100);
                row.AddComponent<Button>().Clicked += () => clicks++;
            }
        });
        rig.Frames(1);
        Assert.Equal(700f, list.Range); // 10 rows of 100 in a 300 view

        // Negative notches scroll down by 60 each, so two give 120. Fifty would give 3000 more and
        // stop at the range of 700.
        rig.Wheel(new Vector2(640, 360), -2);
        Assert.Equal(120f, list.ScrollPosition);
        rig.Wheel(new Vector2(640, 360), -50);
        Assert.Equal(700f, list.ScrollPosition);

        // The content follows the pointer: dragging down by 100 takes the position from 700 back
        // to 600.
        rig.Drag(new Vector2(640, 400), new Vector2(640, 500));
        Assert.Equal(600f, list.ScrollPosition, 1);
        Assert.Equal(0, clicks);
        // The same spot without movement does click, which shows that the drag suppressed the
        // earlier one and that the rows can be hit.
        rig.Click(new Vector2(640, 400));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void NumberLabelsUseTheInvariantCultureAndKeepTheirTextWhenTheShownValueIsUnchanged()
    {
        Label label = null!;
        using var rig = new UiRig(root => label = UiRig.Add<Label>(root, "L", new Vector2(640, 360), new Vector2(400, 40)));
        label.SetNumber(1234567.891, NumberFormat.N0, "+");
        Assert.Equal("+1,234,568", label.Text);
        label.SetNumber(12.3456, NumberFormat.F2, null, " Kms.");
        Assert.Equal("12.35 Kms.", label.Text);
        string before = label.Text;
        // Both 12.3456 and 12.3478 show as 12.35, so the very same string instance must remain;
        // Assert.Same compares references, not characters.
        label.SetNumber(12.3478, NumberFormat.F2, null, " Kms.");
        Assert.Same(before, label.Text);
        rig.Frames(1);
        Assert.Equal(new[] { "12.35 Kms." }, label.Lines);
        // The label's buffer is reused for the next number: it is laid out and drawn afresh.
        label.SetNumber(7, NumberFormat.D2);
        Assert.Equal("07", label.Text);
        rig.Frames(1);
        Assert.Equal(new[] { "07" }, label.Lines);
        // Rounding 9.96 to one decimal carries into a new leading digit, so the text becomes
        // longer than the number suggests.
        label.SetNumber(9.96, NumberFormat.F1);
        Assert.Equal("10.0", label.Text);
        label.SetText("a\nb");
        rig.Frames(1);
        Assert.Equal(new[] { "a", "b" }, label.Lines);
    }

    /// <summary>
    /// At 11 px per glyph "the quick brown" takes 165 px and adding " fox" would need 209, so the
    /// line breaks there. "fox jumps over the" is exactly 18 glyphs, 198 px, and still fits.
    /// </summary>
    [Fact]
    public void WrappedLabelsBreakAtSpacesToFitTheirWidth()
    {
        Label label = null!;
        // The headless measurer gives 0.55 em per glyph: 20 px text fits 18 glyphs in 200 px.
        using var rig = new UiRig(root => label = UiRig.Add<Label>(root, "L", new Vector2(640, 360), new Vector2(200, 200)));
        label.FontSize = 20;
        label.Wrap = true;
        label.Text = "the quick brown fox jumps over the lazy dog";
        rig.Frames(1);
        Assert.Equal(new[] { "the quick brown", "fox jumps over the", "lazy dog" }, label.Lines);
    }

    /// <summary>
    /// Puts a circle straight into the draw list from a late-frame callback, so the test has a
    /// command that comes from no interface element.
    /// </summary>
    private sealed class DirectDrawer : Component
    {
        protected internal override void OnLateFrame()
            => Slipstream.Engine.Hosting.Runtime.Current.UiDrawList.Circle(new Vector2(5, 5), 3, Slipstream.Engine.Rendering.Color.Red);
    }

    /// <summary>
    /// The circle must come first in the list and the panel's rectangle last, since later commands
    /// lie on top. Equal counts after further frames show that old commands are dropped even when
    /// nobody clears the list.
    /// </summary>
    [Fact]
    public void TheDrawListHoldsOneFrameAndKeepsCommandsDrawnBeforeTheInterfaceUnderIt()
    {
        using var rig = new UiRig(root =>
        {
            UiRig.Add<UiImage>(root, "Panel", new Vector2(640, 360), new Vector2(200, 100));
            root.AddComponent<DirectDrawer>();
        });
        UiDrawList list = rig.Host.Runtime.UiDrawList;
        rig.Frames(3);
        int perFrame = list.Count;
        rig.Frames(3);
        Assert.Equal(perFrame, list.Count); // headless: nothing paints, yet the list does not grow
        Assert.Equal(UiCommandKind.Circle, list[0].Kind);
        Assert.Equal(UiCommandKind.FillRect, list[perFrame - 1].Kind);

        list.Clear(); // as a painting backend does after each frame
        rig.Frames(1);
        Assert.Equal(perFrame, list.Count);
    }
}
