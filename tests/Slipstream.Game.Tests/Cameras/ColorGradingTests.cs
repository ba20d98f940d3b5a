using Slipstream.Engine.Hosting;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Cameras;

namespace Slipstream.Game.Tests.Cameras;

public sealed class ColorGradingTests
{
    [Fact]
    public void The_vignette_reaches_the_picture_whichever_way_it_is_set_and_goes_when_the_grade_is_off()
    {
        using var run = new RunHost(_ => GameplayCameras.Build());
        run.Frames(1);
        ColorGrading grade = SmoothFollow.instance!.color_grade!;
        RenderSettings render = Runtime.Current.Render;

        grade.VignetteIntensity = 0.5f; // through the grade
        run.Frames(1);
        Assert.Equal(0.5f, render.VignetteIntensity);

        render.VignetteIntensity = 0.3f; // straight to the picture (the slipstream bonus eases it this way)
        run.Frames(1);
        Assert.Equal(0.3f, render.VignetteIntensity);
        Assert.Equal(0.3f, grade.VignetteIntensity);

        grade.Saturation = 0.2f;
        run.Frames(1);
        Assert.Equal(0.2f, render.Saturation);

        grade.Enabled = false;
        Assert.Equal(0f, render.VignetteIntensity);
        Assert.Equal(1f, render.Saturation);
    }
}

public sealed class RainTests
{
    [Fact]
    public void Rain_falls_around_the_camera_when_it_rains()
    {
        using var run = new RunHost(_ => GameplayCameras.Build(), () => Slipstream.Game.Core.Constants.is_raining = true);
        run.Frames(30);
        var rain = SmoothFollow.instance!.rain_particles!.GetComponent<ParticleSystem>()!;
        Assert.True(rain.ParticleCount > 100, $"{rain.ParticleCount} drops");
        Assert.True(rain.Particles[0].Velocity.Y < -10f, "drops fall");
    }
}
