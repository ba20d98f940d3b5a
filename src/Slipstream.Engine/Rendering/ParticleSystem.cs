using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Rendering;

/// <summary>Where live particles are kept: left behind in the world, or carried along with the emitter.</summary>
public enum ParticleSpace { World, Local }

/// <summary>How the backend draws a particle: a camera-facing square, or a thin line along its velocity (rain, sparks).</summary>
public enum ParticleLook { Square, Streak }

/// <summary>
/// A pooled cloud of small camera-facing particles: emitted at a rate and in bursts from a box around the object,
/// sent along the object's +z within a cone, pulled by gravity, faded out over their lifetime. Simulated on the CPU
/// each frame with no allocation once the pool is full size; the backend draws them as billboards.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[64];
    private readonly List<ParticleBurst> _bursts = new();
    private int _count;
    private float _emitDebt;
    private float _playTime;
    private int _nextBurst;
    private uint _random = 0x9E3779B9u;

    public Color StartColor { get; set; } = Color.White;
    /// <summary>Edge length in world units when emitted.</summary>
    public float StartSize { get; set; } = 0.2f;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeScale { get; set; } = 1f;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Start speed in units per second along the emission direction.</summary>
    public float Speed { get; set; } = 5f;
    /// <summary>Random extra start speed, 0..this.</summary>
    public float SpeedJitter { get; set; }
    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; }
    /// <summary>Extra constant velocity in world units per second (wind).</summary>
    public Vector3 Wind { get; set; }
    /// <summary>Full angle of the emission cone around the object's +z, in degrees.</summary>
    public float SpreadAngle { get; set; } = 20f;
    /// <summary>Size of the local box particles start in (zero = the object's origin).</summary>
    public Vector3 EmitBox { get; set; }
    public ParticleSpace Space { get; set; } = ParticleSpace.World;
    public ParticleLook Look { get; set; } = ParticleLook.Square;
    /// <summary>Streak length in seconds of travel (streak look).</summary>
    public float StreakSeconds { get; set; } = 0.04f;
    /// <summary>Alpha falls to zero over the lifetime.</summary>
    public bool FadeOut { get; set; } = true;
    /// <summary>Lit additively (flames, glows) rather than alpha-blended.</summary>
    public bool Additive { get; set; }
    /// <summary>Upper bound of live particles; emission pauses at the cap.</summary>
    public int MaxParticles { get; set; } = 1000;
    /// <summary>
    /// Room made up front at the least (up to <see cref="MaxParticles"/>), for a system emitted by hand whose rate and
    /// bursts say nothing of how many it keeps alive.
    /// </summary>
    public int Reserved { get; set; }
    /// <summary>Starts playing when the system first runs.</summary>
    public bool PlayOnStart { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;

    /// <summary>The live particles, positions in <see cref="Space"/>.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Bursts fired once per <see cref="Play"/>, at seconds after it.</summary>
    public void AddBurst(float secondsAfterPlay, int count)
    {
        _bursts.Add(new ParticleBurst(secondsAfterPlay, count));
        _bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Starts emitting; calling it while playing changes nothing (safe to call every frame).</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _playTime = 0f;
        _nextBurst = 0;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (up to the cap).</summary>
    public void Emit(int count)
    {
        Matrix4x4 toWorld = Space == ParticleSpace.World ? Transform.LocalToWorld : Matrix4x4.Identity;
        for (int i = 0; i < count && _count < MaxParticles; i++) Spawn(toWorld);
    }

    /// <summary>Seeds the particles' private random source (the game's seeded random stays untouched).</summary>
    public void SeedRandom(uint seed) => _random = seed == 0 ? 1u : seed;

    protected internal override void OnCreated() => Runtime.Current.Render.ParticleSystems.Add(this);
    protected internal override void OnDestroyed() => Runtime.Current.Render.ParticleSystems.Remove(this);

    protected internal override void OnFirstFrame()
    {
        // Room up front for as many as its rate and bursts keep alive at once, so the pool does not grow in play.
        int bursts = 0;
        foreach (ParticleBurst b in _bursts) bursts += b.Count;
        float steady = MathF.Ceiling(Math.Max(0f, EmissionRate) * Math.Max(0f, Lifetime));
        int needed = (int)Math.Min(MaxParticles, Math.Min(int.MaxValue / 2, Math.Max(Reserved, steady + bursts + 1)));
        if (needed > _particles.Length) Array.Resize(ref _particles, needed);
        if (PlayOnStart) Play();
    }

    protected internal override void OnFrame() => Simulate(Clock.FrameTime);

    /// <summary>Advances every particle and emission by <paramref name="seconds"/>.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f) return;
        var accel = new Vector3(0, -Gravity, 0);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += accel * seconds;
            p.Position += (p.Velocity + Wind) * seconds;
        }
        if (!IsPlaying) return;

        Matrix4x4 toWorld = Space == ParticleSpace.World ? Transform.LocalToWorld : Matrix4x4.Identity;
        _playTime += seconds;
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= _playTime)
        {
            int n = _bursts[_nextBurst++].Count;
            for (int i = 0; i < n && _count < MaxParticles; i++) Spawn(toWorld);
        }
        _emitDebt += EmissionRate * seconds;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_count >= MaxParticles) { _emitDebt = 0f; break; }
            // A particle due part-way through a long step starts that much older, so emission stays even.
            Spawn(toWorld, Math.Min(seconds, _emitDebt / Math.Max(EmissionRate, 1e-6f)));
        }
    }

    /// <summary>Colour and size of a particle at its age (what the backend draws).</summary>
    public void Appearance(in Particle p, out Color color, out float size)
    {
        float t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
        color = FadeOut ? p.Color.WithAlpha(p.Color.A * (1f - t)) : p.Color;
        size = p.Size * (1f + (EndSizeScale - 1f) * t);
    }

    private void Spawn(in Matrix4x4 toWorld, float age = 0f)
    {
        if (_count == _particles.Length)
        {
            if (_particles.Length >= MaxParticles) return;
            Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        }
        Vector3 box = EmitBox;
        var local = new Vector3((NextFloat() - 0.5f) * box.X, (NextFloat() - 0.5f) * box.Y, (NextFloat() - 0.5f) * box.Z);
        // A direction inside the cone around +z.
        float half = SpreadAngle * MathF.PI / 360f;
        float cosT = 1f - NextFloat() * (1f - MathF.Cos(half));
        float sinT = MathF.Sqrt(Math.Max(0f, 1f - cosT * cosT));
        float phi = NextFloat() * MathF.Tau;
        var dir = new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT);
        Vector3 velocity = dir * (Speed + NextFloat() * SpeedJitter);
        Vector3 v = Vector3.TransformNormal(velocity, toWorld);
        _particles[_count++] = new Particle
        {
            Position = Vector3.Transform(local, toWorld) + (v + Wind) * age,
            Velocity = v,
            Color = StartColor,
            Size = StartSize,
            Age = age,
            Lifetime = Math.Max(1e-3f, Lifetime),
        };
    }

    private float NextFloat()
    {
        uint x = _random;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
