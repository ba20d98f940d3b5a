/*
 * Builds and steps the small worlds used by the physics tests. Start passes the build callback to
 * a TestHost with a fixed frame time, Steps advances it, and Box and Body create the objects, a
 * Body being a Box with a RigidBody added. Layer settings are static, so they are reset at both
 * ends of a scene's life.
 */
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Tests.Core;

namespace Slipstream.Engine.Tests.Physics;

/// <summary>A headless host whose frames are exactly one 0.02 s physics step, with helpers to build bodies and boxes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    private readonly TestHost _test;

    private PhysicsScene(TestHost test) => _test = test;

    public GameHost Host => _test.Host;

    public static PhysicsScene Start(Action build)
    {
        // Must come before the host is created, or it would wipe the layer pairs that the build
        // callback sets.
        Layers.Reset();
        return new PhysicsScene(new TestHost(build, Step));
    }

    /// <summary>Runs whole frames (one physics step each).</summary>
    public void Steps(int count) => _test.Frames(count);

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static RigidBody Body(string name, Vector3 position, Vector3 size, float mass = 1f, bool gravity = true, int layer = 0)
    {
        BoxCollider box = Box(name, position, size, layer);
        RigidBody body = box.Object.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        // No angular drag, so a spin given by a test is not damped.
        body.AngularDrag = 0f;
        return body;
    }

    public void Dispose()
    {
        _test.Dispose();
        Layers.Reset();
    }
}
