/*
 * Checks particle emission, ageing, motion and appearance by driving a ParticleSystem by hand.
 * Make creates a system that does not start by itself; a test then calls Play or Emit, advances
 * time with Simulate, and reads the particles or their count. Only the last test runs a host
 * frame, to see a destroyed system leave the renderer's list. Most tests set the emission rate to
 * zero or the lifetime high so that a single effect decides the count.
 */
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Tests.Core;

namespace Slipstream.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// PlayOnStart is cleared after the configure callback has run, so the callback cannot turn it
    /// back on and emission waits for the test.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> configure)
    {
        var o = new SceneObject("Effect");
        ParticleSystem ps = o.AddComponent(configure);
        ps.PlayOnStart = false;
        return ps;
    }

    /// <summary>
    /// Expected counts are rate x step x steps, such as 7.5 x 0.5 x 4 = 15. The second case earns
    /// only half a particle per step, so fractions must carry over between steps. The lifetime of
    /// 100 keeps any from dying.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.1f, 10, 100)]
    [InlineData(30f, 1f / 60f, 60, 30)]
    [InlineData(7.5f, 0.5f, 4, 15)]
    public void EmitsAtItsRateWhateverTheStep(float rate, float step, int steps, int expected)
    {
        ParticleSystem ps = Make(p => { p.EmissionRate = rate; p.Lifetime = 100f; });
        ps.Play();
        for (int i = 0; i < steps; i++) ps.Simulate(step);
        // One fewer is accepted because summed float steps can end just below the last whole
        // particle.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetimeAndStoppingEndsEmission()
    {
        ParticleSystem ps = Make(p => { p.EmissionRate = 50f; p.Lifetime = 0.5f; });
        ps.Play();
        ps.Simulate(0.4f);
        int live = ps.ParticleCount;
        Assert.True(live > 0);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        ps.Simulate(0.2f); // the first ones pass 0.5 s
        Assert.True(ps.ParticleCount < live);
        // Emission stopped at 0.4 s, so by now even the youngest particle is at least 0.6 s old,
        // past its lifetime of 0.5.
        ps.Simulate(0.4f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void BurstsFireOncePerPlayAndPlayingAgainWhilePlayingChangesNothing()
    {
        ParticleSystem ps = Make(p => { p.EmissionRate = 0f; p.Lifetime = 10f; });
        ps.AddBurst(0f, 20);
        ps.AddBurst(0.5f, 5);
        ps.Play();
        ps.Simulate(0.1f);
        Assert.Equal(20, ps.ParticleCount);
        ps.Play(); // idempotent: no restart, no second burst
        // Had Play restarted the clock, the burst at time 0 would fire again and give 40.
        ps.Simulate(0.1f);
        Assert.Equal(20, ps.ParticleCount);
        // The play time goes from 0.2 to 0.6 and crosses the second burst at 0.5, adding 5.
        ps.Simulate(0.4f);
        Assert.Equal(25, ps.ParticleCount);
        ps.Simulate(1f);
        Assert.Equal(25, ps.ParticleCount);

        // Stopping and playing rewinds the bursts but keeps living particles, so the first burst
        // adds 20 to the 25 still alive. The second is not due at 0.01 s.
        ps.Stop();
        ps.Play();
        ps.Simulate(0.01f);
        Assert.Equal(45, ps.ParticleCount);
    }

    [Fact]
    public void TheCapHoldsForRateBurstsAndEmit()
    {
        // Burst and rate alike ask for far more than 150, and the later Emit finds the system full
        // and must add nothing.
        ParticleSystem ps = Make(p => { p.EmissionRate = 10000f; p.Lifetime = 10f; p.MaxParticles = 150; });
        ps.AddBurst(0f, 500);
        ps.Play();
        ps.Simulate(1f);
        ps.Emit(100);
        Assert.Equal(150, ps.ParticleCount);
    }

    [Fact]
    public void GravityAndWindMoveParticles()
    {
        ParticleSystem ps = Make(p => { p.Speed = 0f; p.SpreadAngle = 0f; p.Gravity = 10f; p.Wind = new Vector3(2, 0, 0); p.Lifetime = 10f; p.EmissionRate = 0f; });
        ps.Emit(1);
        ps.Simulate(0.5f);
        Particle p = ps.Particles[0];
        Assert.Equal(-5f, p.Velocity.Y, 1e-4f);
        // Wind acts as a drift speed from the start: 2 x 0.5 = 1. Gravity accelerates instead,
        // giving a velocity of -10 x 0.5 = -5.
        Assert.Equal(1f, p.Position.X, 1e-4f);
        Assert.True(p.Position.Y < 0f);
    }

    [Fact]
    public void WorldParticlesStayBehindAndLocalOnesTravelWithTheEmitter()
    {
        ParticleSystem world = Make(p => { p.Space = ParticleSpace.World; p.Speed = 0f; p.EmissionRate = 0f; p.Lifetime = 10f; });
        ParticleSystem local = Make(p => { p.Space = ParticleSpace.Local; p.Speed = 0f; p.EmissionRate = 0f; p.Lifetime = 10f; });
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        world.Emit(1);
        local.Emit(1);
        // The emitters move only after emitting, which is what separates the two spaces: a world
        // particle keeps the spot where it was born, a local one keeps its offset of zero.
        world.Transform.Position = new Vector3(50, 0, 0);
        local.Transform.Position = new Vector3(50, 0, 0);
        world.Simulate(0.1f);
        local.Simulate(0.1f);
        Assert.Equal(new Vector3(5, 0, 0), world.Particles[0].Position);
        Assert.Equal(Vector3.Zero, local.Particles[0].Position); // kept relative to the emitter
    }

    [Fact]
    public void EmissionDirectionFollowsTheObjectWithinTheCone()
    {
        ParticleSystem ps = Make(p => { p.Speed = 10f; p.SpreadAngle = 10f; p.EmissionRate = 0f; p.Lifetime = 10f; });
        ps.Transform.Rotation = Maths.Rotations.FromEuler(90f, 0, 0); // +z turned to point down
        ps.Emit(200);
        foreach (Particle p in ps.Particles)
        {
            Vector3 dir = Vector3.Normalize(p.Velocity);
            // The clamp keeps a dot product rounded slightly past 1 from making Acos return NaN.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(dir, -Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
            // SpreadAngle is the full opening of the cone, so 10 allows 5 degrees either side of
            // the axis; the 0.01 absorbs rounding.
            Assert.True(angle <= 5.01f, $"angle {angle}");
        }
    }

    [Fact]
    public void AppearanceFadesAndGrowsOverLife()
    {
        ParticleSystem ps = Make(p => { p.StartColor = new Color(1, 1, 1, 0.8f); p.StartSize = 1f; p.EndSizeScale = 3f; p.Lifetime = 1f; p.EmissionRate = 0f; });
        ps.Emit(1);
        ps.Simulate(0.5f);
        ps.Appearance(ps.Particles[0], out Color c, out float size);
        // Halfway through life the alpha has lost half of 0.8, and the size is midway between 1
        // and 1 x 3.
        Assert.Equal(0.4f, c.A, 1e-4f);
        Assert.Equal(2f, size, 1e-4f);
    }

    [Fact]
    public void LiveSystemsAreListedForTheRendererUntilDestroyed()
    {
        ParticleSystem ps = Make(_ => { });
        Assert.Contains(ps, Runtime.Current.Render.ParticleSystems);
        Scene.Destroy(ps.Object);
        // The list is checked after a frame has run, which gives the destruction time to take
        // effect.
        _host.Host.RunFrame(1f / 60f);
        Assert.DoesNotContain(ps, Runtime.Current.Render.ParticleSystems);
    }
}
