using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Cameras;

/// <summary>
/// The shake layer of the driving camera. It sits on the rig object that the follow camera moves and drives the real
/// camera on a child object: while it is on, the child gets the tremble of the <see cref="Noise"/> stage plus every
/// jolt heard from an <see cref="ImpulseSource"/> as its local pose, and the camera gets the lens's field of view
/// and far clip. The follow camera therefore always works from the steady pose; only the view shakes.
/// Switched off, the child sits exactly on the rig and the camera keeps whatever lens it was given.
/// </summary>
public sealed class VirtualCamera : Component
{
    private const int MaxJolts = 48;
    private static readonly List<VirtualCamera> Listeners = new();

    internal static void ResetStatics() => Listeners.Clear();

    private readonly Jolt[] _jolts = new Jolt[MaxJolts];
    private int _nextJolt;
    private double _time;
    private float _lastFarWritten = float.NaN;
    private float _outsideFar = float.PositiveInfinity;
    private uint _random = 0x2545F491u;
    private Runtime? _runtime;

    public CameraLens Lens { get; } = new();
    public NoiseStage Noise { get; } = new();

    /// <summary>The real camera, on a child object of this one.</summary>
    public Camera? Output { get; set; }

    /// <summary>The shake offset applied this frame, in the rig's frame.</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>The shake turn applied this frame, in degrees (pitch, yaw, roll).</summary>
    public Vector3 ShakeAngles { get; private set; }

    /// <summary>Jolts still dying away.</summary>
    public int ActiveJolts
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxJolts; i++) if (_jolts[i].Live) n++;
            return n;
        }
    }

    internal static void Broadcast(ImpulseDefinition definition, Vector3 position, Vector3 direction, float strength)
    {
        Runtime current = Runtime.Current;
        for (int i = Listeners.Count - 1; i >= 0; i--)
        {
            VirtualCamera listener = Listeners[i];
            if (listener._runtime != current) Listeners.RemoveAt(i); // left behind by a game that has ended
            else listener.Hear(definition, position, direction, strength);
        }
    }

    protected override void OnEnabled()
    {
        _runtime = Runtime.Current;
        if (!Listeners.Contains(this)) Listeners.Add(this);
    }

    protected override void OnDisabled()
    {
        Listeners.Remove(this);
        Array.Clear(_jolts);
        ShakeOffset = Vector3.Zero;
        ShakeAngles = Vector3.Zero;
        if (Output.IsAlive() && Output!.Object != Object)
        {
            Output.Transform.LocalPosition = Vector3.Zero;
            Output.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    protected override void OnLateFrame()
    {
        float dt = Clock.FrameTime;
        _time += dt;
        Noise.Advance(dt);
        Noise.Sample(out Vector3 position, out Vector3 angles);

        Quaternion toRig = Quaternion.Inverse(Transform.Rotation);
        for (int i = 0; i < MaxJolts; i++)
        {
            ref Jolt j = ref _jolts[i];
            if (!j.Live) continue;
            float age = (float)(_time - j.Start);
            if (age >= j.Length)
            {
                j.Live = false;
                continue;
            }
            float fade = 1f - age / j.Length;
            float s = j.Size * fade * fade * MathF.Sin(2f * MathF.PI * j.Rate * age);
            Vector3 local = Vector3.Transform(j.Direction, toRig);
            position += local * j.PositionReach * s;
            angles += new Vector3(j.RotationReach.X * s, j.RotationReach.Y * s * j.Side, j.RotationReach.Z * s * j.Side);
        }

        ShakeOffset = position;
        ShakeAngles = angles;
        if (!Output.IsAlive()) return;
        Camera camera = Output!;
        if (camera.Object != Object)
        {
            camera.Transform.LocalPosition = position;
            camera.Transform.LocalRotation = Rotations.FromEuler(angles);
        }
        camera.FieldOfView = Lens.FieldOfView;
        ApplyFarClip(camera);
    }

    // Someone else may shorten the view on purpose (the black-out when the police win); the lens only ever gives
    // the real camera a far plane at most as far as the last one written from outside.
    private void ApplyFarClip(Camera camera)
    {
        if (camera.FarClip != _lastFarWritten) _outsideFar = camera.FarClip;
        float far = MathF.Min(Lens.FarClipPlane, _outsideFar);
        camera.FarClip = far;
        _lastFarWritten = far;
    }

    /// <summary>Forgets a far plane written from outside, so the lens alone decides again.</summary>
    public void ReleaseFarClip() => _outsideFar = float.PositiveInfinity;

    private void Hear(ImpulseDefinition d, Vector3 position, Vector3 direction, float strength)
    {
        float distance = Vector3.Distance(position, Transform.Position);
        float reach = d.DissipationDistance > 0f ? 1f / (1f + distance / d.DissipationDistance) : 1f;
        float rate = MathF.Max(0.05f, d.FrequencyGain);
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        _jolts[_nextJolt] = new Jolt
        {
            Live = true,
            Start = _time,
            Length = MathF.Max(0.02f, d.Duration / MathF.Sqrt(rate)),
            Rate = d.Frequency * rate,
            Size = d.AmplitudeGain * strength * reach,
            Direction = direction,
            PositionReach = d.PositionReach,
            RotationReach = d.RotationReach,
            Side = (_random & 1) == 0 ? 1f : -1f,
        };
        _nextJolt = (_nextJolt + 1) % MaxJolts;
    }

    private struct Jolt
    {
        public bool Live { get; set; }
        public double Start { get; set; }
        public float Length { get; set; }
        public float Rate { get; set; }
        public float Size { get; set; }
        public float Side { get; set; }
        public Vector3 Direction { get; set; }
        public Vector3 PositionReach { get; set; }
        public Vector3 RotationReach { get; set; }
    }
}
