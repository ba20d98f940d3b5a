/*
 * Applies an environment's look to plain render settings and checks the fog, sky horizon, ambient
 * level and sunlight that result. Each test builds its own RenderSettings, calls
 * EnvironmentLook.Apply once and reads the same object back, so no scene has to run. Known
 * environments are checked against a table, and number 0 shows what stays untouched.
 */
using Slipstream.Engine.Rendering;
using Slipstream.Game.World;

namespace Slipstream.Game.Tests.World;

public sealed class EnvironmentLookTests
{
    [Theory]
    [InlineData(1, false, 0.67f, 0.67f, 0.67f, 500f, false)]
    [InlineData(1, true, 0.44f, 0.36f, 0.40f, 300f, true)]
    [InlineData(2, false, 0.92f, 1f, 1f, 500f, false)]
    [InlineData(2, true, 0.48f, 0.34f, 0.38f, 300f, false)]
    [InlineData(3, false, 0.09f, 0.14f, 0.16f, 500f, true)]
    [InlineData(4, true, 0.09f, 0.14f, 0.16f, 300f, true)]
    public void EachEnvironmentGetsItsFogDistanceSkyAndLight(int env, bool rain, float r, float g, float b, float fogEnd, bool lightChanges)
    {
        var render = new RenderSettings();
        // White is the reference for lightChanges: false means the light is still white after
        // Apply.
        var sun = new Light { Color = Color.White };
        EnvironmentLook.Apply(render, env, rain, sun);
        // Alpha is forced to 1 on the fog colour, so only red, green and blue are compared.
        Assert.Equal(new Color(r, g, b), render.FogColor with { A = 1f });
        Assert.Equal(fogEnd, render.FogEnd);
        Assert.True(render.FogEnabled);
        Assert.Equal(render.FogColor with { A = 1f }, render.SkyHorizon);
        Assert.Equal(lightChanges, sun.Color != Color.White);
        // Lit environments use the ambient setting 3; the night leaves the ambient level alone.
        Assert.Equal(env is 3 or 4 ? new RenderSettings().AmbientIntensity : 3f * EnvironmentLook.AmbientScale, render.AmbientIntensity);
    }

    [Fact]
    public void AnUnknownEnvironmentChangesOnlyTheFogDistance()
    {
        var render = new RenderSettings();
        var before = (render.SkyTop, render.SkyHorizon, render.FogColor, render.AmbientIntensity);
        EnvironmentLook.Apply(render, 0, raining: true, sun: null);
        Assert.Equal(before, (render.SkyTop, render.SkyHorizon, render.FogColor, render.AmbientIntensity));
        // Rain alone picks the fog distance, 300 instead of 500, even for environment 0.
        Assert.Equal(300f, render.FogEnd);
    }
}
