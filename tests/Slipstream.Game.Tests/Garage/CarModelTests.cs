/*
 * Adds up the triangles of the meshes that make up each car body, with its heaviest wheels, and
 * holds the total to a budget.
 */
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Content;

namespace Slipstream.Game.Tests.Garage;

public sealed class CarModelTests
{
    public static TheoryData<CarBody> Bodies => new(Enum.GetValues<CarBody>());

    /// <summary>The whole car as the garage shows it, on its heaviest rims with the livery on, stays within the budget of a car.</summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public void EveryCarStaysUnderTwoThousandTriangles(CarBody body)
    {
        float radius = CarModels.ShapeOf(body).WheelRadius;
        // Holds the heaviest left and right pair over the rims; the total counts it twice, for
        // four wheels.
        int wheels = 0;
        foreach (CarRim rim in CarCatalog.Shared.Rims) wheels = Math.Max(wheels, Triangles(CarModels.Wheel(radius, rim, right: true)) + Triangles(CarModels.Wheel(radius, rim, right: false)));
        int lamps = 0;
        foreach (bool right in (ReadOnlySpan<bool>)[false, true])
            lamps += Triangles(CarModels.HeadLamp(body, right)) + Triangles(CarModels.TailLamp(body, right, false)) + Triangles(CarModels.TailLamp(body, right, true));
        int total = Triangles(CarModels.Body(body)) + Triangles(CarModels.BodyTrim(body)) + Triangles(CarModels.PoliceLivery(body)) + 2 * wheels + lamps;
        // Both ends are inclusive; the lower one fails a car whose meshes come out nearly empty.
        Assert.InRange(total, 500, 2000);
    }

    /// <summary>
    /// Indices form a triangle list, three to a triangle.
    /// </summary>
    private static int Triangles(Mesh mesh) => mesh.Indices.Length / 3;
}
