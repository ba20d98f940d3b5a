/*
 * Checks three small roadside behaviours, each on a bare object in a running scene: turning
 * windmill blades, foliage that hides itself on low memory, and a prop that slides back with the
 * player's speed. Each test adds the component, lets frames or seconds pass and reads the
 * transform or the active flag.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Game.Core;
using Slipstream.Game.World.Road;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Tests.World;

public sealed class SceneryTests
{
    [Fact]
    public void WindmillBladesStartAtARandomAngleAndTurnThreeDegreesAFrame()
    {
        using var scene = GameRun.Set(camera: true, underWay: true);
        var blades = new SceneObject("Blades");
        blades.AddComponent<WindmillRotation>();
        scene.Frames(1);
        Vector3 first = blades.Transform.LocalEulerAngles;
        Assert.Equal(25f, first.Y, 2);
        scene.Frames(10);
        // The start angle is random, so the turn may cross 360: from 350 to 20 the difference is
        // -330, which Repeat brings back to 30. Ten frames at 3 degrees give that 30.
        float turned = Engine.Maths.MathX.Repeat(blades.Transform.LocalEulerAngles.Z - first.Z, 360f);
        Assert.Equal(30f, turned, 1);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void FoliageIsLeftOutOnLowMemoryDevices(bool lowMemory, bool shown)
    {
        using var scene = GameRun.Set(before: () => GameState.LowMemory = lowMemory, camera: true, underWay: true);
        var leaves = new SceneObject("Leaves");
        leaves.AddComponent<Foliage>();
        scene.Frames(1);
        Assert.Equal(shown, leaves.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 90f, -45f)]
    [InlineData(true, 90f, 0f)]
    public void TheHalfSpeedSliderMovesBackAtHalfThePlayersSpeedUnlessTheFinishCameraCircles(bool finish, float kmh, float expectedZ)
    {
        using var scene = GameRun.Set(camera: true, underWay: true);
        var prop = new SceneObject("Prop");
        prop.AddComponent<HalfSpeedSlider>();
        GameState.Speed = kmh;
        GameState.FinishPresentation = finish;
        scene.Seconds(1f);
        // The speed figure is halved as it stands, 90 to 45 units in one second, without a
        // conversion from km/h.
        Assert.Equal(expectedZ, prop.Transform.Position.Z, 0);
    }
}
