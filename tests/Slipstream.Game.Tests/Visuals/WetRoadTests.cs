using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Tests.Visuals;

public sealed class WetRoadTests
{
    /// <summary>
    /// An endless run in full traffic, in the rain and dry: in the rain every shown car and the player's car mirror
    /// their lamps on the road, and spray hangs in the air behind the cars near the camera; on a dry road there is
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InTheRainCarsThrowSprayAndTheirLampsShineOnTheRoadAndOnADryRoadNeither(bool raining)
    {
        using GameRun run = GameRun.Driving(traffic: true, seed: 4, profile: () => GameState.IsRaining = raining);
        run.Script = new Autopilot().Drive;
        Assert.True(run.Until(() => TrafficPool.Current is { Running: true }, 5f));
        run.Seconds(6f);

        TrafficCar[] shown = TrafficPool.Current!.Cars.Where(c => c.Object.ActiveInHierarchy).ToArray();
        Assert.NotEmpty(shown);
        Assert.All(shown, c => Assert.Equal(raining, c.WetReflections!.IsActiveAndEnabled));
        Transform player = run.Player.Transform;
        Assert.Equal(raining, player.Find("WetReflections")!.Object.ActiveInHierarchy);

        RainSpray? spray = Engine.Scenes.Scene.FindFirst<RainSpray>();
        ParticleSystem? cloud = spray?.GetComponent<ParticleSystem>();
        if (!raining)
        {
            Assert.True(spray is null || !spray.Object.ActiveInHierarchy);
            return;
        }
        Assert.NotNull(cloud);
        Assert.True(cloud.Object.ActiveInHierarchy);
        // Some of the mist is behind a traffic car, within a few metres of its lane and its tail, not only the player's.
        bool behindTraffic = false;
        foreach (Particle p in cloud.Particles)
            foreach (TrafficCar car in shown)
            {
                Vector3 tail = car.Transform.Position - car.Transform.Forward * car.TriggerHalfSize.Z;
                float back = Vector3.Dot(p.Position - tail, -car.Transform.Forward);
                if (MathF.Abs(p.Position.X - tail.X) < 2f && back is > -1f and < 20f && p.Position.Y < 3f) behindTraffic = true;
            }
        Assert.True(cloud.ParticleCount > 100, $"only {cloud.ParticleCount} particles of spray");
        Assert.True(behindTraffic, "no spray behind any traffic car");
    }
}
