using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;

namespace Slipstream.Game.Menus;

/// <summary>
/// The menu scene's one Back: Esc, Backspace and pad B, and the top bar's Back button, close whichever screen is on
/// top. A dialog closes first (it is the interface's top modal); then the screens are tried from the topmost down. With
/// the main menu itself on top, Back opens the quit dialog.
/// </summary>
public sealed class BackHandler : Component
{
    // Screen names as the menu scene names its objects.
    public const string MainMenuName = "MainMenu";
    public const string QuitName = "QuitGamePanel";
    public const string ModeSelectionName = "ModeSelection";
    public const string EnvSelectionName = "EnvSelection";
    public const string RaceListName = "Racing";
    public const string CarSelectionName = "CarSelection";

    private readonly List<MenuPanel> _screens = new();
    private readonly List<MenuDialog> _dialogs = new();
    private Func<bool>? _handler;

    public MenuPanel? MainPanel { get; set; }
    public MenuPanel? ModeSelection { get; set; }
    public MenuPanel? EnvSelection { get; set; }
    public MenuPanel? ChallengeList { get; set; }
    public MenuPanel? RaceList { get; set; }
    public MenuDialog? QuitDialog { get; set; }
    public TopBar? TopBar { get; set; }
    public Garage? Garage { get; set; }

    /// <summary>The dialogs that close with the mode selection.</summary>
    public MenuDialog?[] ModeSelectionDialogs { get; set; } = [];

    /// <summary>The name of the screen Back closed last.</summary>
    public string LastClosed { get; private set; } = "";

    /// <summary>Adds a screen Back can close; screens added later count as lying on top of earlier ones.</summary>
    public void AddScreen(MenuPanel screen) => _screens.Insert(0, screen);

    /// <summary>Adds a dialog that Back closes by its name while it is the top modal.</summary>
    public void AddDialog(MenuDialog dialog)
    {
        _dialogs.Add(dialog);
        string name = dialog.Object.Name;
        dialog.Modal.OnBack = () =>
        {
            ClosePanel(name);
            return true;
        };
    }

    protected override void OnFirstFrame()
    {
        GameState.ReturnToModeMenu = false;
        _handler = BackButton;
        UiNavigation.PushBackHandler(this, _handler);
    }

    protected override void OnDestroyed()
    {
        if (_handler is not null) UiNavigation.RemoveBackHandler(_handler);
    }

    /// <summary>Nothing focused and no dialog up (a click on empty space, a dialog closed): the top screen's home control.</summary>
    protected override void OnFrame()
    {
        if (UiNavigation.Focused is not null) return;
        for (int i = 0; i < _screens.Count; i++)
        {
            MenuPanel screen = _screens[i];
            if (!screen.IsOpen) continue;
            screen.FocusHome();
            return;
        }
    }

    /// <summary>Closes the topmost open screen (the top bar's Back button; Esc comes here once no dialog is up).</summary>
    public bool BackButton()
    {
        for (int i = 0; i < _screens.Count; i++)
        {
            MenuPanel screen = _screens[i];
            if (!screen.IsOpen || !screen.Object.ActiveSelf) continue;
            ClosePanel(screen.Object.Name);
            return true;
        }
        return false;
    }

    public void ClosePanel(string name)
    {
        LastClosed = name;
        switch (name)
        {
            case MainMenuName:
                QuitDialog?.Show();
                break;
            case QuitName:
                QuitDialog?.Hide();
                MainPanel?.Open();
                break;
            case ModeSelectionName:
                ModeSelection?.Toggle();
                foreach (MenuDialog? d in ModeSelectionDialogs) d?.Hide();
                MainPanel?.Open();
                if (TopBar.IsAlive()) TopBar.CoversMainMenu = false;
                break;
            case CarSelectionName:
                Garage?.Leave();
                break;
            case EnvSelectionName:
                ModeSelection?.Open(force: true);
                EnvSelection?.Toggle();
                break;
            case Menus.ChallengeList.ScreenName:
                ModeSelection?.Open(force: true);
                ChallengeList?.Close();
                break;
            case RaceListName:
                ModeSelection?.Open(force: true);
                RaceList?.Toggle();
                break;
            default:
                for (int i = 0; i < _dialogs.Count; i++)
                    if (_dialogs[i].Object.Name == name) _dialogs[i].Hide();
                break;
        }
    }
}
