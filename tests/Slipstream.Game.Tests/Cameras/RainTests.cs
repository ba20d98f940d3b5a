/*
 * Sets the rain flag before the scene loads, then checks after 30 frames that the camera's
 * particle system holds over 100 drops and that the first one moves downwards.
 */
using Slipstream.Engine.Rendering;
using Slipstream.Game.Cameras;

namespace Slipstream.Game.Tests.Cameras;

public sealed class RainTests
{
    [Fact]
    public void RainFallsAroundTheCameraWhenItRains()
    {
        using var run = GameRun.Set(_ => GameplayCameras.Build(), () => Slipstream.Game.Core.GameState.IsRaining = true, standIn: true);
        run.Frames(30);
        var rain = DrivingCamera.Current!.Rain!.GetComponent<ParticleSystem>()!;
        Assert.True(rain.ParticleCount > 100, $"{rain.ParticleCount} drops");
        Assert.True(rain.Particles[0].Velocity.Y < -10f, "drops fall");
    }
}
