/*
 * Checks the cars of the race mode, which are driven by a rigid body and need ground to roll on.
 * Road builds that ground and a tagged player, and each test instantiates its cars from the
 * template and lets the physics run. The tests cover cruising speed, the jump ahead of the player,
 * and removal by a crash or by the finish presentation.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Game.Art;
using Slipstream.Game.Core;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Tests.World.Traffic;

public sealed class RaceTrafficTests
{
    private static readonly TrafficKindData Saloon = new("saloon", TrafficShape.Saloon, 1, 90, 90, ["white"]);

    private static (GameRun, SceneObject Player) Road()
    {
        SceneObject? player = null;
        var scene = GameRun.Set(build: _ =>
        {
            var ground = new SceneObject("Ground");
            // The box is 1 high and centred at -0.5, so its top lies at y 0, just under the cars
            // placed at 0.1.
            ground.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, -0.5f, 0); c.Size = new Vector3(40, 1, 2000); });
            player = new SceneObject("Player") { Tag = "Player", Layer = 11 };
        }, camera: true, underWay: true);
        return (scene, player!);
    }

    [Fact]
    public void ARaceCarCruisesAtAboutTenAndComesBack150AheadOnce10Behind()
    {
        var (scene, player) = Road();
        using (scene)
        {
            SceneObject car = TrafficTemplates.RaceCar(Saloon).Instantiate(new Vector3(1.75f, 0.1f, 5f), Quaternion.Identity);
            scene.Seconds(4f);
            float speed = car.GetComponent<RigidBody>()!.Velocity.Length();
            Assert.InRange(speed, 9f, 12f);

            // Puts the car 10.5 behind the player, just past the limit of 10. The range around 150
            // leaves room for what the car drives in the two frames.
            player.Transform.Position = new Vector3(0, 0, car.Transform.Position.Z + 10.5f);
            scene.Frames(2);
            Assert.InRange(car.Transform.Position.Z - player.Transform.Position.Z, 148f, 151f);
        }
    }

    [Fact]
    public void ARaceCarThatHitsTrafficIsGoneAndTheFinishPresentationClearsTheRest()
    {
        var (scene, _) = Road();
        using (scene)
        {
            SceneObject car = TrafficTemplates.RaceCar(Saloon).Instantiate(new Vector3(1.75f, 0.1f, 5f), Quaternion.Identity);
            SceneObject other = TrafficTemplates.RaceCar(Saloon).Instantiate(new Vector3(-5.25f, 0.1f, 5f), Quaternion.Identity);
            // The box spans z 11 to 13 in the first car's lane, so a car starting at z 5 and doing
            // about 10 a second reaches it well within three seconds. The other car is 7 to the
            // side and passes it.
            var wreck = new SceneObject("Parked") { Tag = "Traffic" };
            wreck.Transform.Position = new Vector3(1.75f, 0.8f, 12f);
            wreck.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1.6f, 2));
            scene.Seconds(3f);
            Assert.False(car.IsAlive());
            Assert.True(other.IsAlive());
            GameState.FinishPresentation = true;
            scene.Frames(1);
            Assert.False(other.IsAlive());
        }
    }
}
