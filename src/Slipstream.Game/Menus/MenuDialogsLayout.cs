using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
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
        MenuDialog d = MenuLayout.Dialog(parent, BackHandler.QuitName, new Vector2(460, 250), "LEAVE SLIPSTREAM?", out SceneObject card);
        MenuLayout.Text(card, "Note", "Your progress is saved. Come back soon!", 84, 50);
        MenuLayout.DialogButton(card, "Yes", "QUIT", -100, UiStyle.Danger(), menu.ExitGameYesButton);
        d.Modal.FirstFocus = MenuLayout.DialogButton(card, "No", "STAY", 100, UiStyle.Accent(), menu.ExitGameNoButton);
        return d;
    }

    public static AboutPanel About(SceneObject parent, string version) => CreditsLayout.Build(parent, version);

    public static void NamePrompt(SceneObject parent, TopBar top)
    {
        MenuDialog d = MenuLayout.Dialog(parent, "NamePrompt", new Vector2(520, 300), "WHAT SHOULD WE CALL YOU?", out SceneObject card);
        MenuLayout.Text(card, "Note", "Up to " + PlayerName.MaxLength + " letters, digits, spaces, - _ or .", 76, 26, 480);
        InputField field = Input(card, "Name", UiAnchor.Top, new Vector2(0, 118), new Vector2(380, 54), PlayerName.Default);
        field.MaxLength = PlayerName.MaxLength;
        field.Filter = CharacterFilter.Name;
        field.FontSize = UiTheme.BodySize + 2;
        field.Submitted += _ => top.SaveName();
        MenuLayout.DialogButton(card, "Ok", "OK", 0, UiStyle.Accent(), top.SaveName);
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
        MenuDialog d = MenuLayout.Dialog(parent, "AvatarPicker", new Vector2(620, 270), "PICK YOUR AVATAR", out SceneObject card);
        float step = 92f, left = -step * (Avatars.All.Length - 1) * 0.5f;
        for (int i = 0; i < Avatars.All.Length; i++)
        {
            int index = i;
            Button b = Button(card, "Avatar" + i, "", UiAnchor.Top, new Vector2(left + i * step, 130), new Vector2(80, 80), UiStyle.Quiet());
            b.Rect.Pivot = new Vector2(0.5f);
            b.CornerRadius = 40f;
            b.Clicked += () => top.SaveAvatar(index);
            UiImage picture = Node(b.Object, "Picture", UiAnchor.Center, Vector2.Zero, new Vector2(72, 72)).AddComponent<UiImage>();
            picture.CornerRadius = 36f;
            picture.BlocksPointer = false;
            Avatars.Paint(picture, i);
            if (i == 0) d.Modal.FirstFocus = b;
        }
        MenuLayout.Text(card, "Note", "You can change it any time with the picture at the top left.", 196, 26, 560);
        d.Modal.OnBack = () =>
        {
            top.CloseAvatarPicker();
            return true;
        };
        top.AvatarStep = d;
    }

    public static void Welcome(SceneObject parent, TopBar top)
    {
        MenuDialog d = MenuLayout.Dialog(parent, "WelcomePanel", new Vector2(560, 300), "WELCOME!", out SceneObject card);
        WelcomePanel welcome = d.Object.AddComponent<WelcomePanel>();
        welcome.Dialog = d;
        welcome.Greeting = d.Heading;
        welcome.TopBar = top;
        MenuLayout.Text(card, "Note", "Every run pays gold and experience. Spend them on new places, new modes and faster cars. The highway is waiting.", 84, 90, 480);
        d.Modal.FirstFocus = MenuLayout.DialogButton(card, "Start", "START", 0, UiStyle.Accent(), welcome.StartGameButton, 220f);
        d.Modal.OnBack = () =>
        {
            welcome.StartGameButton();
            return true;
        };
        top.Welcome = welcome;
    }

    public static void Tour(SceneObject parent, MenuTutorial tutorial)
    {
        MenuDialog d = MenuLayout.Dialog(parent, "MenuTour", new Vector2(560, 280), "", out SceneObject card);
        tutorial.Tour = d;
        tutorial.TourTitle = d.Heading;
        tutorial.TourText = MenuLayout.Text(card, "Text", "", 84, 80, 480);
        MenuLayout.DialogButton(card, "Skip", "SKIP", -110, UiStyle.Quiet(), tutorial.FinishTutorial);
        Button next = MenuLayout.DialogButton(card, "Next", "NEXT", 110, UiStyle.Accent(), tutorial.NextStep);
        tutorial.TourNextCaption = next.Label;
        d.Modal.FirstFocus = next;
        d.Modal.OnBack = () =>
        {
            tutorial.FinishTutorial();
            return true;
        };
        tutorial.TourSteps =
        [
            ("YOUR FIRST REAL RUN", "Nicely driven! Every run from here on pays gold, silver and experience."),
            ("PLAY", "Choose a mode, then a place. Police chase, racing and time trial unlock with gold and silver."),
            ("FUEL", "Each run takes one unit of fuel. The tank refills by one unit every five minutes."),
            ("AND MORE", "Buy and tune cars in the garage, claim the daily bonus every day, and collect awards as you go. Have a good drive!"),
        ];
    }
}
