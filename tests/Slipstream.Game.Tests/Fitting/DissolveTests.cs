using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Fitting;

namespace Slipstream.Game.Tests.Fitout; // not ".Fitting": that would hide the game's Fitting namespace from the other tests

public sealed class DissolveTests
{
    [Fact]
    public void ABodyMaterialisesFrom1To0AtItsSpeedAndResetsWhenSwitchedOff()
    {
        BodyDissolve? dissolve = null;
        MeshRenderer? body = null;
        using var run = GameRun.Set(h =>
        {
            body = h.StandIn.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            dissolve = h.StandIn.AddComponent<BodyDissolve>(d => { d.Renderer = body; d.Rate = 2f; });
        }, standIn: true);
        run.Frames(1);
        Material m = body!.Material!;
        Assert.Equal(1f, MaterialParameters.Get(m, BodyDissolve.Parameter));
        Assert.Equal(MaterialKind.Transparent, m.Kind);
        // 15 frames at a rate of 2 per second take 0.5 off the starting 1; one decimal place is
        // enough, as frame steps need not land exactly.
        run.Seconds(0.25f);
        Assert.Equal(0.5f, MaterialParameters.Get(m, BodyDissolve.Parameter), 1);
        // Another 30 frames are worth 1 more, which is past zero: the component's own cutoff ends
        // below 0, while the material's parameter stops at 0.
        run.Seconds(0.5f);
        Assert.True(dissolve!.Cutoff < 0f);
        Assert.Equal(0f, MaterialParameters.Get(m, BodyDissolve.Parameter));
        Assert.Equal(MaterialKind.Lit, m.Kind);

        dissolve.Enabled = false;
        Assert.Equal(1f, dissolve.Cutoff);
        Assert.Equal(1f, MaterialParameters.Get(m, BodyDissolve.Parameter));
    }

    [Fact]
    public void AGeneratedCarSwapsToItsRealMaterialOnceBuiltAndBackWhenSwitchedOff()
    {
        var dissolving = new Material("dissolving", Color.White);
        var real = new Material("paint", Color.Red);
        CarBuildUp? generation = null;
        MeshRenderer? body = null;
        using var run = GameRun.Set(h =>
        {
            body = h.StandIn.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            body!.Material = dissolving;
            generation = h.StandIn.AddComponent<CarBuildUp>(d => { d.Renderer = body; d.Materials = [dissolving, real]; d.Rate = 1f; });
        }, standIn: true);
        run.Seconds(0.5f);
        Assert.Same(dissolving, body!.Material);
        Assert.Equal(0.5f, MaterialParameters.Get(dissolving, CarBuildUp.Parameter), 1);
        // 30 + 36 frames make 1.1 s, past the one second that a rate of 1 needs.
        run.Seconds(0.6f);
        Assert.Same(real, body.Material);

        generation!.Enabled = false;
        Assert.Same(dissolving, body.Material);
        Assert.Equal(1f, MaterialParameters.Get(dissolving, CarBuildUp.Parameter));
        generation.Enabled = true;
        Assert.Equal(1f, generation.Amount);
    }

    [Fact]
    public void TyresMaterialiseOverTwoSecondsOnBothMaterials()
    {
        TyreDissolve? tyres = null;
        MeshRenderer? wheel = null;
        var second = new Material("tyre wall", Color.Grey);
        using var run = GameRun.Set(h =>
        {
            var o = new SceneObject("Wheel");
            o.Transform.SetParent(h.StandIn.Transform, keepWorldPose: false);
            wheel = o.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cylinder; r.Material = new Material("tyre", Color.Black); });
            MaterialSlots.SetTwo(wheel, wheel.Material, second);
            // No rate is set here, so the timing below rests on the component's default: 0.5 left
            // after 1 s means half a unit per second.
            tyres = o.AddComponent<TyreDissolve>(d => d.Renderer = wheel);
        }, standIn: true);
        run.Seconds(1f);
        Assert.Equal(0.5f, MaterialParameters.Get(wheel!.Material!, TyreDissolve.Parameter), 1);
        Assert.Equal(MaterialParameters.Get(wheel.Material!, TyreDissolve.Parameter), MaterialParameters.Get(second, TyreDissolve.Parameter));
        run.Seconds(1.2f);
        Assert.True(tyres!.Cutoff < 0f);
        Assert.Equal(MaterialKind.Lit, wheel.Material!.Kind);
    }
}
