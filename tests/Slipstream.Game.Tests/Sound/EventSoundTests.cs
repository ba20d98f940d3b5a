/*
 * Raises one game event at a time in a started drive and checks that the sound desk notes a start
 * for the matching clip. The desk keeps the start times in ClipStarts, in the same order as
 * NamedClips, so the clip's index finds its entry.
 */
using Slipstream.Engine.Audio;
using Slipstream.Engine.Time;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Pickups;

namespace Slipstream.Game.Tests.Sound;

/// <summary>Game events in a real driving scene reach the sound desk with their named clip.</summary>
public sealed class EventSoundTests
{
    /// <summary>
    /// The events are lambdas because the objects they use exist only once the test has started its
    /// run.
    /// </summary>
    public static TheoryData<string, Action> Events => new()
    {
        { "brake", () => DrivingInput.Current!.BrakePress() },
        { "coins", () => GameRun.PickupOf(Pickup.BonusCoin).Take() },
        { "nos_pickup", () => GameRun.PickupOf(Pickup.Nitro).Take() },
        { "coinsboost", () => GameRun.PickupOf(Pickup.BoostCoin).Take() },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void AnEventPlaysItsNamedClip(string clipName, Action raise)
    {
        using var run = GameRun.Driving(pickups: true);
        run.Start();
        AudioManager desk = AudioManager.Current!;
        AudioClip clip = desk.ClipNamed(clipName)!;
        int slot = Array.IndexOf(desk.NamedClips, clip);
        Assert.True(slot >= 0, $"{clipName} is not one of the desk's clips");
        // Moves the clock on, so that a start noted now is later than any from start-up.
        run.Frames(30);
        float before = desk.ClipStarts[slot].Time;
        raise();
        // No frame runs after the event, so the clip has to start within the event itself, at the
        // current game time.
        Assert.True(desk.ClipStarts[slot].Time > before, $"{clipName} was not played");
        Assert.Equal((float)Clock.GameTime, desk.ClipStarts[slot].Time, 3);
    }
}
