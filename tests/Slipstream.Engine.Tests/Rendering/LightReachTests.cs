/*
 * Checks the bounding sphere that Light.Reach returns as a centre and a radius. One test samples
 * points inside a spot's cone and demands that the sphere holds them, over a range of cone angles;
 * the other pins how tight the sphere is for a narrow spot and for a point light. Both matter
 * together, since a sphere that is merely huge would pass the first check.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Tests.Core;

namespace Slipstream.Engine.Tests.Rendering;

/// <summary>
/// The renderer lists for each instance only the lights whose reach sphere touches it, so a sphere that misses part of
/// what a light lights would cut light off surfaces that should have it.
/// </summary>
public sealed class LightReachTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own host,
    /// disposed afterwards.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Light Spot(float angle, float range, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject("Lamp");
        o.Transform.Position = position;
        o.Transform.Rotation = Rotations.FromEuler(euler);
        return o.AddComponent<Light>(l => { l.Kind = LightKind.Spot; l.SpotAngle = angle; l.Range = range; });
    }

    /// <summary>
    /// The angles include both sides of 90 degrees because the smallest sphere around a cone
    /// changes form there: up to 90 it passes through the tip and the rim, beyond that the rim
    /// alone decides it.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(40f)]
    [InlineData(89f)]
    [InlineData(90f)]
    [InlineData(125f)]
    [InlineData(179f)]
    public void EveryPointASpotReachesLiesInItsReachSphere(float angle)
    {
        Light light = Spot(angle, 19f, new Vector3(3f, 7.2f, -40f), new Vector3(70f, 30f, 0f));
        (Vector3 centre, float radius) = light.Reach();
        Vector3 tip = light.Transform.Position, axis = light.Transform.Forward;
        float cosHalf = MathF.Cos(angle * 0.5f * MathF.PI / 180f);
        // The fixed seed makes the sample the same on each run.
        var random = new Random(7);
        int inside = 0;
        for (int i = 0; i < 20000; i++)
        {
            // Draws from the cube around the light, then rejects what lies beyond the range or
            // outside the half angle, leaving points spread through the lit cone.
            var d = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1) * light.Range;
            if (d.Length() >= light.Range || Vector3.Dot(Vector3.Normalize(d), axis) <= cosHalf) continue;
            inside++;
            Assert.True(Vector3.Distance(tip + d, centre) <= radius + 1e-3f, $"a lit point {tip + d} is outside the reach sphere");
        }
        // The rim of the cap, the extreme points, must be inside too.
        Vector3 side = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY));
        float sinHalf = MathF.Sqrt(1 - cosHalf * cosHalf);
        Vector3 rim = tip + (axis * cosHalf + side * sinHalf) * light.Range * 0.9999f;
        Assert.True(Vector3.Distance(rim, centre) <= radius + 1e-3f);
        // Guards against a loop that tests nothing: at 10 degrees only about 20 of the 20000 draws
        // are expected to land in the cone.
        Assert.True(inside > 5, "the sample must hit the cone");
        Assert.True(radius <= light.Range + 1e-4f, "never looser than the range sphere");
    }

    [Fact]
    public void ANarrowSpotIsBoundedFarTighterThanItsRangeAndAPointLightByItsRange()
    {
        (Vector3 centre, float radius) = Spot(40f, 34f, Vector3.Zero, Vector3.Zero).Reach();
        // The sphere through tip and rim has radius 34 / (2 cos 20°), about 18.1, against a range
        // of 34.
        Assert.InRange(radius, 17f, 19f);
        Assert.True(centre.Z > 0f, "the sphere sits down the beam");

        var o = new SceneObject("Bulb");
        o.Transform.Position = new Vector3(1, 2, 3);
        Light point = o.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Range = 12f; });
        Assert.Equal((new Vector3(1, 2, 3), 12f), point.Reach());
    }
}
