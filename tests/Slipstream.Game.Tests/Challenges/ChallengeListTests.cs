/*
 * Plays two parts of the challenge mode through the real scenes. The first test drives a star
 * challenge and moves the placed stars by hand, one into the car's path and one away from it, to
 * see them taken or removed. The second goes from the main menu to a locked challenge, skips the
 * video once, watches it once, and then drives the bonus run to its end. Progress is read back
 * from the profile, which both tests fill before the run starts.
 */
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Modes;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;
using static Slipstream.Game.Tests.Menus.MenuScreens;
using static Slipstream.Game.Tests.Trials.FreshStart;

namespace Slipstream.Game.Tests.Challenges;

/// <summary>Stars in the lanes, and a locked challenge played early as a bonus through a video.</summary>
public sealed class ChallengeListTests
{
    /// <summary>
    /// Looked up on every use, since the second test moves from the menu to the driving scene. A
    /// missing object stops the test with a clear message instead of a null reference.
    /// </summary>
    private static ChallengeMode Mode => ChallengeMode.Current ?? throw new InvalidOperationException("no challenge run");
    private static ChallengeList List => Engine.Scenes.Scene.FindFirst<ChallengeList>() ?? throw new InvalidOperationException("no challenge list");

    /// <summary>
    /// These times fit the waits in the video test: 0.5 s lies between the skip at 0.3 s and the
    /// end at 1 s, and 1.2 s lies past the end.
    /// </summary>
    private static readonly Dictionary<string, string> QuickVideos = new()
    {
        [AdSettings.LoadSecondsKey] = "0.1", [AdSettings.VideoSecondsKey] = "1", [AdSettings.SkipAfterSecondsKey] = "0.3",
    };

    /// <summary>
    /// Takes the last star found, which relies on the scene listing its objects in the order they
    /// were added. With no star in the scene the index throws.
    /// </summary>
    private static ChallengeStar NewestStar()
    {
        var stars = new List<ChallengeStar>();
        Engine.Scenes.Scene.FindAll(stars);
        return stars[^1];
    }

    [Fact]
    public void StarsComeEveryEightSecondsInTheLanesAndGoIfNobodyTakesThem()
    {
        using GameRun run = GameRun.Driving(GameModes.Challenges, profile: () => Profile.SetInt(ProfileKeys.ChallengeNumber, 2));
        run.Start();
        run.Frames(2);
        Assert.True(Mode.StarPanel!.ActiveInHierarchy, "no star counter in a star challenge");
        Assert.Equal("0 / 2", Mode.StarLabel!.Text);

        Assert.True(run.Until(() => Mode.StarsPlaced == 1, ChallengeMode.StarSeconds + 0.5f));
        ChallengeStar first = NewestStar();
        Vector3 at = first.Transform.Position;
        Assert.Contains(at.X, HighwayLayout.LaneX);
        // The window is wider below than above because the car may drive on between the placing of
        // the star and this reading.
        Assert.InRange(at.Z - run.Player.Transform.Position.Z, ChallengeMode.StarAhead - 5f, ChallengeMode.StarAhead + 1f);
        // Put into the car's lane, it is taken once.
        first.Transform.Position = new Vector3(run.Player.Transform.Position.X, ChallengeMode.StarHeight, run.Player.Transform.Position.Z + 30f);
        Assert.True(run.Until(() => first.Collected, 2f), "the car drove past the star");
        run.Frames(2);
        Assert.Equal(1, ChallengeMode.StarsCollected);
        Assert.Equal("1 / 2", Mode.StarLabel.Text);

        // The next one, off to the far side of the road, is left: it goes eight seconds after it came.
        Assert.True(run.Until(() => Mode.StarsPlaced == 2, ChallengeMode.StarSeconds + 0.5f));
        ChallengeStar missed = NewestStar();
        // Picks the outermost lane on the other side of the road's centre, so the car cannot take
        // the star in passing.
        float far = run.Player.Transform.Position.X > 0 ? HighwayLayout.LaneX[0] : HighwayLayout.LaneX[3];
        missed.Transform.Position = new Vector3(far, ChallengeMode.StarHeight, missed.Transform.Position.Z);
        // The star is checked 0.2 s before its time is up and again 0.2 s after it, which pins its
        // life to StarSeconds within those margins.
        run.Seconds(ChallengeMode.StarSeconds - 0.2f);
        Assert.True(missed.IsAlive());
        run.Seconds(0.4f);
        Assert.False(missed.IsAlive(), "a star nobody took stayed on the road");
        Assert.Equal(1, ChallengeMode.StarsCollected);
        // Losing a star does not fail the challenge; it stays open with one of two collected.
        Assert.Equal(ChallengeOutcome.Undecided, Mode.Outcome);
    }

    [Fact]
    public void ALockedChallengeIsPlayedEarlyForAVideoWatchedToTheEndAndUnlocksNothing()
    {
        using GameRun run = GameRun.Scene(GameScenes.MainMenu, () =>
        {
            Veteran()();
            Profile.SetInt(ProfileKeys.Challenge, 2);
        }, QuickVideos);
        run.Frames(Settle);
        run.Tap(Key.Enter);
        run.Tap(Card(GameModes.Challenges));
        // Two completed challenges select the third. Selected counts from 0 and the profile's
        // ChallengeNumber from 1, hence 2 and 3.
        Assert.Equal(2, List.Selected);
        Assert.Equal(3, Profile.GetInt(ProfileKeys.ChallengeNumber));

        run.Tap(List.Buttons[5].Button); // challenge 6, locked
        Assert.Equal(5, List.Selected);
        Assert.False(List.RaceButton!.Object.ActiveSelf);
        Assert.True(List.BonusButton!.Object.ActiveSelf);
        Assert.Equal("PLAY NOW FOR A VIDEO", List.BonusCaption!.Text);
        // Choosing a locked challenge must not store its number, or the normal race button's
        // challenge would change without the video.
        Assert.Equal(3, Profile.GetInt(ProfileKeys.ChallengeNumber));
        Assert.Same(List.BonusButton, UiNavigation.Focused);

        // Skipped: nothing opens.
        run.Tap(Key.Enter);
        Assert.True(List.VideoDialog!.IsShown);
        Assert.True(run.UntilFrames(() => AdManager.Current!.IsReady(AdFormat.RewardedVideo), 120));
        run.Tap(Key.Enter);
        Assert.True(AdManager.Current!.IsShowing);
        // Half a second is past the skip time but short of the full video, so Enter here skips it
        // and earns nothing.
        run.Seconds(0.5f);
        run.Press(Key.Enter);
        Assert.True(run.UntilFrames(() => !AdManager.Current.IsShowing, 60));
        run.Frames(Settle);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.BonusLevel(6)));
        Assert.Equal(GameScenes.MainMenu, run.ActiveScene);

        // Watched to the end: the bonus challenge starts at once.
        run.Tap(List.BonusButton);
        Assert.True(run.UntilFrames(() => AdManager.Current.IsReady(AdFormat.RewardedVideo), 120));
        run.Tap(Key.Enter);
        // The whole second of video has run by now, so Enter closes a finished video.
        run.Seconds(1.2f);
        run.Press(Key.Enter);
        // The scene alone is not enough: the run must have started and its mode must exist before
        // Mode can be read.
        Reach(run, "the bonus run", () => run.ActiveScene == GameScenes.Driving && SessionController.RunStarted && ChallengeMode.Current is not null, 900);
        Assert.Equal(1, Profile.GetInt(ProfileKeys.BonusLevel(6)));
        Assert.True(GameState.BonusLevel);
        Assert.Equal(6, Mode.Number);

        // Completed (500 points), it counts its award but does not move the ladder.
        run.Script = new Autopilot().Drive;
        Reach(run, "challenge 6 completed", () => Mode.Outcome == ChallengeOutcome.Completed, 60 * 120);
        // The ladder stays at 2 because challenge 6 is not the next one due, while the challenge
        // itself is marked as counted for its award.
        Assert.Equal(2, Profile.GetInt(ProfileKeys.Challenge));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.ChallengeCounted(6)));
    }
}
