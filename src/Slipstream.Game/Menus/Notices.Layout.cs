/*
 * Builds the notice cards and connects them to the Notices component, whose other half decides
 * when each is shown. Place makes a canvas, one layer with a fade group and a modal, and a centred
 * card for each notice number, all hidden at first. The component sits on the canvas root rather
 * than on the layer, so it keeps getting frames while the layer is off. Cards, first buttons and
 * text labels are handed over by notice number or by field, and Show later switches on one card at
 * a time.
 */
using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

public sealed partial class Notices
{
    public const int SortOrder = 500;
    private static readonly Vector2 CardSize = new(600, 300);
    /// <summary>
    /// The larger size goes to notices with a list or a longer explanation.
    /// </summary>
    private static readonly Vector2 ListCardSize = new(660, 380);

    /// <summary>
    /// Places the notices over the main menu (or, with <paramref name="profileOnly"/>, the start-up splash) on a canvas
    /// of their own (above the menu, below the loading screen). Back (Esc, pad B) or any of the buttons closes a notice;
    /// on the profile-in-use notice Back plays on, as Play anyway does.
    /// </summary>
    public static Notices Place(bool profileOnly = false)
    {
        Canvas canvas = Canvas("Notices", SortOrder);
        SceneObject root = canvas.Object;
        SceneObject layer = Filling(root, "notificationpanel");
        // Show looks up this group and the modal on the layer: the group carries the fade-in and
        // the modal receives the first button.
        layer.AddComponent<CanvasGroup>();
        UiModal modal = layer.AddComponent<UiModal>();

        // Sized by the highest notice number, 6, giving seven slots. A notice numbered above it
        // must take its place here, or the assignment runs out of range.
        var children = new SceneObject?[SaveProblemNotice + 1];
        Button ok;

        children[NoInternetNotice] = Card(layer, "NoInternet", CardSize, UiTheme.Danger, GameText.Get("notice.no_internet.title"),
            GameText.Get("notice.no_internet.text"), out Label _);
        ok = CardButton(children[NoInternetNotice]!, "Ok", GameText.Get("common.ok"), UiStyle.Accent(), 0f);

        children[EnvironmentNotice] = Card(layer, "EnvironmentAffordable", CardSize, UiTheme.Gold, GameText.Get("notice.environment.title"),
            GameText.Get("notice.environment.text"), out Label _);
        Button envOk = CardButton(children[EnvironmentNotice]!, "Ok", GameText.Get("common.ok"), UiStyle.Accent(), 0f);

        children[WhatsNewNotice] = Card(layer, "WhatsNew", ListCardSize, UiTheme.Accent, GameText.Get("notice.whats_new.title"), GameText.Get("notice.whats_new.text"), out Label list);
        // Card centres its text; a list reads better from the left.
        list.Align = TextAlign.Left;
        Button whatsNewOk = CardButton(children[WhatsNewNotice]!, "Ok", GameText.Get("common.got_it"), UiStyle.Accent(), 0f);

        // The body starts empty because OnCreated fills in the newest and installed version
        // numbers.
        children[UpdateNotice] = Card(layer, "UpdateAvailable", CardSize, UiTheme.Success, GameText.Get("notice.update.title"), "", out Label updateText);
        // Buttons are 170 wide, so centres 190 apart leave gaps of 20, and the three span 550 of
        // the card's 600.
        Button update = CardButton(children[UpdateNotice]!, "Update", GameText.Get("notice.update.update"), UiStyle.Accent(), -190f);
        Button later = CardButton(children[UpdateNotice]!, "Later", GameText.Get("notice.update.later"), UiStyle.Quiet(), 0f);
        Button close = CardButton(children[UpdateNotice]!, "CloseGame", GameText.Get("notice.update.close_game"), UiStyle.Danger(), 190f);

        // The text stays empty until ShowProfileNotice writes the reason, just before showing the
        // card.
        children[ProfileInUseNotice] = Card(layer, "ProfileInUse", ListCardSize, UiTheme.Danger, GameText.Get("notice.profile_in_use.title"), "", out Label inUseText);
        Button quit = CardButton(children[ProfileInUseNotice]!, "Quit", GameText.Get("common.quit"), UiStyle.Danger(), -100f);
        Button playAnyway = CardButton(children[ProfileInUseNotice]!, "PlayAnyway", GameText.Get("notice.profile_in_use.play_anyway"), UiStyle.Quiet(), 100f);

        children[ProfileNotice] = Card(layer, "Profile", ListCardSize, UiTheme.Gold, GameText.Get("notice.profile.title"), "", out Label profileText);
        Button profileOk = CardButton(children[ProfileNotice]!, "Ok", GameText.Get("common.ok"), UiStyle.Accent(), 0f);

        // OnFrame writes the current save problem into this label before each showing.
        children[SaveProblemNotice] = Card(layer, "SaveProblem", ListCardSize, UiTheme.Danger, GameText.Get("notice.save_problem.title"), "", out Label saveProblemText);
        Button saveProblemOk = CardButton(children[SaveProblemNotice]!, "Ok", GameText.Get("common.ok"), UiStyle.Accent(), 0f);

        foreach (SceneObject? child in children) child?.SetActive(false);
        layer.SetActive(false);

        AudioSource sound = root.AddComponent<AudioSource>();
        // The fields are set in the callback rather than after the call because OnCreated already
        // uses UpdateText and UpdateButton.
        Notices notices = root.AddComponent<Notices>(n =>
        {
            n.Layer = layer;
            n.Children = children;
            // The order must follow the notice numbers, since Show indexes this array with them.
            // Slot 3 is Later and slot 4 is Play anyway, so pressing Enter straight away neither
            // opens the store page nor quits the game.
            n.FirstButtons = [ok, envOk, whatsNewOk, later, playAnyway, profileOk, saveProblemOk];
            n.ShowSound = sound;
            n.UpdateText = updateText;
            // The object, not the button, is kept so that OnCreated can hide it when no valid
            // store page is configured.
            n.UpdateButton = update.Object;
            n.ProfileInUseText = inUseText;
            n.ProfileText = profileText;
            n.SaveProblemText = saveProblemText;
            n.ProfileOnly = profileOnly;
        });
        // The handlers are attached last because they need the finished component.
        modal.OnBack = () => { notices.CloseNotification(); return true; };
        ok.Clicked += notices.CloseNotification;
        envOk.Clicked += notices.CloseNotification;
        whatsNewOk.Clicked += notices.CloseNotification;
        later.Clicked += notices.CloseNotification;
        update.Clicked += notices.UpdateButtonPressed;
        close.Clicked += notices.CloseGame;
        quit.Clicked += notices.CloseGame;
        playAnyway.Clicked += notices.CloseNotification;
        profileOk.Clicked += notices.CloseNotification;
        saveProblemOk.Clicked += notices.CloseNotification;
        return notices;
    }

    /// <summary>
    /// Cards share the centre of the layer and would cover one another, hence the single active
    /// card. The body's height is what is left after 84 above and 96 below: 120 on a 300 high card,
    /// 200 on a 380 high one.
    /// </summary>
    private static SceneObject Card(SceneObject layer, string name, Vector2 size, Color tint, string heading, string text, out Label body)
    {
        UiImage card = Panel(layer, name, UiAnchor.Center, Vector2.Zero, size, UiTheme.Panel.WithAlpha(0.96f), 16f);
        card.Rect.Pivot = new Vector2(0.5f);
        card.BorderColor = tint.WithAlpha(0.6f);
        card.BorderWidth = 1.5f;
        // Inset by 16 on each side, the same as the card's corner value, to keep the stripe off
        // the rounded corners.
        Panel(card.Object, "Stripe", UiAnchor.Top, new Vector2(0, 0), new Vector2(size.X - 32f, 5), tint, 2.5f).Rect.Pivot = new Vector2(0.5f, 0f);
        Label title = Label(card.Object, "Heading", heading, UiAnchor.Top, new Vector2(0, 28), new Vector2(size.X - 60f, 44), 32f, TextAlign.Center);
        title.Rect.Pivot = new Vector2(0.5f, 0f);
        // The text fills the space between the heading and the buttons.
        body = Label(card.Object, "Text", text, UiAnchor.Top, new Vector2(0, 84), new Vector2(size.X - 70f, size.Y - 84f - 96f), UiTheme.BodySize - 2f, TextAlign.Center, UiTheme.TextDim);
        body.Rect.Pivot = new Vector2(0.5f, 0f);
        body.VerticalAlign = VerticalAlign.Top;
        body.Wrap = true;
        return card.Object;
    }

    /// <summary>
    /// Places a button by its horizontal centre, x, measured from the middle of the card.
    /// </summary>
    private static Button CardButton(SceneObject card, string name, string text, UiStyle style, float x)
    {
        Button b = Button(card, name, text, UiAnchor.Bottom, new Vector2(x, -26), new Vector2(170, 56), style);
        // With the pivot on the bottom edge the button ends 26 above the card's bottom and its top
        // is at 26 + 56 = 82, inside the 96 that the text leaves free.
        b.Rect.Pivot = new Vector2(0.5f, 1f);
        return b;
    }
}
