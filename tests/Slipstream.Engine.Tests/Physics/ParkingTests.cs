using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;

namespace Slipstream.Engine.Tests.Physics;

/// <summary>Static colliders with a park distance: out of the broad phase far from bodies, yet met and found as before.</summary>
public class ParkingTests
{
    private static int Parked => Runtime.Current.Physics.ParkedCount;

    /// <summary>Moves its object along z every frame, as a traffic car does.</summary>
    private sealed class Mover : Component
    {
        public float PerFrame;
        protected internal override void OnFrame() => Transform.Position += new Vector3(0, 0, PerFrame);
    }

    [Fact]
    public void AMovingBoxFarFromEveryBodyIsParkedAndStillMeetsTheBodyItComesTo()
    {
        RigidBody car = null!;
        BoxCollider traffic = null!;
        EventRecorder log = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            car = PhysicsScene.Body("car", Vector3.Zero, new Vector3(2, 1.5f, 4.5f), mass: 1200f, gravity: false);
            log = car.Object.AddComponent<EventRecorder>();
            traffic = PhysicsScene.Box("traffic", new Vector3(0, 0, 80), new Vector3(2, 1.5f, 4.5f));
            traffic.ParkDistance = 20f;
            traffic.Object.AddComponent<Mover>().PerFrame = -0.5f; // 25 units a second towards the car
        });
        scene.Steps(2);
        Assert.Equal(1, Parked);
        Assert.Equal(0, log.Count("enter"));

        scene.Steps(154); // overlapping the car by the last steps
        Assert.Equal(0, Parked);
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal("traffic", log.Touches[0].Other);

        // Put far behind (as the pool jumps a car), it leaves the contact and the broad phase again.
        traffic.Object.GetComponent<Mover>()!.PerFrame = 0f;
        traffic.Transform.Position = new Vector3(0, 0, -100);
        scene.Steps(2);
        Assert.Equal(1, Parked);
        Assert.Equal(1, log.Count("exit"));
    }

    public static TheoryData<string, float> Turns => new()
    {
        { "as parked", 0f },
        { "turned after parking", 90f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void QueriesFindAParkedBoxWhereItIsNow(string why, float turnDegrees)
    {
        BoxCollider lorry = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            // Long across x once turned: the rays below pass beside it unless the turn is honoured.
            lorry = PhysicsScene.Box("lorry", new Vector3(0, 0, 60), new Vector3(1, 2, 10));
            lorry.ParkDistance = 20f;
        });
        scene.Steps(1);
        Assert.Equal(1, Parked);
        lorry.Transform.SetPositionAndRotation(new Vector3(0, 0, 70), Rotations.AngleAxis(turnDegrees, Vector3.UnitY));
        float x = turnDegrees == 0f ? 0.2f : 4f, front = turnDegrees == 0f ? 65f : 69.5f;

        Assert.True(PhysicsQuery.Raycast(new Vector3(x, 0, 0), Vector3.UnitZ, 100f, Layers.AllLayers, out RayHit hit), why);
        Assert.Equal("lorry", hit.Object.Name);
        Assert.Equal(front, hit.Distance, 2);
        Assert.True(PhysicsQuery.BoxCast(new Vector3(x, 0, 0), new Vector3(0.1f), Vector3.UnitZ, Quaternion.Identity, 100f, Layers.AllLayers, out hit), why);
        Assert.Equal(front - 0.1f, hit.Distance, 2);
        var found = new List<Collider>();
        Assert.Equal(1, PhysicsQuery.OverlapBox(new Vector3(x, 0, 70), new Vector3(0.1f), Quaternion.Identity, Layers.AllLayers, found));
        Assert.False(PhysicsQuery.Raycast(new Vector3(x, 0, 0), Vector3.UnitZ, front - 1f, Layers.AllLayers, out _), why);
    }
}
