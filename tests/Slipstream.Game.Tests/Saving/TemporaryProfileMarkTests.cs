/*
 * Checks that the temporary-profile mark stands in the menus and on the pause page when the
 * profile cannot be saved, and is absent when it can. The first test opens a profile below a path
 * that is really a file, then plays by keys from the splash notice through the lesson and the
 * first visit to a paused run. The second only opens the menus on a profile that saves. Both look
 * for the mark with Mark, which searches an object tree by name.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Saving;

/// <summary>While the game plays on a temporary profile, the menus and the run's pause page say that nothing is kept.</summary>
public sealed class TemporaryProfileMarkTests
{
    /// <summary>
    /// Searches depth first below the root, comparing each child before its own children; the root
    /// itself is not compared. Null means that no object of that name was found, or that it holds
    /// no label. A label that is found may still be hidden, so callers check ActiveInHierarchy as
    /// well.
    /// </summary>
    private static Label? Mark(SceneObject root)
    {
        SceneObject? found = Find(root.Transform);
        return found?.GetComponentInChildren<Label>();

        static SceneObject? Find(Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                Transform c = t.GetChild(i);
                if (c.Object.Name == TemporaryProfileMark.Name) return c.Object;
                if (Find(c) is { } deeper) return deeper;
            }
            return null;
        }
    }

    /// <summary>
    /// False until each first-visit step has been made and hidden again, as a null step does not
    /// match the pattern.
    /// </summary>
    private static bool OnTheMainMenu() =>
        Main.IsOpen && Top.NameStep is { IsShown: false } && Top.AvatarStep is { IsShown: false } && Top.Welcome!.Dialog is { IsShown: false }
        && !((LocalAdProvider)AdManager.Current!.Provider).Card.IsOpen;

    [Fact]
    public void AFirstLaunchThatCannotSaveIsMarkedInTheMenusAndOnThePausePage()
    {
        // The profile's folder cannot be made: a file stands where it should be.
        string blocker = Path.GetTempFileName();
        // Declared outside the try so that the finally can dispose the store, which the profile
        // callback makes only as the run is set up.
        ProfileStore? temporary = null;
        try
        {
            using GameRun run = GameRun.Scene(profile: () =>
            {
                // The parent of this path is a file, so no folder can be made there. Open does not
                // throw: it gives a store that works for the session and reports CannotSave.
                temporary = ProfileStore.Open(Path.Combine(blocker, "profile.db"));
                Profile.Use(temporary);
            });
            Assert.Equal(ProfileOpening.CannotSave, temporary!.OpenedAs);

            Assert.True(run.UntilFrames(() => Notices.Current is { Showing: Notices.ProfileNotice }, 60), "the splash did not say the profile cannot be saved");
            run.Tap(Key.Enter); // OK has the focus as the notice shows
            // -1 stands for no notice showing, so this proves that Enter closed it.
            Assert.Equal(-1, Notices.Current!.Showing);
            Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && GuidedLesson.Current is { Asking: true }, 1500), "the lesson did not start");
            run.Press(Key.Escape);
            run.Frames(2);
            run.Press(Key.Left);
            run.Frames(2);
            run.Press(Key.Enter);
            Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.MainMenu && Top.NameStep is { IsShown: true }, 900), "the name prompt did not come");
            for (int i = 0; i < 1500 && !OnTheMainMenu(); i++)
            {
                if (UiNavigation.Focused is not null) run.Tap(Key.Enter);
                else run.Frames(1);
            }
            Assert.True(OnTheMainMenu(), "the first visit's steps did not end on the main menu");
            // Searched from the parent of Top, so the mark is found even if it hangs beside that
            // screen and not under it.
            Label menuMark = Mark(Top.Object.Parent!) ?? throw new InvalidOperationException("the menus have no temporary-profile mark");
            Assert.True(menuMark.Object.ActiveInHierarchy);
            Assert.Equal("TEMPORARY PROFILE — progress is not kept", menuMark.Text);
            Assert.Equal("This is a temporary profile: nothing of this session is kept.", Named(Back.QuitDialog!.Object, "Note").GetComponent<Label>()!.Text);

            // PLAY, ENDLESS, the desert, RACE, and the pause page.
            run.Tap(Key.Enter);
            Assert.True(run.UntilFrames(() => ModePanel.IsOpen, 120), "no mode selection");
            run.Tap(Key.Enter);
            Assert.True(run.UntilFrames(() => PlacePanel.IsOpen, 120), "no environment selection");
            run.Tap(Key.Enter);
            // Checked before Enter is tapped, so that a moved focus fails here and not later as a
            // run that never starts.
            Assert.Same(PlaceScreen.RaceButton, UiNavigation.Focused);
            run.Tap(Key.Enter);
            Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && SessionController.RunStarted, 900), "the run did not start");
            run.Tap(Key.Escape);
            Assert.True(run.UntilFrames(() => PauseMenu.IsPaused, 60), "Esc did not pause the run");
            Label pauseMark = Mark(PauseMenu.Current!.PausePage!) ?? throw new InvalidOperationException("the pause page has no temporary-profile mark");
            Assert.True(pauseMark.Object.ActiveInHierarchy);
        }
        finally
        {
            // Still null if the run failed before the callback. The store goes before the file
            // that blocks its folder is deleted.
            temporary?.Dispose();
            File.Delete(blocker);
        }
    }

    [Fact]
    public void AProfileThatSavesIsNotMarked()
    {
        using GameRun run = Open();
        // The mark must not be there at all; a hidden one would fail this.
        Assert.Null(Mark(Top.Object.Parent!));
        Assert.Equal("Your progress is saved. Come back soon!", Named(Back.QuitDialog!.Object, "Note").GetComponent<Label>()!.Text);
    }
}
