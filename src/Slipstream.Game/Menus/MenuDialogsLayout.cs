/*
 * Builds the menu's quit, name, avatar, welcome and tour dialogs, and passes the credits on to
 * CreditsLayout. Each dialog comes from MenuLayout.Dialog already hidden, gets its texts and
 * buttons, and has its clicks wired to methods of the menu component that owns the behaviour. The
 * quit dialog and the credits panel are returned, while the others are stored on the TopBar or
 * MenuTutorial passed in, which must therefore exist first. FirstFocus is set here because
 * MenuDialog.Show reads it each time the dialog opens.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// Lays out the menu's own dialogs: the quit dialog, the credits (see <see cref="CreditsLayout"/>), the first-visit name, avatar and welcome steps,
/// and the tour of the menu.
/// </summary>
internal static class MenuDialogsLayout
{
    public static MenuDialog Quit(SceneObject parent, MainMenu menu)
    {
        MenuDialog d = MenuLayout.Dialog(parent, BackHandler.QuitName, new Vector2(460, 250), GameText.Get("menu.quit.title"), out SceneObject card);
        // On a temporary profile the goodbye does not promise what it cannot keep.
        MenuLayout.Text(card, "Note", Profile.Current.IsPersistent ? GameText.Get("menu.quit.note") : GameText.Get("menu.quit.note_temporary"), 84, 50);
        MenuLayout.DialogButton(card, "Yes", GameText.Get("common.quit"), -100, UiStyle.Danger(), menu.ExitGameYesButton);
        // The focus starts on staying, so a quick Enter or pad A does not quit the game.
        d.Modal.FirstFocus = MenuLayout.DialogButton(card, "No", GameText.Get("menu.quit.stay"), 100, UiStyle.Accent(), menu.ExitGameNoButton);
        return d;
    }

    public static AboutPanel About(SceneObject parent, string version) => CreditsLayout.Build(parent, version);

    public static void NamePrompt(SceneObject parent, TopBar top)
    {
        MenuDialog d = MenuLayout.Dialog(parent, "NamePrompt", new Vector2(520, 300), GameText.Get("menu.name.title"), out SceneObject card);
        MenuLayout.Text(card, "Note", GameText.Format("menu.name.note", PlayerName.MaxLength), 76, 26, 480);
        InputField field = Input(card, "Name", UiAnchor.Top, new Vector2(0, 118), new Vector2(380, 54), PlayerName.Default);
        // The same constant fills the note above, so the limit the player reads and the one the
        // field applies agree.
        field.MaxLength = PlayerName.MaxLength;
        field.Filter = CharacterFilter.Name;
        field.FontSize = UiTheme.BodySize + 2;
        // Submitting the field, pressing OK and pressing Back all end in SaveName.
        field.Submitted += _ => top.SaveName();
        MenuLayout.DialogButton(card, "Ok", GameText.Get("common.ok"), 0, UiStyle.Accent(), top.SaveName);
        d.Modal.FirstFocus = field;
        // Back keeps what was typed (or the default name) rather than leaving the player without one.
        d.Modal.OnBack = () =>
        {
            top.SaveName();
            return true;
        };
        top.NameStep = d;
        top.NameField = field;
    }

    public static void AvatarPicker(SceneObject parent, TopBar top)
    {
        MenuDialog d = MenuLayout.Dialog(parent, "AvatarPicker", new Vector2(620, 270), GameText.Get("menu.avatar.title"), out SceneObject card);
        // Centres the row on the card: five avatars would give left = -184 and centres at -184,
        // -92, 0, 92 and 184. Six span 540 of the card's 620 units; seven would need 632 and
        // overflow it.
        float step = 92f, left = -step * (Avatars.All.Length - 1) * 0.5f;
        for (int i = 0; i < Avatars.All.Length; i++)
        {
            // The handler needs its own copy, as a for loop's variable is shared and every click
            // would otherwise pass the final count.
            int index = i;
            Button b = Button(card, "Avatar" + i, "", UiAnchor.Top, new Vector2(left + i * step, 130), new Vector2(80, 80), UiStyle.Quiet());
            // The offsets above are button centres, so the pivot has to be the middle.
            b.Rect.Pivot = new Vector2(0.5f);
            b.CornerRadius = 40f;
            b.Clicked += () => top.SaveAvatar(index);
            UiImage picture = Node(b.Object, "Picture", UiAnchor.Center, Vector2.Zero, new Vector2(72, 72)).AddComponent<UiImage>();
            picture.CornerRadius = 36f;
            // The picture covers most of the button and must let clicks through to it.
            picture.BlocksPointer = false;
            Avatars.Paint(picture, i);
            if (i == 0) d.Modal.FirstFocus = b;
        }
        MenuLayout.Text(card, "Note", GameText.Get("menu.avatar.note"), 196, 26, 560);
        // Back closes the picker without going through SaveAvatar.
        d.Modal.OnBack = () =>
        {
            top.CloseAvatarPicker();
            return true;
        };
        top.AvatarStep = d;
    }

    public static void Welcome(SceneObject parent, TopBar top)
    {
        MenuDialog d = MenuLayout.Dialog(parent, "WelcomePanel", new Vector2(560, 300), GameText.Get("menu.welcome.title"), out SceneObject card);
        WelcomePanel welcome = d.Object.AddComponent<WelcomePanel>();
        welcome.Dialog = d;
        welcome.Greeting = d.Heading;
        welcome.TopBar = top;
        MenuLayout.Text(card, "Note", GameText.Get("menu.welcome.note"), 84, 90, 480);
        d.Modal.FirstFocus = MenuLayout.DialogButton(card, "Start", GameText.Get("menu.welcome.start"), 0, UiStyle.Accent(), welcome.StartGameButton, 220f);
        // Back does the same as Start.
        d.Modal.OnBack = () =>
        {
            welcome.StartGameButton();
            return true;
        };
        top.Welcome = welcome;
    }

    public static void Tour(SceneObject parent, MenuTutorial tutorial)
    {
        // Heading and text start empty because MenuTutorial fills them from the current step
        // before showing the dialog.
        MenuDialog d = MenuLayout.Dialog(parent, "MenuTour", new Vector2(560, 280), "", out SceneObject card);
        tutorial.Tour = d;
        tutorial.TourTitle = d.Heading;
        tutorial.TourText = MenuLayout.Text(card, "Text", "", 84, 80, 480);
        MenuLayout.DialogButton(card, "Skip", GameText.Get("menu.tour.skip"), -110, UiStyle.Quiet(), tutorial.FinishTutorial);
        Button next = MenuLayout.DialogButton(card, "Next", GameText.Get("menu.tour.next"), 110, UiStyle.Accent(), tutorial.NextStep);
        tutorial.TourNextCaption = next.Label;
        d.Modal.FirstFocus = next;
        // Back counts as Skip: FinishTutorial stores the tour as seen, so it is not offered on the
        // next visit.
        d.Modal.OnBack = () =>
        {
            tutorial.FinishTutorial();
            return true;
        };
        // The array's length decides where the tour ends: with four pages, step 3 shows the
        // closing caption and the next press finishes. The texts are looked up once, when the
        // layout is built.
        tutorial.TourSteps =
        [
            (GameText.Get("menu.tour.first_run.title"), GameText.Get("menu.tour.first_run.text")),
            (GameText.Get("menu.tour.play.title"), GameText.Get("menu.tour.play.text")),
            (GameText.Get("menu.tour.fuel.title"), GameText.Get("menu.tour.fuel.text")),
            (GameText.Get("menu.tour.more.title"), GameText.Get("menu.tour.more.text")),
        ];
    }
}
