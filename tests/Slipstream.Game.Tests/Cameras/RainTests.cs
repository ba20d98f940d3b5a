using Slipstream.Engine.Rendering;
using Slipstream.Game.Cameras;

namespace Slipstream.Game.Tests.Cameras;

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
