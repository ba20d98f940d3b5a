using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Game.Core;
using Slipstream.Game.World;

namespace Slipstream.Game.Tests.World;

public sealed class SceneryTests
{
    [Fact]
    public void Windmill_blades_start_at_a_random_angle_and_turn_three_degrees_a_frame()
    {
        using var scene = new WorldScene();
        var blades = new SceneObject("Blades");
        blades.AddComponent<WindmillRotation>();
        scene.Frames(1);
        Vector3 first = blades.Transform.LocalEulerAngles;
        Assert.Equal(25f, first.Y, 2);
        scene.Frames(10);
        float turned = Engine.Maths.MathX.Repeat(blades.Transform.LocalEulerAngles.Z - first.Z, 360f);
        Assert.Equal(30f, turned, 1);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Foliage_is_left_out_on_low_memory_devices(bool lowMemory, bool shown)
    {
        using var scene = new WorldScene(before: () => Constants.ram = lowMemory);
        var leaves = new SceneObject("Leaves");
        leaves.AddComponent<set_leaves_off>();
        scene.Frames(1);
        Assert.Equal(shown, leaves.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 90f, -45f)]
    [InlineData(true, 90f, 0f)]
    public void The_half_speed_slider_moves_back_at_half_the_players_speed_unless_the_finish_camera_circles(bool finish, float kmh, float expectedZ)
    {
        using var scene = new WorldScene();
        var prop = new SceneObject("Prop");
        prop.AddComponent<road_mover>();
        Constants.speed = kmh;
        Constants.camera_rot = finish;
        scene.Seconds(1f);
        Assert.Equal(expectedZ, prop.Transform.Position.Z, 0);
    }

    [Fact]
    public void The_scripted_opponent_eases_to_its_speed_and_keeps_its_own_kilometres()
    {
        using var scene = new WorldScene();
        var car = new SceneObject("Opponent") { Tag = "Enemy" };
        EenemyCarScript script = car.AddComponent<EenemyCarScript>(e => { e._speed = 60f; e.values = [0f, 2f, 2f, 2f, 2f]; });
        scene.Seconds(10f);
        Assert.Equal(60f, script.speed, 0);
        Assert.Equal(car.Transform.Position.Z / 1000f, script.distance, 3);
        script.Finish();
        scene.Seconds(10f);
        Assert.True(script.speed < 1f);
    }
}
