/*
 * Covers the slipstream behind a computer car and the reset of a car that has tipped over. The
 * first test holds a rival at a fixed distance through the per-frame Script, then removes it and
 * follows the top speed through both changes. The others check the tilt limits on their own and
 * then in a running scene.
 */
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class SlipstreamTests
{
    [Fact]
    public void AComputerCarAheadGivesTheSlipstreamAndLosingItTakesItBack()
    {
        using var run = GameRun.Driving();
        run.Start();
        // Read before the rival appears, because entering and leaving both change
        // GameState.TopSpeed itself.
        float top = GameState.TopSpeed;
        Vector3 p = run.Player.Transform.Position;
        SceneObject rival = GameRun.Box("Rival", new Vector3(p.X, 0.9f, p.Z + 80f), new Vector3(1.9f, 1.4f, 4.4f), DrivingLayers.AiCar, Tags.Enemy);
        // Keep the rival 80 units ahead, as a car driving at our speed would be.
        run.Script = (_, _) => rival.Transform.Position = run.Player.Transform.Position + new Vector3(0f, 0.9f, 80f);

        Assert.True(run.Until(() => GameState.InSlipstream, 2f), "no slipstream behind a computer car");
        Assert.True(PlayerCar.CarAhead);
        Assert.Equal(top * 1.15f, GameState.TopSpeed, 0.01f);
        run.Seconds(1f);
        Assert.True(Runtime.Current.Render.VignetteIntensity > 0f);

        // The script has to go first, or it would keep moving the rival after it is destroyed.
        run.Script = null;
        Scene.Destroy(rival);
        Assert.True(run.Until(() => !GameState.InSlipstream, 2f), "the slipstream did not end");
        // Leaving multiplies by 0.85 instead of restoring the saved value: a top speed of 200
        // would become 230 and then 195.5.
        Assert.Equal(top * 1.15f * 0.85f, GameState.TopSpeed, 0.01f);
    }

    [Theory]
    [InlineData(50f, false)]
    [InlineData(50.1f, true)]
    [InlineData(180f, true)]
    [InlineData(309.9f, true)]
    [InlineData(310f, false)]
    [InlineData(-20f, false)]
    public void TheUprightResetTriggersStrictlyBetween50And310Degrees(float degrees, bool tilted)
        => Assert.Equal(tilted, PlayerCar.Tilted(degrees));

    [Fact]
    public void ACarTippedOverIsPutBackUprightOnItsSideOfTheRoad()
    {
        using var run = GameRun.Driving();
        run.Start();
        run.Seconds(1.2f); // the reset point is taken just after the start routine's wait
        // A quarter turn about the forward axis rolls the car to 90 degrees, well inside the range
        // that triggers the reset.
        run.Player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        run.Frames(2);
        Assert.False(PlayerCar.Tilted(run.Player.Transform.EulerAngles.Z));
        Assert.InRange(run.Player.Transform.Position.X, 1.7f, 1.8f);
    }
}
