/*
 * Checks the life of a time trial ghost: saved after a run, replayed in the next trial, kept when
 * a shorter run follows, deleted from the place screen, and ignored when its file is damaged. The
 * first test plays all of this in one run, so each stage depends on the ghost file the stage
 * before left on disk. The second writes a valid file, damages copies of it one way at a time, and
 * then starts a trial with a damaged file in place. Both work on place 1, the desert.
 */
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Modes;
using Slipstream.Game.Scenes;
using Slipstream.Game.Session;
using static Slipstream.Game.Tests.Menus.MenuScreens;
using static Slipstream.Game.Tests.Trials.FreshStart;

namespace Slipstream.Game.Tests.Trials;

/// <summary>The best time trial of each place, kept as a ghost beside the profile, driven in later trials and deleted from the menu.</summary>
public sealed class GhostTests
{
    private static TimeTrialMode Trial => TimeTrialMode.Current ?? throw new InvalidOperationException("no time trial");

    /// <summary>
    /// Veteran() returns an action, so the second pair of parentheses runs it. The unlock and the
    /// mode are written afterwards and so hold whatever it stored.
    /// </summary>
    private static Action TimeTrialPlayer => () =>
    {
        Veteran()();
        Profile.SetInt(ProfileKeys.TimeTrialModeUnlock, 1);
        Profile.SetInt(ProfileKeys.GameMode, GameModes.TimeTrial);
    };

    /// <summary>A trial driven for <paramref name="seconds"/>, then braked to a stop until the clock runs out.</summary>
    private static void DriveThenBrake(GameRun run, float seconds)
    {
        Reach(run, "the start", () => SessionController.RunStarted, 300);
        run.Seconds(seconds);
        run.Hold(Key.Down);
        // The brake stays down while the clock runs out, so the distance is settled mostly by the
        // seconds driven before it.
        Reach(run, "the end of the clock", () => Trial.TimeOver, 60 * 90);
        run.Release(Key.Down);
        // Waiting for the results lets callers look at the saved ghost once the run is over.
        Results(run, 10f);
    }

    [Fact]
    public void TheBestRunOfAPlaceBecomesItsGhostIsDrivenInTheNextTrialAndIsDeletedFromThePlaceScreen()
    {
        using GameRun run = GameRun.Driving(GameModes.TimeTrial, profile: TimeTrialPlayer);
        DriveThenBrake(run, 12f);
        Assert.True(Trial.SavedAsGhost);
        GhostRun kept = GhostStore.Load(1) ?? throw new InvalidOperationException("no ghost of the desert");
        Assert.Equal(run.Player.Distance, kept.Kilometres, 3);
        // The recording lasts as long as the starting clock, which holds only if no checkpoint
        // added time: from 60 seconds, 59.5 to 60.5 passes.
        Assert.InRange(kept.Seconds, Trial.StartSeconds - 0.5f, Trial.StartSeconds + 0.5f);

        // The next trial in the desert: the ghost drives the recorded run, see-through, by the run's own clock.
        Engine.Scenes.Scene.Load(GameScenes.Driving);
        // Waiting for Best shows that the saved ghost was loaded, not just that a second trial
        // began.
        Reach(run, "the second trial", () => TimeTrialMode.Current is { Best: not null } && SessionController.RunStarted, 300);
        GhostCar ghost = Trial.Ghost!;
        // The expected text is built with the invariant culture, so half a kilometre must read
        // 0.50 whatever the machine's locale.
        Assert.Equal("GHOST  " + kept.Kilometres.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " km", Trial.GhostLabel!.Text);
        run.Seconds(8f);
        Assert.True(ghost.Driving, "the ghost is not on the road");
        MeshRenderer body = ghost.Bodies[kept.Car]!;
        Assert.True(body.Object.ActiveInHierarchy);
        Assert.Equal(MaterialKind.Transparent, body.Material!.Kind);
        Assert.True(body.Material.Color.A < 0.5f);
        // The search includes inactive children, so even a switched-off collider on the ghost
        // fails the test.
        Assert.Null(ghost.Object.GetComponentInChildren<Engine.Physics.BoxCollider>(true));
        // The pose is taken at the time of the trial's own recorder, which ties the ghost to the
        // run's clock; half a metre of difference is tolerated.
        Vector3 recorded = kept.PoseAt(Trial.Recorder!.Seconds).Position;
        Assert.True(Vector3.Distance(recorded, ghost.Transform.Position) < 0.5f, $"the ghost is at {ghost.Transform.Position}, its run at {recorded}");

        // A shorter run leaves the ghost as it was.
        run.Hold(Key.Down);
        // Braking starts after 8 seconds instead of 12, which makes this run the shorter one.
        Reach(run, "the end of the second clock", () => Trial.TimeOver, 60 * 90);
        run.Release(Key.Down);
        Results(run, 10f);
        Assert.False(Trial.SavedAsGhost);
        // Read from disk again, so an overwritten file would show. Exact equality is fine, as both
        // values come from the same stored number.
        Assert.Equal(kept.Kilometres, GhostStore.Load(1)!.Kilometres);

        // The place screen of a time trial offers to delete the desert's ghost, and does.
        Engine.Scenes.Scene.Load(GameScenes.MainMenu);
        Reach(run, "the main menu", () => run.ActiveScene == GameScenes.MainMenu && Main.IsOpen, 600);
        run.Frames(Settle);
        // PLAY, then down and right to the time trial. The profile already has the mode unlocked,
        // so the last Enter leads straight to the places.
        run.Tap(Key.Enter);
        run.Tap(Key.Down);
        run.Tap(Key.Right);
        run.Tap(Key.Enter);
        Assert.True(PlacePanel.IsOpen, "the time trial did not open the places");
        Button delete = ButtonNamed(PlacePanel.Object, "DeleteGhost");
        Assert.True(delete.Object.ActiveInHierarchy, "no way to delete the desert's ghost");
        run.Tap(delete);
        Assert.False(GhostStore.Exists(1));
        Assert.False(delete.Object.ActiveInHierarchy);
        Assert.Contains("ghost", Top.Notice!.Showing);
    }

    [Fact]
    public void ABrokenGhostFileIsIgnoredWithALogLineAndTheTrialRunsWithoutAGhost()
    {
        var lines = new List<string>();
        // The sink is static, so it is kept here and put back in the finally block; otherwise
        // later tests would log into this list.
        Action<LogLevel, string> sink = Log.Sink;
        // The lock allows for log lines that arrive from another thread.
        Log.Sink = (_, text) => { lock (lines) lines.Add(text); };
        try
        {
            var good = new GhostRun(1, 0, 1.5f, [Vector3.Zero, new Vector3(0, 0, 5)], [Quaternion.Identity, Quaternion.Identity], 2);
            using GameRun run = GameRun.Driving(GameModes.TimeTrial, profile: () =>
            {
                TimeTrialPlayer();
                // Makes sure the folder exists before a file is written into it; nothing happens
                // if it is already there.
                Directory.CreateDirectory(GhostStore.Folder!);
            });
            string path = GhostStore.PathOf(1)!;
            GhostFile.Write(path, good);
            byte[] whole = File.ReadAllBytes(path);
            // Apart from the foreign text and the file short of five bytes, each case changes one
            // four-byte value of the good file: the version at byte 4, the place at 8, the car at
            // 12, the sample count at 20 and a position value at 24.
            var broken = new (string Why, byte[] Bytes)[]
            {
                ("not a ghost", "hello, world, this is not a ghost"u8.ToArray()),
                ("cut short", whole[..^5]),
                ("a newer version", With(whole, 4, 99)),
                ("another place", With(whole, 8, 3)),
                ("a car that does not exist", With(whole, 12, 40)),
                ("too many samples", With(whole, 20, GhostRun.MostSamples + 1)),
                ("a position that is not a number", With(whole, 24, BitConverter.SingleToInt32Bits(float.NaN))),
            };
            // The undamaged file must be readable first; otherwise the rejections below could have
            // some other cause than the damage.
            Assert.Equal(2, GhostFile.Read(path, 1, 8)!.Count);
            foreach ((string why, byte[] bytes) in broken)
            {
                File.WriteAllBytes(path, bytes);
                // Cleared for each case, so that a line logged for an earlier file cannot satisfy
                // the check.
                lines.Clear();
                Assert.True(GhostFile.Read(path, 1, 8) is null, $"a ghost file with {why} was read");
                lock (lines) Assert.Contains(lines, l => l.Contains("ignored", StringComparison.Ordinal));
            }

            Engine.Scenes.Scene.Load(GameScenes.Driving);
            // The file left on disk is the last case, the one with a NaN position, and the trial
            // has to start in spite of it.
            Reach(run, "a trial with a broken ghost", () => TimeTrialMode.Current is not null && SessionController.RunStarted, 300);
            run.Seconds(2f);
            Assert.Null(Trial.Best);
            Assert.False(Trial.Ghost!.Driving);
            Assert.Equal("", Trial.GhostLabel!.Text);
        }
        finally { Log.Sink = sink; }
    }

    /// <summary>
    /// Works on a clone, so the good bytes stay intact for the next case. It overwrites four bytes
    /// and keeps the length; a float is passed as its bit pattern, as the NaN case does.
    /// </summary>
    private static byte[] With(byte[] bytes, int offset, int value)
    {
        byte[] copy = (byte[])bytes.Clone();
        BitConverter.GetBytes(value).CopyTo(copy, offset);
        return copy;
    }
}
