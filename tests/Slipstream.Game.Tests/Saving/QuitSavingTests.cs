/*
 * Drives the game by key presses while its profile file refuses writes, and checks what a quit
 * then does: ask, retry, leave unsaved or go back to the game. FirstVisitWhileSavesFail brings
 * three of the tests to the main menu with the player's name still unsaved, and
 * QuitFromTheMainMenu asks to quit from there and confirms it. The tests own both the run and the
 * UnwritableProfile they are handed, and disposing the latter lets the file take writes again.
 * SavedName reads the file past the game's own store, so it tells what was written and not what is
 * held in memory.
 */
using Microsoft.Data.Sqlite;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Saving;

/// <summary>
/// The last words of saving: a quit saves while the window is still open, and when the profile file refuses the
/// changes the player is asked (Retry / Quit anyway) instead of the outcome going only to the log.
/// </summary>
public sealed class QuitSavingTests
{
    /// <summary>
    /// Throws when no dialog has been made, but returns one that is merely hidden, so the tests
    /// still check IsShown.
    /// </summary>
    private static UnsavedQuitDialog Asking => UnsavedQuitDialog.Current ?? throw new InvalidOperationException("no unsaved-quit dialog");

    /// <summary>
    /// A first launch by keys: the lesson skipped (Esc, Yes), then the name prompt, with the profile file made to
    /// refuse writes just before the name is saved; then through the first visit's steps to the main menu.
    /// </summary>
    private static GameRun FirstVisitWhileSavesFail(out UnwritableProfile unwritable)
    {
        GameRun run = GameRun.Scene();
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && GuidedLesson.Current is { Asking: true }, 1500), "the lesson did not start");
        run.Press(Key.Escape);
        run.Frames(2);
        run.Press(Key.Left);
        run.Frames(2);
        run.Press(Key.Enter);
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.MainMenu && Top.NameStep is { IsShown: true }, 900), "the name prompt did not come");
        // Everything changed so far has to reach the file first. What is unsaved later is then
        // down to the fault, and a name missing from the file means that the refused write was the
        // name's.
        Assert.True(Profile.Current.Flush(TimeSpan.FromSeconds(5)), "the profile did not save before the fault");

        unwritable = new UnwritableProfile(run.ProfilePath);
        try
        {
            // Each step answered with Enter as soon as it has the focus (the sponsor card's close comes after its countdown).
            for (int i = 0; i < 1500 && !OnTheMainMenu(); i++)
            {
                // Enter is tapped only when something has the focus. Otherwise a single frame
                // passes, so that a countdown or a change of screen can go on until the next step
                // takes the focus.
                if (UiNavigation.Focused is not null) run.Tap(Key.Enter);
                else run.Frames(1);
            }
            Assert.True(OnTheMainMenu(), "the first visit's steps did not end on the main menu");
            // The profile answers with the new name although the file refuses it. This is the
            // unsaved change the quit tests depend on.
            Assert.NotEqual("", Profile.GetString(ProfileKeys.PlayerName));
        }
        catch
        {
            // A failed step throws before the caller reaches its own try or using, so the fault is
            // lifted here. Otherwise the lock or the immutable log would outlast the test.
            unwritable.Dispose();
            throw;
        }
        return run;
    }

    /// <summary>
    /// A step that has not been made yet is null and does not match the pattern, so the answer
    /// stays false until each step exists and is hidden and the sponsor card is closed too.
    /// </summary>
    private static bool OnTheMainMenu() =>
        Main.IsOpen && Top.NameStep is { IsShown: false } && Top.AvatarStep is { IsShown: false } && Top.Welcome!.Dialog is { IsShown: false }
        && !((LocalAdProvider)AdManager.Current!.Provider).Card.IsOpen;

    /// <summary>
    /// Needs the main menu open with nothing over it, since Esc would otherwise go to whatever is
    /// on top. Left moves the focus to the answer that quits, and Enter presses it.
    /// </summary>
    private static void QuitFromTheMainMenu(GameRun run)
    {
        run.Tap(Key.Escape);
        Assert.True(Back.QuitDialog!.IsShown, "Esc on the main menu did not ask to quit");
        run.Tap(Key.Left);
        run.Tap(Key.Enter);
    }

    /// <summary>
    /// Opens its own read-only connection, which a write lock held elsewhere does not block in
    /// write-ahead mode, and which leaves no pooled handle on the file. The result is null when the
    /// key has no row.
    /// </summary>
    private static string? SavedName(string path)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using SqliteCommand q = c.CreateCommand();
        q.CommandText = "SELECT value FROM kv WHERE key = $key;";
        q.Parameters.AddWithValue("$key", ProfileKeys.PlayerName);
        return q.ExecuteScalar() as string;
    }

    [Fact]
    public void AQuitThatCannotSaveAsksWithTheReasonRetriesAndQuitsOnceTheChangesAreInTheFile()
    {
        using GameRun run = FirstVisitWhileSavesFail(out UnwritableProfile unwritable);
        string name = Profile.GetString(ProfileKeys.PlayerName);
        // A finally instead of a using, because the run must go on after the fault is lifted.
        try
        {
            QuitFromTheMainMenu(run);
            Assert.False(run.Host.Runtime.QuitRequested, "the game quit although its changes were not saved");
            Assert.True(Asking.IsShown, "the player was not told the progress could not be saved");
            Assert.Contains(unwritable.Reason, Asking.Reason!.Text);
            Assert.StartsWith("Your progress could not be saved: ", Asking.Reason.Text);
            // Retry has the focus as the dialog opens, so the bare Enter presses below are
            // retries.
            Assert.Equal("Retry", UiNavigation.Focused?.Object.Name);

            // Retry while the file still refuses: asked again, still in the game.
            run.Tap(Key.Enter);
            Assert.False(run.Host.Runtime.QuitRequested);
            Assert.True(Asking.IsShown, "a failed retry did not ask again");
        }
        finally { unwritable.Dispose(); }

        // The file takes writes again: Retry saves everything and the game quits.
        run.Tap(Key.Enter);
        Assert.True(run.Host.Runtime.QuitRequested, "Retry did not quit once the profile could save");
        // The store's own count and the file are both checked: the count alone would not show that
        // the name was really written.
        Assert.Equal(0, Profile.Current.UnsavedCount);
        Assert.Equal(name, SavedName(run.ProfilePath));
    }

    [Fact]
    public void QuitAnywayClosesTheGameWithTheUnsavedChangesNamedAndTheFileWhole()
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = Log.Sink;
        // The sink is shared by the whole program, so it is replaced before the run starts and put
        // back after the run is disposed. The lock is there because lines may be logged from more
        // than one thread.
        Log.Sink = (_, text) => { lock (lines) lines.Add(text); };
        try
        {
            using GameRun run = FirstVisitWhileSavesFail(out UnwritableProfile unwritable);
            using (unwritable)
            {
                QuitFromTheMainMenu(run);
                Assert.True(Asking.IsShown);
                run.Tap(Key.Right);
                Assert.Equal("QuitAnyway", UiNavigation.Focused?.Object.Name);
                run.Tap(Key.Enter);
                Assert.True(run.Host.Runtime.QuitRequested, "Quit anyway did not quit");
                // Read while the fault still holds, so nothing can have saved the name late. That
                // the query runs at all shows the file is still a readable database.
                Assert.Null(SavedName(run.ProfilePath));
            }
        }
        finally { Log.Sink = sink; }
        lock (lines) Assert.Contains(lines, l => l.StartsWith("Quit: the player quits without saving", StringComparison.Ordinal));
    }

    [Fact]
    public void BackOnTheDialogStaysInTheGameAndAQuitOnceSavingWorksAgainAsksNothing()
    {
        using GameRun run = FirstVisitWhileSavesFail(out UnwritableProfile unwritable);
        using (unwritable)
        {
            QuitFromTheMainMenu(run);
            Assert.True(Asking.IsShown);
            run.Tap(Key.Escape);
            Assert.False(Asking.IsShown, "Back did not close the dialog");
            Assert.False(run.Host.Runtime.QuitRequested);
            Assert.True(Main.IsOpen, "Back left the main menu");
        }
        // No key is pressed here: with the fault lifted, the store has to bring the count to zero
        // by its own retries.
        Assert.True(run.UntilReal(() => Profile.Current.UnsavedCount == 0, 15), "the retries in the background did not save the changes");
        QuitFromTheMainMenu(run);
        Assert.True(run.Host.Runtime.QuitRequested);
        Assert.False(Asking.IsShown);
    }

    [Fact]
    public void ClosingTheWindowMidRunWhileSavesFailPausesTheRunBehindTheQuestion()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        using (new UnwritableProfile(run.ProfilePath))
        {
            // An unsaved change is needed for the question to come up, so one is made after the
            // file starts refusing.
            Profile.SetInt(ProfileKeys.Currency, 4321);
            run.Host.Runtime.RequestQuit(); // what the desktop backend does when the window's close button is pressed
            run.Frames(3);
            Assert.True(Asking.IsShown, "closing the window did not ask");
            Assert.True(Slipstream.Game.Hud.PauseMenu.IsPaused, "the run went on behind the question");
            Assert.Equal(0f, Engine.Time.Clock.TimeScale);
            run.Tap(Key.Right);
            run.Tap(Key.Enter);
            Assert.True(run.Host.Runtime.QuitRequested, "Quit anyway did not quit");
        }
    }
}
