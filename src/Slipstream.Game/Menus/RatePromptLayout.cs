/*
 * Builds three dialogs under the results screen's root and connects them to each other and to that
 * screen. Build makes the rating prompt first, because the feedback panel and the new item notice
 * both take a reference to it, and then gives the prompt its feedback panel in return. Each helper
 * creates a dialog, adds or fills the component that runs it, and routes buttons and the Back
 * action to that component's methods. The results screen receives the prompt and its skip button
 * as plain objects, which it raises by switching them on.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// Lays out what the results screen raises besides itself: the rating prompt ("RateUs") with its five stars, the
/// feedback panel over it, and the new car or mode notice ("NotificationPanel").
/// </summary>
public static class RatePromptLayout
{
    /// <summary>The first car on sale in the garage and its price: what the notice offers.</summary>
    public const string OfferedCar = ProfileKeys.CarSports;
    /// <summary>
    /// These figures are written out here, while the mode offer below reads its price from
    /// PriceList.Shared, so a change in that list does not reach this one.
    /// </summary>
    public static readonly Price OfferedCarPrice = new(20_000, 100);

    // A star is only its picture until the pointer or the focus is on it.
    private static readonly UiStyle StarLook = new()
    {
        Normal = Color.FromBytes(0, 0, 0, 0), Hover = UiTheme.PanelLighter, Pressed = UiTheme.PanelLight, Disabled = Color.FromBytes(0, 0, 0, 0),
    };

    /// <summary>
    /// The results screen's own Notice has to be set before this call, since the prompt copies the
    /// reference while it is built. Without it, RateButton has nowhere to report that no page could
    /// be opened.
    /// </summary>
    public static void Build(SceneObject root, ResultsScreen results)
    {
        RatePrompt prompt = Prompt(root, results, out SceneObject skip);
        prompt.Feedback = Feedback(root, prompt);
        results.RatingPrompt = prompt.Object;
        results.SkipRating = skip;
        Notice(root, results, prompt);
    }

    /// <summary>
    /// The skip button comes back through the out parameter because RatePrompt keeps no reference
    /// to it; the results screen is what reveals it.
    /// </summary>
    private static RatePrompt Prompt(SceneObject root, ResultsScreen results, out SceneObject skip)
    {
        MenuDialog d = MenuLayout.Dialog(root, "RateUs", new Vector2(560, 350), GameText.Get("rate.title"), out SceneObject card, UiTheme.Gold.WithAlpha(0.7f));
        RatePrompt prompt = d.Object.AddComponent<RatePrompt>();
        prompt.Notice = results.Notice;
        MenuLayout.Text(card, "Note", GameText.Get("rate.note"), 72, 26, 480);
        for (int i = 0; i < prompt.Stars.Length; i++)
        {
            // A copy for each turn, so that each handler keeps its own star; the loop's i would
            // have moved on to 5, which StarClick ignores.
            int star = i;
            // Offsets run -128, -64, 0, 64, 128, which centres the row; stars 58 wide at steps of
            // 64 leave gaps of 6. The corner radius of 29 is half the width, so the hover
            // background is a circle.
            Button b = Button(card, "Star" + i, "", UiAnchor.Top, new Vector2(-128 + i * 64, 108), new Vector2(58, 58), StarLook);
            b.Rect.Pivot = new Vector2(0.5f, 0f);
            b.CornerRadius = 29f;
            b.Clicked += () => prompt.StarClick(star);
            // The button and its picture must go in under the same index: OnFrame reads hover and
            // focus from StarButtons and colours Stars up to that position.
            prompt.StarButtons[i] = b;
            prompt.Stars[i] = Icon(b.Object, "Icon", UiIcon.Star, UiAnchor.Center, Vector2.Zero, 46, UiTheme.TextDim);
            prompt.Stars[i]!.Rect.Pivot = new Vector2(0.5f);
        }
        Button feedback = Button(card, "GiveFeedback", GameText.Get("rate.give_feedback"), UiAnchor.Top, new Vector2(0, 186), new Vector2(260, 44), UiStyle.Quiet(), fontSize: UiTheme.SmallSize + 1);
        feedback.Clicked += prompt.GiveFeedbackButton;
        MenuLayout.DialogButton(card, "Rate", GameText.Get("rate.rate"), -110, UiStyle.Accent(), prompt.RateButton);
        MenuLayout.DialogButton(card, "Later", GameText.Get("rate.later"), 110, UiStyle.Quiet(), prompt.LaterButton);
        Button close = Button(card, "Skip", "X", UiAnchor.TopRight, new Vector2(-12, 12), new Vector2(40, 40), UiStyle.Quiet());
        close.Rect.Pivot = new Vector2(1f, 0f);
        // Skipping records DoneRating in the profile, which the Later button does not, so the two
        // must not be swapped.
        close.Clicked += prompt.DontRate;
        close.Object.SetActive(false);
        skip = close.Object;
        // Found by the object name given to the button above. If the two names drift apart the
        // search yields null, and the prompt opens without moving the focus.
        d.Modal.FirstFocus = card.Transform.Find("Later")?.Object.GetComponent<Button>();
        // Back counts as Later, not as a skip, so leaving the prompt this way does not end the
        // asking.
        d.Modal.OnBack = () =>
        {
            prompt.LaterButton();
            return true;
        };
        return prompt;
    }

    private static FeedbackPanel Feedback(SceneObject root, RatePrompt prompt)
    {
        MenuDialog d = MenuLayout.Dialog(root, "FeedbackPanel", new Vector2(620, 360), GameText.Get("feedback.title"), out SceneObject card);
        FeedbackPanel panel = d.Object.AddComponent<FeedbackPanel>();
        panel.Dialog = d;
        panel.Prompt = prompt;
        MenuLayout.Text(card, "Note", GameText.Get("feedback.note"), 72, 50, 540);
        InputField field = Input(card, "Text", UiAnchor.Top, new Vector2(0, 132), new Vector2(540, 56), FeedbackPanel.Placeholder);
        // The field stops at the longest body a mail takes, so the limit is met while typing.
        field.MaxLength = Services.MailText.MaxBody;
        // Submitting from the field does the same as the Send button. The text passed along is
        // ignored, as the panel holds the field itself.
        field.Submitted += _ => panel.SendEmail();
        panel.Field = field;
        Label status = Label(card, "Status", "", UiAnchor.Top, new Vector2(0, 196), new Vector2(560, 56), UiTheme.SmallSize + 1, TextAlign.Center, UiTheme.TextDim);
        status.Wrap = true;
        panel.Status = status;
        panel.SendButton = MenuLayout.DialogButton(card, "Send", GameText.Get("feedback.send"), -110, UiStyle.Accent(), panel.SendEmail);
        panel.CloseButton = MenuLayout.DialogButton(card, "Close", GameText.Get("common.close"), 110, UiStyle.Quiet(), panel.Close);
        d.Modal.FirstFocus = field;
        // Back has a method of its own on the panel, apart from the Close button's.
        d.Modal.OnBack = () =>
        {
            panel.Back();
            return true;
        };
        return panel;
    }

    private static void Notice(SceneObject root, ResultsScreen results, RatePrompt prompt)
    {
        // The component sits on a holder around the dialog, unlike the other two, which sit on the
        // dialog's own object. Switching the dialog off therefore leaves the notice active.
        SceneObject holder = Filling(root, "NewItemNotice");
        NewItemNotice notice = holder.AddComponent<NewItemNotice>();
        notice.Results = results;
        notice.Prompt = prompt;
        notice.CarName = OfferedCar;
        // Each offer pairs a price with the profile key that belongs to the item, here the one for
        // owning the car.
        notice.CarOffer = (OfferedCarPrice, ProfileKeys.CarOwned(OfferedCar));
        notice.ModeOffer = (PriceList.Shared.PoliceChase, ProfileKeys.PoliceChaseModeUnlock);

        // The heading and text start empty because the same dialog serves the car and the mode;
        // the notice gets both labels to word them.
        MenuDialog d = MenuLayout.Dialog(holder, "NotificationPanel", new Vector2(580, 300), "", out SceneObject card);
        notice.Dialog = d;
        notice.Heading = d.Heading;
        notice.Text = MenuLayout.Text(card, "Text", "", 80, 80, 500);
        d.Modal.FirstFocus = MenuLayout.DialogButton(card, "Ok", GameText.Get("common.ok"), 150, UiStyle.Quiet(), notice.OkayButton, 200f);
        // This button and the next take the same place, -100 with a width of 260, so only one may
        // be visible at a time. The notice gets their objects rather than the buttons so that it
        // can switch them.
        notice.GarageButton = MenuLayout.DialogButton(card, "Garage", GameText.Get("menu.main.garage"), -100, UiStyle.Accent(), notice.GarageButtonPressed, 260f).Object;
        notice.ModeButton = MenuLayout.DialogButton(card, "ModeSelection", GameText.Get("new_item.mode_selection"), -100, UiStyle.Accent(), notice.ModeSelectionButton, 260f).Object;
        // Back does just what Ok does, so both ways out of the notice go through OkayButton.
        d.Modal.OnBack = () =>
        {
            notice.OkayButton();
            return true;
        };
    }
}
