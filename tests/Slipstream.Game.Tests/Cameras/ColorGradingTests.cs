/*
 * Checks how the driving camera's colour grade and the render settings share their values. A
 * change to the grade reaches the picture on the next frame, and a vignette written straight to
 * the picture is taken over by the grade instead of being overwritten.
 */
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Cameras;

namespace Slipstream.Game.Tests.Cameras;

public sealed class ColorGradingTests
{
    [Fact]
    public void TheVignetteReachesThePictureWhicheverWayItIsSetAndGoesWhenTheGradeIsOff()
    {
        using var run = GameRun.Set(_ => GameplayCameras.Build(), standIn: true);
        run.Frames(1);
        ColorGrading grade = DrivingCamera.Current!.Grade!;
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

        // No frame runs here: disabling must restore the neutral values, vignette 0 and saturation
        // 1, at once.
        grade.Enabled = false;
        Assert.Equal(0f, render.VignetteIntensity);
        Assert.Equal(1f, render.Saturation);
    }
}
