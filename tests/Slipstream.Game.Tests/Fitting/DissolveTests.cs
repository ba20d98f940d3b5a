using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Fitting;
using Slipstream.Game.Tests.Cameras;

namespace Slipstream.Game.Tests.Fitout; // not ".Fitting": that would hide the game's Fitting namespace from the other tests

public sealed class DissolveTests
{
    [Fact]
    public void A_body_materialises_from_1_to_0_at_its_speed_and_resets_when_switched_off()
    {
        car_body_dissolve? dissolve = null;
        MeshRenderer? body = null;
        using var run = new RunHost(h =>
        {
            body = h.Car.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            dissolve = h.Car.AddComponent<car_body_dissolve>(d => { d.mycar_mat = body; d.speed = 2f; });
        });
        run.Frames(1);
        Material m = body!.Material!;
        Assert.Equal(1f, MaterialParameters.Get(m, car_body_dissolve.Parameter));
        Assert.Equal(MaterialKind.Transparent, m.Kind);
        run.Seconds(0.25f);
        Assert.Equal(0.5f, MaterialParameters.Get(m, car_body_dissolve.Parameter), 1);
        run.Seconds(0.5f);
        Assert.True(dissolve!.t < 0f);
        Assert.Equal(0f, MaterialParameters.Get(m, car_body_dissolve.Parameter));
        Assert.Equal(MaterialKind.Lit, m.Kind);

        dissolve.Enabled = false;
        Assert.Equal(1f, dissolve.t);
        Assert.Equal(1f, MaterialParameters.Get(m, car_body_dissolve.Parameter));
    }

    [Fact]
    public void A_generated_car_swaps_to_its_real_material_once_built_and_back_when_switched_off()
    {
        var dissolving = new Material("dissolving", Color.White);
        var real = new Material("paint", Color.Red);
        car_dissolve_genertion? generation = null;
        MeshRenderer? body = null;
        using var run = new RunHost(h =>
        {
            body = h.Car.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            body!.Material = dissolving;
            generation = h.Car.AddComponent<car_dissolve_genertion>(d => { d.mycar_mat = body; d.cars_mat = [dissolving, real]; d.speed = 1f; });
        });
        run.Seconds(0.5f);
        Assert.Same(dissolving, body!.Material);
        Assert.Equal(0.5f, MaterialParameters.Get(dissolving, car_dissolve_genertion.Parameter), 1);
        run.Seconds(0.6f);
        Assert.Same(real, body.Material);

        generation!.Enabled = false;
        Assert.Same(dissolving, body.Material);
        Assert.Equal(1f, MaterialParameters.Get(dissolving, car_dissolve_genertion.Parameter));
        generation.Enabled = true;
        Assert.Equal(1f, generation.t);
    }

    [Fact]
    public void Tyres_materialise_over_two_seconds_on_both_materials()
    {
        tyre_dissolve? tyres = null;
        MeshRenderer? wheel = null;
        var second = new Material("tyre wall", Color.Grey);
        using var run = new RunHost(h =>
        {
            var o = new SceneObject("Wheel");
            o.Transform.SetParent(h.Car.Transform, keepWorldPose: false);
            wheel = o.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cylinder; r.Material = new Material("tyre", Color.Black); });
            MaterialSlots.SetTwo(wheel, wheel.Material, second);
            tyres = o.AddComponent<tyre_dissolve>(d => d.mycar_mat = wheel);
        });
        run.Seconds(1f);
        Assert.Equal(0.5f, MaterialParameters.Get(wheel!.Material!, tyre_dissolve.Parameter), 1);
        Assert.Equal(MaterialParameters.Get(wheel.Material!, tyre_dissolve.Parameter), MaterialParameters.Get(second, tyre_dissolve.Parameter));
        run.Seconds(1.2f);
        Assert.True(tyres!.t < 0f);
        Assert.Equal(MaterialKind.Lit, wheel.Material!.Kind);
    }
}
