/*
 * Checks the notices shown when the profile is in use by another copy, was damaged, or cannot be
 * saved. The first two are set up in the profile callback, which swaps the store behind the static
 * Profile before the start-up scene runs. The save failures are caused during play by a second
 * SQLite connection that holds the file's write lock. The tests then read the notice board, click
 * its buttons by name and check the scene, the store or the quit request.
 */
using Microsoft.Data.Sqlite;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;

namespace Slipstream.Game.Tests.Menus;

/// <summary>What the player is told when the profile is not being saved: at start-up, and in the menu during play.</summary>
public class ProfileNoticeTests
{
    /// <summary>
    /// The cast drops any part of a frame, so the waits below double this or add to it.
    /// </summary>
    private const int SplashFrames = (int)(StartUpSequence.SplashSeconds / GameRun.FrameSeconds);

    /// <summary>
    /// Looked up at each use, because the board in the menu need not be the one from the splash.
    /// </summary>
    private static Notices Board => Notices.Current ?? throw new InvalidOperationException("the scene has no notices");

    /// <summary>
    /// The notice number doubles as the index of the board's child, so the two must stay in step.
    /// </summary>
    private static Button ButtonOn(int notice, string name)
        => Board.Children[notice]!.Transform.Find(name)!.Object.GetComponent<Button>()!;

    /// <summary>
    /// Marks the lessons and the version news as seen, so that none of them opens in place of the
    /// notice under test. Name, fuel and balances stay unset.
    /// </summary>
    private static void LessonsDone()
    {
        Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        Profile.SetInt(ProfileKeys.OnceTutorial, 1);
        Profile.SetInt(ProfileKeys.SecondTutorial, 1);
        Profile.SetInt(ProfileKeys.AdsOn, 1);
        Profile.SetString(ProfileKeys.CurrentVersion, GameVersion.Number);
    }

    /// <summary>
    /// A launch while another copy of the game holds the profile: the run's own store is the first copy, and the game
    /// plays on a second store opened on the same file, as a second process would open it.
    /// </summary>
    private static GameRun SecondCopy(out ProfileStore second)
    {
        // A lambda cannot assign an out parameter, so the store passes through this local.
        ProfileStore? opened = null;
        GameRun run = GameRun.Scene(profile: () =>
        {
            LessonsDone();
            // The lessons must be in the file before the second store opens it, or that store
            // would not find them.
            Assert.True(Profile.Current.Flush(TimeSpan.FromSeconds(5)));
            opened = ProfileStore.Open(Profile.Current.Path!);
            Profile.Use(opened);
        });
        second = opened!;
        Assert.Equal(ProfileOpening.InUse, second.OpenedAs);
        return run;
    }

    [Fact]
    public void ASecondCopyOfTheGameSaysTheProfileIsInUseAndTheSplashWaitsForAnAnswer()
    {
        using GameRun run = SecondCopy(out ProfileStore second);
        // The test owns the second store; this block closes it before the run, with the first
        // store, is disposed.
        using (second)
        {
            run.Frames(2);
            Assert.Equal(Notices.ProfileInUseNotice, Board.Showing);
            Assert.Equal(second.Notice, Board.ProfileInUseText!.Text);
            Assert.True(ButtonOn(Notices.ProfileInUseNotice, "Quit").Object.ActiveInHierarchy);
            Assert.True(ButtonOn(Notices.ProfileInUseNotice, "PlayAnyway").Object.ActiveInHierarchy);

            // Twice the splash's length, so a timer that ignored the notice would have moved on by
            // now.
            run.Frames(SplashFrames * 2);
            Assert.Equal(GameScenes.StartUp, run.ActiveScene); // no key or timer carries the player past the question
            Assert.Equal(Notices.ProfileInUseNotice, Board.Showing);
        }
    }

    [Fact]
    public void QuitOnTheInUseNoticeAsksTheHostToQuit()
    {
        using GameRun run = SecondCopy(out ProfileStore second);
        using (second)
        {
            run.Frames(2);
            run.Click(ButtonOn(Notices.ProfileInUseNotice, "Quit"));
            run.Frames(5);
            Assert.True(run.Host.Runtime.QuitRequested);
            Assert.Equal(GameScenes.StartUp, run.ActiveScene);
        }
    }

    [Fact]
    public void PlayAnywayGoesOnToTheMenuOnTheTemporaryProfileWithoutAskingAgain()
    {
        using GameRun run = SecondCopy(out ProfileStore second);
        using (second)
        {
            run.Frames(2);
            run.Click(ButtonOn(Notices.ProfileInUseNotice, "PlayAnyway"));
            run.Frames(2);
            // -1 means that no notice is showing.
            Assert.Equal(-1, Board.Showing);
            Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.MainMenu, SplashFrames + 120), "the menu did not come");
            run.Frames(5);
            Assert.False(run.Host.Runtime.QuitRequested);
            Assert.Same(second, Profile.Current);
            Assert.False(second.IsPersistent);
            Assert.NotEqual(Notices.ProfileInUseNotice, Board.Showing);
        }
    }

    [Fact]
    public void ADamagedProfileStartedAfreshIsExplainedWithAnOkNoticeOnTheSplash()
    {
        string? moved = null;
        using var run = GameRun.Scene(profile: () =>
        {
            string path = Profile.Current.Path!;
            // The run's own store must let go of the file before it can be overwritten and opened
            // again. The path is read first, while the store is still open.
            Profile.Current.Dispose();
            File.WriteAllText(path, "not a database at all, but long enough to be taken for a damaged file's header bytes");
            ProfileStore fresh = ProfileStore.Open(path);
            Assert.Equal(ProfileOpening.StartedFresh, fresh.OpenedAs);
            moved = fresh.MovedAsidePath;
            Profile.Use(fresh);
        });
        run.Frames(2);
        Assert.Equal(Notices.ProfileNotice, Board.Showing);
        Assert.Equal(Profile.Current.Notice, Board.ProfileText!.Text);
        Assert.NotNull(moved);
        // The damaged file is kept under another name, not deleted.
        Assert.True(File.Exists(moved));

        run.Click(ButtonOn(Notices.ProfileNotice, "Ok"));
        run.Frames(2);
        Assert.Equal(-1, Board.Showing);
        // The test opened this store in the callback, so it also closes it, before the run cleans
        // up.
        Profile.Current.Dispose();
    }

    [Fact]
    public void WhileSavesFailTheMenuSaysSoOnceAndAgainForTheNextSpell()
    {
        using var run = GameRun.Scene(GameScenes.MainMenu, LessonsDone);
        run.Frames(3);
        Assert.Equal(-1, Board.Showing);

        // Saves fail only inside this block; leaving it closes the connection and frees the lock.
        using (SqliteConnection other = HoldWriteLock(run.ProfilePath))
        {
            Profile.SetInt(ProfileKeys.Fuel, 3);
            Assert.True(run.UntilReal(() => Board.Showing == Notices.SaveProblemNotice), "no notice while saves fail");
            Assert.Equal(Profile.Current.SaveProblem, Board.SaveProblemText!.Text);
            run.Click(ButtonOn(Notices.SaveProblemNotice, "Ok"));
            run.Frames(2);
            // Another write that cannot be saved, in the same spell, must not bring back the
            // notice just closed.
            Profile.SetInt(ProfileKeys.Fuel, 4);
            run.Frames(30);
            Assert.Equal(-1, Board.Showing); // the same spell of failures is told once
        }

        // Both conditions have to hold before the file is locked again. Otherwise the next failure
        // would belong to the first spell, and no new notice would be due.
        Assert.True(run.UntilReal(() => Profile.Current.SaveProblem is null && Profile.Current.UnsavedCount == 0), "saving did not recover");
        run.Frames(2);
        using (SqliteConnection other = HoldWriteLock(run.ProfilePath))
        {
            Profile.SetInt(ProfileKeys.Fuel, 5);
            Assert.True(run.UntilReal(() => Board.Showing == Notices.SaveProblemNotice), "a new spell of failures was not told");
        }
    }

    /// <summary>Another program holding the profile's write lock, so every save fails until it lets go.</summary>
    private static SqliteConnection HoldWriteLock(string path)
    {
        // Without pooling, disposing really closes the connection. A pooled one could stay open
        // and keep the lock.
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using SqliteCommand begin = connection.CreateCommand();
        // BEGIN EXCLUSIVE takes the lock at once instead of at the first write. Nothing commits
        // it, so the lock lasts until the caller disposes the connection, which rolls back the
        // empty transaction.
        begin.CommandText = "PRAGMA busy_timeout=0; BEGIN EXCLUSIVE;";
        begin.ExecuteNonQuery();
        return connection;
    }
}
