using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Hud;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// The last word of a quit that could not save: when the player quits (Exit, the in-use notice's Quit, the window's
/// close button) and the profile cannot save every change in time, the engine holds the quit back and this dialog
/// says why, over whatever scene is on (a run pauses behind it): Retry tries the save and the quit again; Quit anyway closes, and the changes
/// not saved are named in the log. Back stays in the game (saving keeps being retried). One for the whole process:
/// each scene places a copy; the first lives on across loads and every later copy removes itself.
/// </summary>
public sealed class UnsavedQuitDialog : Component
{
    /// <summary>Above everything, the sponsor card included: the window is about to close.</summary>
    public const int SortOrder = 20_000;

    private static UnsavedQuitDialog? _current;
    private static Runtime? _currentRuntime;

    /// <summary>The dialog that lives across loads in the running game, if one has been placed.</summary>
    public static UnsavedQuitDialog? Current =>
        _current.IsAlive() && Runtime.HasCurrent && ReferenceEquals(_currentRuntime, Runtime.Current) ? _current : null;

    public MenuDialog? Dialog;
    public Label? Reason;

    public bool IsShown => Dialog is { IsShown: true };

    protected override void OnCreated()
    {
        if (Current is { } first && first != this)
        {
            Scene.Destroy(Object);
            return;
        }
        _current = this;
        _currentRuntime = Runtime.Current;
        Object.KeepAcrossLoads();
    }

    protected override void OnEnabled() => Application.QuitHeldBack += Ask;

    protected override void OnDisabled() => Application.QuitHeldBack -= Ask;

    protected override void OnDestroyed()
    {
        if (_current == this) _current = null;
    }

    private void Ask(string reason)
    {
        if (Reason is not null) Reason.Text = GameText.Format("quit.unsaved.text", reason);
        Log.Info($"Quit: the player is asked whether to quit without saving ({reason}).");
        // A run (the window closed mid-drive) stands still behind the question: its pause page opens this frame and
        // the question comes over it, with the focus, once it has.
        if (PauseMenu.Current.IsAlive() && !PauseMenu.IsPaused)
        {
            PauseMenu.PauseRequested = true;
            StartRoutine(ShowOverThePause());
        }
        else Dialog?.Show();
    }

    private IEnumerator<Wait> ShowOverThePause()
    {
        yield return Wait.NextFrame;
        Dialog?.Show();
    }

    /// <summary>Tries to save and quit again; the dialog comes back if the save still fails.</summary>
    public void Retry()
    {
        Dialog?.Hide();
        Log.Info("Quit: the player retries saving.");
        Application.Quit();
    }

    public void QuitAnyway()
    {
        Log.Info("Quit: the player quits without saving.");
        Application.QuitWithoutSaving();
    }

    public void Stay() => Dialog?.Hide();

    internal static void ResetStatics()
    {
        _current = null;
        _currentRuntime = null;
    }

    /// <summary>Places the dialog in the scene being built (it keeps itself only if it is the first).</summary>
    public static void Place()
    {
        if (Current is not null) return;
        Canvas canvas = Canvas("UnsavedQuit", SortOrder);
        SceneObject root = canvas.Object;
        MenuDialog dialog = MenuLayout.Dialog(root, "UnsavedQuitDialog", new Vector2(620, 300), GameText.Get("quit.unsaved.title"), out SceneObject card, UiTheme.Danger.WithAlpha(0.7f));
        Label reason = MenuLayout.Text(card, "Reason", "", 84, 110, 560);
        UnsavedQuitDialog quit = root.AddComponent<UnsavedQuitDialog>(q =>
        {
            q.Dialog = dialog;
            q.Reason = reason;
        });
        dialog.Modal.FirstFocus = MenuLayout.DialogButton(card, "Retry", GameText.Get("quit.unsaved.retry"), -110, UiStyle.Accent(), quit.Retry, 200f);
        MenuLayout.DialogButton(card, "QuitAnyway", GameText.Get("quit.unsaved.quit_anyway"), 110, UiStyle.Danger(), quit.QuitAnyway, 200f);
        dialog.Modal.OnBack = () =>
        {
            quit.Stay();
            return true;
        };
    }
}
