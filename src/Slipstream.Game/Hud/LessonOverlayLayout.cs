/*
 * Creates the guided lesson's interface tree and hands the pieces that change later to a
 * LessonOverlay, which shows, hides, animates and rewrites them. Build adds the layers from back
 * to front, the dimmer first and the skip question last, and calls Hold for each on-screen
 * control. Lesson buttons drive DrivingInput directly, while the skip controls report to the
 * GuidedLesson. Button panels, prompt, congratulation and question start inactive, and the key
 * captions start empty. LessonOverlay.Begin then picks the scheme, Ask reveals the pieces and
 * RefreshKeys fills in the captions.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>
/// Lays out the guided lesson's overlay on the session's lesson panel: the dimmer, a panel of lesson buttons per
/// control scheme (where the driving buttons sit in a normal run), the prompt under the score, the congratulation,
/// the skip button and the skip question.
/// </summary>
public static class LessonOverlayLayout
{
    /// <summary>
    /// Stretches the root over its parent, reusing a UiRect if there is one, and returns the
    /// overlay with its references set. Each call adds a new set of children, so call it once per
    /// root.
    /// </summary>
    public static LessonOverlay Build(SceneObject root, GuidedLesson lesson, DrivingInput input)
    {
        (root.GetComponent<UiRect>() ?? root.AddComponent<UiRect>()).Fill();
        LessonOverlay o = root.AddComponent<LessonOverlay>();

        // Added before its siblings so that they draw over it. It starts transparent because
        // SetDim changes only the alpha, up to DeepestDim, and it lets the pointer through so the
        // controls behind stay usable.
        UiImage dimmer = Filling(root, "Dimmer").AddComponent<UiImage>();
        dimmer.Color = Color.Black.WithAlpha(0f);
        dimmer.BlocksPointer = false;
        o.Dimmer = dimmer;

        // The lesson buttons of each scheme, by lesson: buttons steer, brake and boost; tilt steers by tilting; swipe
        // steers by holding a side of the screen and has no nitrous button.
        var panels = new SceneObject?[3];
        // The first index is the control scheme and the second is the numeric value of
        // GuidedLesson.Step, which LessonOverlay casts to find a button. The slots must keep that
        // order: right, left, brake, boost. A null slot means the lesson is taught by the prompt
        // alone, so tilt (1) fills only slots 2 and 3.
        var buttons = new LessonOverlay.LessonButton?[3][];
        for (int scheme = 0; scheme < 3; scheme++)
        {
            SceneObject panel = Filling(root, "LessonButtons" + scheme);
            var set = new LessonOverlay.LessonButton?[4];
            if (scheme == 0)
            {
                set[0] = Hold(panel, "RightArrow", UiIcon.ArrowRight, "", UiAnchor.BottomLeft, new Vector2(170, -30), new Vector2(120, 120), input.RightPress, input.RightRelease);
                set[1] = Hold(panel, "LeftArrow", UiIcon.ArrowLeft, "", UiAnchor.BottomLeft, new Vector2(30, -30), new Vector2(120, 120), input.LeftPress, input.LeftRelease);
            }
            set[2] = Hold(panel, "BrakeButton", UiIcon.ArrowDown, GameText.Get("controls.brake"), UiAnchor.BottomRight, new Vector2(-30, -30), new Vector2(170, 120), input.BrakePress, input.BrakeRelease);
            // The brake button reaches 150 units above the bottom edge and this one starts at 180.
            // The gap leaves room for the brake's key chip, which sticks out 15 above its button.
            if (scheme != 2)
                set[3] = Hold(panel, "NosButton", UiIcon.ArrowUp, GameText.Get("controls.nitro"), UiAnchor.BottomRight, new Vector2(-30, -180), new Vector2(170, 90), input.NitrousPress, input.NitrousRelease);
            panel.SetActive(false);
            panels[scheme] = panel;
            buttons[scheme] = set;
        }
        o.SchemePanels = panels;
        o.Buttons = buttons;

        // Under the score and above the road, so the lesson's car stays in sight below it.
        UiImage card = Panel(root, "Prompt", UiAnchor.Top, new Vector2(0, 114), new Vector2(620, 122), UiTheme.Panel.WithAlpha(0.9f), 16);
        card.BorderColor = UiTheme.Accent.WithAlpha(0.75f);
        card.BorderWidth = 1.5f;
        card.BlocksPointer = false;
        // ShowPrompt fades this group in, so without it the prompt would only scale.
        card.Object.AddComponent<CanvasGroup>().BlocksPointer = false;
        o.PromptStep = Label(card.Object, "Step", "", UiAnchor.Top, new Vector2(0, 10), new Vector2(580, 20), UiTheme.SmallSize, TextAlign.Center, UiTheme.Accent);
        o.PromptHeading = HudBuilder.Heading(card.Object, "Heading", "", UiAnchor.Top, new Vector2(0, 28), new Vector2(580, 48), 40f, UiTheme.Text);
        o.PromptBody = Label(card.Object, "Body", "", UiAnchor.Top, new Vector2(0, 80), new Vector2(580, 32), UiTheme.BodySize, TextAlign.Center, UiTheme.Text);
        // Must start inactive: ShowPrompt returns early when the prompt is already active, which
        // would skip its entrance.
        card.Object.SetActive(false);
        o.Prompt = card.Object;

        UiImage well = Panel(root, "Congratulation", UiAnchor.Center, new Vector2(0, -40), new Vector2(600, 220), UiTheme.Panel.WithAlpha(0.94f), 18);
        // Congratulate scales the card up from half size, and the centred pivot makes it grow from
        // its middle.
        well.Rect.Pivot = new Vector2(0.5f);
        well.BorderColor = UiTheme.Gold.WithAlpha(0.8f);
        well.BorderWidth = 2f;
        well.Object.AddComponent<CanvasGroup>();
        Icon(well.Object, "Star", UiIcon.Star, UiAnchor.Top, new Vector2(0, 20), 56, UiTheme.Gold);
        HudBuilder.Heading(well.Object, "Heading", GameText.Get("lesson.well_done"), UiAnchor.Top, new Vector2(0, 82), new Vector2(560, 56), 46f, UiTheme.Gold);
        Label(well.Object, "Body", GameText.Get("lesson.done_note"), UiAnchor.Top, new Vector2(0, 148), new Vector2(560, 34), UiTheme.BodySize, TextAlign.Center, UiTheme.Text);
        well.Object.SetActive(false);
        o.Congratulation = well.Object;

        SceneObject skip = Node(root, "SkipLesson", UiAnchor.TopRight, new Vector2(-24, 104), new Vector2(250, 42));
        Button skipButton = skip.AddComponent<Button>();
        skipButton.Style = UiStyle.Quiet();
        skipButton.Focusable = false; // the arrow keys steer; the pause key reaches it anyway
        skipButton.Clicked += () => lesson.OfferSkip(byKey: false);
        Caption(skip, GameText.Get("lesson.skip"), UiTheme.SmallSize + 2, TextAlign.Left, 18);
        o.SkipKeys = Label(skip, "Keys", "", UiAnchor.Right, new Vector2(-16, 0), new Vector2(100, 26), UiTheme.SmallSize, TextAlign.Right, UiTheme.TextDim);
        o.SkipBar = skip;

        SceneObject question = Filling(root, "SkipQuestion");
        UiModal modal = question.AddComponent<UiModal>();
        // Going back counts as answering No, so leaving the question never skips the lesson.
        modal.OnBack = () => { lesson.KeepLearning(); return true; };
        UiImage box = HudBuilder.Card(question, "SkipCard", new Vector2(560, 250), UiTheme.Accent.WithAlpha(0.6f));
        HudBuilder.Heading(box.Object, "Heading", GameText.Get("lesson.skip.title"), UiAnchor.Top, new Vector2(0, 28), new Vector2(500, 50), 40f, UiTheme.Text);
        Label(box.Object, "Body", GameText.Get("lesson.skip.note"), UiAnchor.Top, new Vector2(0, 92), new Vector2(500, 30), UiTheme.SmallSize + 2, TextAlign.Center, UiTheme.TextDim);
        Button yes = Button(box.Object, "Yes", GameText.Get("common.yes"), UiAnchor.Bottom, new Vector2(-120, -30), new Vector2(210, 62), UiStyle.Accent(), UiIcon.Check, 24f);
        Button no = Button(box.Object, "No", GameText.Get("common.no"), UiAnchor.Bottom, new Vector2(120, -30), new Vector2(210, 62), UiStyle.Quiet(), UiIcon.ArrowLeft, 24f);
        yes.Clicked += lesson.Skip;
        no.Clicked += lesson.KeepLearning;
        // Confirming without moving the focus keeps the lesson running.
        modal.FirstFocus = no;
        o.KeepLearningButton = no;
        question.SetActive(false);
        o.SkipQuestion = question;
        return o;
    }

    /// <summary>A lesson button pressing the input manager's handlers, with a key chip on its top edge and a halo.</summary>
    private static LessonOverlay.LessonButton Hold(SceneObject panel, string name, UiIcon icon, string text, Vector2 anchor, Vector2 offset, Vector2 size, Action press, Action release)
    {
        Button b = Button(panel, name, text, anchor, offset, size, UiStyle.Accent(), icon, 24f);
        b.Focusable = false; // the arrow keys steer; they must not walk a focus ring over the controls
        // Press and release are wired separately instead of using Clicked, so a control stays
        // applied for as long as the button is held.
        b.PointerPressed += press;
        b.PointerReleased += release;
        b.Rect.Pivot = new Vector2(0.5f);
        // Moving the pivot to the centre would shift the button, so the offset is corrected by the
        // distance from anchor to centre. With a left anchor (x 0), offset 170 and width 120 give
        // 170 + 0.5 * 120 = 230; with a right anchor (x 1), -30 and 170 give -115. The centred
        // pivot lets the pop-up and pulse scale the button in place.
        b.Rect.Offset = offset + (new Vector2(0.5f) - anchor) * size;

        UiImage halo = Filling(b.Object, "Halo", -7f).AddComponent<UiImage>();
        halo.Color = Color.Clear;
        halo.CornerRadius = UiTheme.CornerRadius + 6f;
        // Invisible until PulseAskedButton swings the alpha between 0.3 and 1 for the lesson being
        // asked; Learned sets it back to 0.
        halo.BorderColor = UiTheme.Accent.WithAlpha(0f);
        halo.BorderWidth = 4f;
        halo.BlocksPointer = false;

        // The chip stays 8 units clear of each side and is at most 96 wide: a 120 wide button
        // would allow 104, so it gets 96.
        UiImage chip = Panel(b.Object, "KeyChip", UiAnchor.Top, Vector2.Zero, new Vector2(Math.Min(size.X - 16f, 96f), 30), UiTheme.Panel.WithAlpha(0.95f), 8);
        chip.Rect.Pivot = new Vector2(0.5f);
        chip.BorderColor = UiTheme.Border;
        chip.BorderWidth = 1f;
        chip.BlocksPointer = false;
        Label keys = Label(chip.Object, "Keys", "", UiAnchor.Center, Vector2.Zero, chip.Rect.Size, UiTheme.SmallSize + 4, TextAlign.Center, UiTheme.Text);
        keys.Rect.Pivot = new Vector2(0.5f);
        return new LessonOverlay.LessonButton(b, keys, halo);
    }
}
