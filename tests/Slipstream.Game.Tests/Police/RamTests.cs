/*
 * Tests how a hit on the pursuit car is judged, first by calling PursuitRam directly with angles
 * and impacts, then by staging real collisions. The staged tests start a GameRun, use Place to put
 * a police car near the player with a chosen forward speed, and wait for its health or answer to
 * change. Positions and speeds are picked so that one kind of contact comes first: side, rear or
 * head-on.
 */
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Game.Art;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Modes;
using Slipstream.Game.World;
using Xunit.Abstractions;

namespace Slipstream.Game.Tests.Police;

/// <summary>The pursuit car's collision bands, as numbers and as the physics gives them in play.</summary>
public sealed class RamTests(ITestOutputHelper output)
{
    private static readonly RamBands Bands = RamBands.BuiltIn;

    /// <summary>
    /// The columns are angle, impact, hit by the player, hit by traffic, sideways speed, expected
    /// damage and whether the car answers. Damage and answer are separate: 10 degrees at 100,000 is
    /// answered without damage, while 171 degrees into traffic costs 0.2 without an answer.
    /// </summary>
    [Theory]
    // A rear ram from straight behind and from a little off it; under the lightest level it is only answered.
    [InlineData(0f, 400_000f, true, false, 0f, 0.1f, true)]
    [InlineData(18f, 800_000f, true, false, 0f, 0.25f, true)]
    [InlineData(10f, 100_000f, true, false, 0f, 0f, true)]
    // Side rams well off a right angle still count, while the player swerves; standing still they do not.
    [InlineData(90f, 100_000f, true, false, 8f, 0.1f, true)]
    [InlineData(68f, 200_000f, true, false, -8f, 0.2f, true)]
    [InlineData(115f, 100_000f, true, false, 0f, 0f, false)]
    // Head-on into traffic a few degrees off straight; a weaker knock from traffic elsewhere.
    [InlineData(171f, 300_000f, false, true, 0f, 0.2f, false)]
    [InlineData(155f, 200_000f, false, true, 0f, 0.1f, false)]
    [InlineData(45f, 100_000f, false, true, 0f, 0f, false)]
    public void AHitIsJudgedByItsBandWithinTheAngleTolerance(float degrees, float impact, bool byPlayer, bool traffic, float sideways, float damage, bool answered)
    {
        RamOutcome ram = PursuitRam.Judge(Bands, degrees, impact, byPlayer, traffic, sideways, 1f);
        Assert.Equal(damage, ram.Damage);
        Assert.Equal(answered, ram.Answer);
    }

    /// <summary>
    /// The sideways speed and the last argument change sign together, and the resulting swerve must
    /// change sign with them.
    /// </summary>
    [Fact]
    public void ASideRamSwervesTheCarAwayFromThePlayer()
    {
        Assert.True(PursuitRam.Judge(Bands, 90f, 200_000f, true, false, 8f, 1f).SideVelocity > 0f);
        Assert.True(PursuitRam.Judge(Bands, 90f, 200_000f, true, false, -8f, -1f).SideVelocity < 0f);
    }

    /// <summary>
    /// The angle carries no sign and is given in degrees; the last row is atan(0.2 / 0.98), about
    /// 11.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(0.2f, 0f, 0.98f, 11.5f)]
    public void TheAngleIsMeasuredFromTheRoadsForward(float x, float y, float z, float degrees)
        => Assert.Equal(degrees, PursuitRam.AngleToForward(new Vector3(x, y, z)), 0.5f);

    /// <summary>
    /// Puts the police car at an offset from the player. Only X and Z of the offset count, as the
    /// height is fixed at 0.06. The speed is set before the one frame that runs ahead of the
    /// caller's checks.
    /// </summary>
    private static PursuitCar Place(GameRun run, Vector3 offset, float speed)
    {
        Vector3 p = run.Player.Transform.Position;
        SceneObject car = PoliceProps.PursuitCar(PursuitTuning.Shared).Instantiate(new Vector3(p.X + offset.X, 0.06f, p.Z + offset.Z), Quaternion.Identity);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, speed);
        run.Frames(1);
        return car.GetComponent<PursuitCar>()!;
    }

    [Fact]
    public void InPlayASwerveIntoThePoliceCarIsASideRamAndHurtsIt()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        // One lane to the right at the player's own speed, so the cars stay level until the player
        // steers across.
        PursuitCar police = Place(run, new Vector3(HighwayLayout.LaneWidth, 0f, 0f), run.Body.Velocity.Z);
        run.Hold(Key.Right);
        Assert.True(run.Until(() => police.Answering || police.Health < 1f, 3f), "steering into the police car was never a side ram");
        run.Release(Key.Right);
        output.WriteLine($"health {police.Health}, swerve {police.TargetSideVelocity}");
        Assert.True(police.Health < 1f);
        Assert.True(police.TargetSideVelocity > 0f, "the police car did not swerve away to the right");
    }

    [Fact]
    public void InPlayRunningIntoThePoliceCarFromBehindIsARearRam()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        // Starting 9 ahead and 12 slower, the gap between centres would close in 0.75 seconds,
        // well within the 3 allowed.
        PursuitCar police = Place(run, new Vector3(0f, 0f, 9f), run.Body.Velocity.Z - 12f);
        Assert.True(run.Until(() => police.Answering, 3f), "running into the police car from behind was never a rear ram");
        Assert.True(police.Health < 1f, "a ram at 12 units a second did no damage");
        // The swerve after a rear ram may go to either side, so it only has to differ from zero.
        Assert.NotEqual(0f, police.TargetSideVelocity);
    }

    [Fact]
    public void InPlayAPoliceCarRunningIntoTrafficAheadIsAHeadOnHit()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        Vector3 p = run.Player.Transform.Position;
        float laneX = p.X + HighwayLayout.LaneWidth;
        // The lorry is given no speed. Its centre is 12 ahead and it is 8 long, so its rear stands
        // 8 ahead of the player, in the next lane and out of the player's path.
        GameRun.Box("Lorry", new Vector3(laneX, 1.5f, p.Z + 12f), new Vector3(2.4f, 3f, 8f), DrivingLayers.Traffic, Tags.Traffic).AddComponent<RigidBody>(b => b.Mass = 8000f);
        PursuitCar police = Place(run, new Vector3(HighwayLayout.LaneWidth, 0f, 2f), 45f);
        Assert.True(run.Until(() => police.Health < 1f, 2f), "running into the lorry did no damage");
        // The wait ends at the first loss of health, so exactly one head-on hit must have been
        // counted.
        Assert.Equal(1f - PursuitRam.HeadOnDamage, police.Health, 3);
    }
}
