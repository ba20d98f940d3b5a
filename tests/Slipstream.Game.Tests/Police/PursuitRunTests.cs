/*
 * Plays endless runs into the police gate and checks what follows, up to an escape, a bust or a
 * wrecked police car. EndlessRun goes from the menus to the road and turns the autopilot on,
 * ToThePursuit waits for the police car, and GetBusted brakes into a bust and follows it until its
 * panel has gone. Three tests chain these on one PoliceJourney, so each step relies on the state
 * the step before it left; the last drives a GameRun with no menus. Results are read from the
 * static Current objects, GameState and the profile, and waits are limited in frames, written as
 * 60 times the seconds.
 */
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Traffic;
using Xunit.Abstractions;

namespace Slipstream.Game.Tests.Police;

/// <summary>Endless runs of a new player that meet the police: an escape, and two busts.</summary>
public sealed class PursuitRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// Looked up again on each use, so it follows whichever gate is current, and a missing one
    /// fails with a clear message instead of a null reference.
    /// </summary>
    private static PursuitController Chase => PursuitController.Current ?? throw new InvalidOperationException("no police gate");
    private static float PlayerZ => PlayerCar.Current!.Transform.Position.Z;
    private static int Gold => Profile.GetInt(ProfileKeys.Currency);
    /// <summary>
    /// The threshold lies 0.8 short of the centre of lane 3, so steering right can stop before the
    /// car has reached the middle.
    /// </summary>
    private static readonly float SlowLaneX = Slipstream.Game.World.HighwayLayout.LaneX[3] - 0.8f;

    /// <summary>A fresh profile by keys into an endless run, and the autopilot at the wheel.</summary>
    private PoliceJourney EndlessRun()
    {
        var journey = new PoliceJourney(output);
        journey.ToModeSelection();
        journey.Tap(Key.Enter); // ENDLESS
        journey.RaceInTheDesert();
        Assert.Equal(GameModes.Endless, GameState.GameMode);
        journey.Autopilot();
        return journey;
    }

    /// <summary>On to the gate, through the cut-in, to the police car behind the player.</summary>
    private static void ToThePursuit(PoliceJourney j)
    {
        // The waits follow the order of play: indicator, pursuit flag, then the car, which appears
        // when the cut-in ends. The previous pursuit must be over before this is called again, or
        // a flag or car left from it would satisfy a wait at once.
        j.Reach("the approach indicator", () => Chase.Indicator!.Object.ActiveSelf, 60 * 90);
        j.Reach("the pursuit", () => GameState.PolicePursuit, 60 * 20);
        j.Reach("the police car", () => PursuitCar.Current is not null, 60 * 15);
    }

    [Fact]
    public void APlayerPassingTheGateFastIsShownTheCutInThenPursuedAndEscapesIntoAnEmptyRoadAndTheRewardPack()
    {
        using PoliceJourney j = EndlessRun();
        // Read before any driving, because the gate is moved far ahead once the police car spawns.
        float gateZ = Chase.Transform.Position.Z;
        Assert.Equal(SessionController.PoliceTriggerAhead, gateZ - SessionController.Current!.SpawnPoint!.Position.Z, 1f);

        j.Reach("the approach indicator", () => Chase.Indicator!.Object.ActiveSelf, 60 * 90);
        Assert.InRange(Chase.Distance, 0f, PursuitController.IndicatorRange);
        j.Reach("the gate", () => GameState.PolicePursuit, 60 * 20);
        Assert.True(GameState.Speed > 60f);

        // The cut-in: the follow camera steps aside, the controls are hidden, the police car closes in on screen.
        j.Seconds(1f);
        Assert.True(Chase.InCutscene);
        Assert.True(Chase.Cutscene!.Playing);
        Assert.False(DrivingCamera.Current!.Enabled);
        Assert.Equal(0f, Chase.Controls!.Alpha);
        Assert.True(Chase.Cutscene.Letterbox!.ActiveSelf);
        // Counting starts a second after the gate, so the 570 to 690 frames accepted below mean a
        // cut-in of about 10.5 to 12.5 seconds in all.
        long cutInAt = Clock.FrameCount;
        j.Reach("the police car", () => PursuitCar.Current is not null, 60 * 15);
        Assert.InRange((Clock.FrameCount - cutInAt) / 60f, 9.5f, 11.5f);
        PursuitCar car = PursuitCar.Current!;
        Assert.False(Chase.InCutscene);
        Assert.True(DrivingCamera.Current.Enabled);
        Assert.Equal(1f, Chase.Controls.Alpha);
        // Forward is +Z, so a positive difference puts the police car behind the player, here by
        // about 100 units.
        Assert.InRange(PlayerZ - car.Transform.Position.Z, 90f, 110f);
        Assert.True(Chase.Transform.Position.Z > PlayerZ + 800f, "the gate was not moved ahead at the spawn");

        j.Reach("the pursuit notice and lights", () => Chase.StartedNotice!.ActiveSelf && Chase.LightsOverlay!.Object.ActiveSelf, 120);
        // The tolerance accepts a timer that has run for 0.5 to 1.5 seconds by the time both the
        // notice and the lights are up.
        Assert.Equal(PursuitDifficulty.StartTimer - 1f, car.EscapeSecondsLeft, 0.5f);
        // The limit has to outlast the escape timer, which starts at 60 seconds; 70 leaves some
        // slack.
        j.Reach("the escape", () => GameState.PoliceWon, 60 * 70);
        Assert.False(GameState.Busted);
        j.Reach("the police car leaving", () => PursuitCar.Current is null, 60 * 30);
        // The road empties as soon as the police car has gone, before the notice and the reward
        // pack are checked, and it stays clear until the pack is collected.
        Assert.True(TrafficPool.Current!.Clearing, "the road was not cleared after the escape");
        j.Reach("the escape notice", () => Chase.EscapedNotice!.ActiveSelf, 60 * 30);
        Assert.True(TrafficPool.Current.RewardPack!.ActiveSelf);
        Assert.Equal(1, Chase.EscapesThisRun);

        j.Reach("the reward pack", () => !TrafficPool.Current.RewardPack.ActiveSelf, 60 * 30);
        Assert.False(TrafficPool.Current.Clearing, "collecting the pack did not bring the traffic back");
        Assert.False(GameState.PolicePursuit);
        Assert.True(Chase.Transform.Position.Z > PlayerZ + 800f, "the gate was not re-armed ahead");

        // The next pursuit is longer and its bar quicker.
        ToThePursuit(j);
        // One escape multiplies the timer by 1.1 and the bar's fill time by 0.9: 60 becomes 66 and
        // 10 becomes 9. The profile carries both to the next police car, whose own timer is
        // checked below.
        Assert.Equal(66f, Profile.GetFloat(ProfileKeys.PoliceTimer), 0.01f);
        Assert.Equal(9f, Profile.GetFloat(ProfileKeys.FillBarPolice), 0.01f);
        j.Seconds(0.5f);
        Assert.Equal(66f, PursuitCar.Current!.EscapeSecondsLeft, 1f);
    }

    /// <summary>Brakes until the busted bar fills; the slow motion comes and goes; then drives on until the fine is paid.</summary>
    private static void GetBusted(PoliceJourney j, int bust)
    {
        // Into the slow lane on the own side first: braking in the oncoming lanes would end in a crash.
        j.Manual();
        // The condition also does the steering: it is run repeatedly, holding Right until the car
        // is past the threshold and letting go in the same call that ends the wait.
        j.Reach($"the slow lane before bust {bust}", () =>
        {
            bool there = PlayerCar.Current!.Transform.Position.X > SlowLaneX;
            if (there) j.Run.Release(Key.Right);
            else j.Run.Hold(Key.Right);
            return there;
        }, 60 * 5);
        j.Run.Hold(Key.Down);
        // Taken before the bust, so that the balance after the panel opens must differ by exactly
        // the fine.
        int goldBefore = Gold;
        // The bust number is compared with counters kept for the whole run, so calls on one
        // journey must pass 1, then 2, in order.
        j.Reach($"bust {bust}", () => Chase.BustsThisRun == bust, 60 * 30);
        j.Run.Release(Key.Down);
        Assert.True(Chase.InSlowMotion, $"bust {bust} brought no slow motion");
        Assert.True(Chase.BustedBanner!.ActiveSelf);
        // The time scale sinks gradually, so the test waits for it to reach its lowest value; the
        // 0.001 absorbs rounding.
        j.Reach($"the slow motion {bust} slowing", () => Clock.TimeScale <= PursuitController.SlowMotionScale + 0.001f, 60 * 5);
        // The physics step must shrink in proportion to the time scale. Both are compared with
        // their normal values once the slow motion ends, as anything left over would slow the rest
        // of the run.
        Assert.Equal(Clock.TimeScale * Clock.DefaultPhysicsStep, Clock.PhysicsStep, 4);
        j.Reach($"the slow motion {bust} ending", () => !Chase.InSlowMotion, 60 * 10);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(Clock.DefaultPhysicsStep, Clock.PhysicsStep);
        Assert.Equal(bust, Chase.SlowMotions);

        j.Autopilot();
        j.Reach($"the police car leaving after bust {bust}", () => PursuitCar.Current is null, 60 * 30);
        Assert.False(GameState.PolicePursuit);
        Assert.True(Chase.Transform.Position.Z > PlayerZ + 800f, "the gate was not re-armed after the bust");
        // The panel is awaited after the police car has left, and the fine is checked while it is
        // up. No key is pressed to close it: it has to go by itself within 8 seconds.
        j.Reach($"the bust panel {bust}", () => Chase.Bust!.Object.ActiveSelf, 60 * 2);
        Assert.Equal(goldBefore - 200, Gold);
        Assert.Equal(200, Chase.Bust!.LastFine);
        j.Reach($"the bust panel {bust} leaving", () => !Chase.Bust.Object.ActiveSelf, 60 * 8);
    }

    /// <summary>
    /// Both busts happen in one run, which shows that the fine and the slow motion are not limited
    /// to the first.
    /// </summary>
    [Fact]
    public void APlayerBustedTwiceInOneRunPaysTwiceGetsBothSlowMotionsAndTheResultsSayBusted()
    {
        using PoliceJourney j = EndlessRun();
        ToThePursuit(j);
        GetBusted(j, 1);
        Assert.Equal(200, Profile.GetInt(ProfileKeys.PoliceDecreaseCoins));

        ToThePursuit(j);
        // A bust works the other way: the timer falls by a tenth, from 60 to 54, and the fill time
        // grows by a twentieth, from 10 to 10.5.
        Assert.Equal(54f, Profile.GetFloat(ProfileKeys.PoliceTimer), 0.01f);
        Assert.Equal(10.5f, Profile.GetFloat(ProfileKeys.FillBarPolice), 0.01f);
        GetBusted(j, 2);

        // The run ends with a crash and no revive, slowly past the next gate so that no other pursuit comes between: the
        // results name the way the last pursuit ended.
        j.Manual();
        // Each check first steers and then looks for the crash, so the driving stops as soon as
        // the wait ends. The limit is long because the car goes slowly.
        j.Reach("a crash", () =>
        {
            PoliceJourney.IntoOncomingTrafficPastTheGate(j.Run);
            return PlayerCar.Crashed;
        }, 60 * 400);
        // The steering helper may leave a key held. The cast is needed because a collection
        // expression has no type of its own for foreach to use.
        foreach (Key key in (Key[])[Key.Left, Key.Right, Key.Down]) j.Run.Release(key);
        // Still two, so no third pursuit began before the crash and the heading below belongs to
        // the second bust.
        Assert.Equal(2, Chase.PursuitsThisRun);
        j.Reach("the results", () => SessionController.RunOver && ResultsScreen.Current is { Opened: true }, 60 * 20);
        Assert.Equal("Busted", ResultsScreen.Current!.HeadingText!.Text);
    }

    /// <summary>
    /// The same car object serves both pursuits, so whatever the wreck changed, such as health,
    /// smoke, layers, physics settings and rotation, has to be put back before it returns.
    /// </summary>
    [Fact]
    public void APoliceCarWreckedInOnePursuitComesBackWholeAndInPlaceForTheNext()
    {
        using PoliceJourney j = EndlessRun();
        ToThePursuit(j);
        PursuitCar car = PursuitCar.Current!;
        float firstGap = PlayerZ - car.Transform.Position.Z;
        float firstTimer = car.EscapeSecondsLeft;

        // Once it has closed in, traffic knocks into its side, one car at a time, until it is wrecked.
        j.Reach("the police car close behind", () => car.Gap > 0f && car.Gap < PursuitCar.ContactGap, 60 * 40);
        // A knock may miss or do too little, so up to 20 are tried; the assertion after the loop
        // reports the health and gap if that was not enough.
        for (int knock = 0; knock < 20 && !car.Wrecked; knock++)
        {
            Vector3 at = car.Transform.Position;
            // The box starts on the side nearer the road's centre and is thrown outwards: with the
            // police car at X = 4 it starts at X = 1 and moves at +15.
            float side = at.X > 0f ? -1f : 1f;
            SceneObject other = GameRun.Box("Knock", new Vector3(at.X + side * 3f, 0.8f, at.Z - 1f), new Vector3(1.8f, 1.5f, 3f), DrivingLayers.Traffic, Tags.Traffic);
            RigidBody knocker = other.AddComponent<RigidBody>(b => b.Mass = 3000f);
            // Matching the police car's forward speed keeps the box beside it, so the contact
            // comes from the side.
            knocker.Velocity = new Vector3(-side * 15f, 0f, car.GetComponent<RigidBody>()!.Velocity.Z);
            float health = car.Health;
            j.Run.Until(() => car.Health < health, 0.5f);
            Engine.Scenes.Scene.Destroy(other);
            j.Run.Frames(2);
        }
        Assert.True(car.Wrecked, $"the police car was not wrecked (health {car.Health}, gap {car.Gap})");
        j.Seconds(0.5f);
        Assert.True(car.Smoke!.ActiveSelf);
        Assert.False(car.HealthBar!.Object.ActiveSelf);
        Assert.Equal(DrivingLayers.WreckedPursuit, car.Object.Layer);
        j.Autopilot();
        j.Reach("the wrecked car leaving", () => PursuitCar.Current is null, 60 * 30);
        Assert.Equal(1, Chase.EscapesThisRun);
        // An inactive pack alone proves nothing, since it is also inactive before it is put out;
        // the traffic must be back as well.
        j.Reach("the reward pack", () => TrafficPool.Current!.RewardPack is { ActiveSelf: false } && !TrafficPool.Current.Clearing, 60 * 60);

        ToThePursuit(j);
        Assert.Same(car, PursuitCar.Current);
        Assert.Equal(2, Chase.PursuitsThisRun);
        Assert.Equal(firstGap, PlayerZ - car.Transform.Position.Z, 10f);
        Assert.InRange(car.Transform.Position.Y, 0f, 0.5f);
        Assert.Equal(1f, car.Health);
        Assert.False(car.Wrecked);
        Assert.True(car.EscapeSecondsLeft > firstTimer, "the second pursuit's escape timer did not start afresh and longer");
        Assert.False(car.Smoke.ActiveSelf);
        Assert.True(car.HealthBar.Object.ActiveSelf);
        Assert.Equal(1f, car.HealthBar.LocalScale.X, 2);
        Assert.True(car.Siren!.IsPlaying);
        Assert.Equal(DrivingLayers.AiCar, car.Object.Layer);
        // Layers are set per object, so the children are checked along with the car itself.
        for (int i = 0; i < car.Transform.ChildCount; i++) Assert.Equal(DrivingLayers.AiCar, car.Transform.GetChild(i).Object.Layer);
        RigidBody body = car.GetComponent<RigidBody>()!;
        Assert.Equal(BodyFreeze.PositionY | BodyFreeze.Rotation, body.Freeze);
        Assert.False(body.UseGravity);
        Assert.True(Layers.CollidesWith(DrivingLayers.PlayerCar, DrivingLayers.WreckedPursuit));
        // Three more seconds of play would bring out damage or spin left over from the wreck. A
        // dot product above 0.999 allows a turn of about 5 degrees.
        j.Seconds(3f);
        Assert.Equal(1f, car.Health);
        Assert.True(Quaternion.Dot(car.Transform.Rotation, Quaternion.Identity) > 0.999f, "the car still tumbles");
        Assert.True(PlayerZ - car.Transform.Position.Z < firstGap, "the police car does not close in");
    }

    [Fact]
    public void EnterSkipsTheCutInAndThePoliceCarComesAtOnce()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        run.Hold(Key.Up);
        Assert.True(run.Until(() => Chase.InCutscene && Chase.Cutscene!.Playing, 60f), "the gate never started a pursuit");
        run.Seconds(2f);
        run.Press(Key.Enter);
        // Half a second is far less than the full cut-in of over ten seconds, so the car can be
        // here in time only if Enter ended it.
        Assert.True(run.Until(() => PursuitCar.Current is not null, 0.5f), "Enter did not skip the cut-in");
        Assert.True(Chase.Cutscene!.Skipped);
        Assert.False(Chase.InCutscene);
        Assert.True(DrivingCamera.Current!.Enabled);
        Assert.True(Layers.CollidesWith(DrivingLayers.PlayerCar, DrivingLayers.Traffic), "the car still drives through traffic after the cut-in");
    }
}
