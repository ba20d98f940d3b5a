using Slipstream.Engine.Storage;
using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.World;

/// <summary>
/// The desert train: one copy that runs along the track beside the highway, kept near the reference (the player) by
/// being put back behind it when it runs too far ahead and ahead of it when it falls too far behind. Its rumble swells
/// while it is close to the reference, and is heard from where the train is: it fades with the train's distance from
/// the camera (the listener). The spawner's own x is the track's; the train rides at x - 1 of it.
/// </summary>
public sealed class Train : Component
{
    public static Train? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    /// <summary>Up to this distance from the listener the rumble is heard at its full level; it is gone at <see cref="SilentDistance"/>.</summary>
    public const float FullDistance = 80f;
    public const float SilentDistance = 500f;

    /// <summary>Level of the train's looping rumble (0..1) before the distance to the listener is taken into account.</summary>
    public float RumbleVolume { get; private set; }
    /// <summary>The rumble on the train copy.</summary>
    public AudioSource? Rumble { get; private set; }
    private float _railHeight = 0.35f;
    private float _speed = 28f;
    private Transform? _reference;
    public SceneObject? TrainObject { get; set; }
    private bool _movesPerFrame;
    public Template? Template { get; set; }

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    private float TrackX => Transform.Position.X - 1f;
    private float ReferenceZ
    {
        get
        {
            if (!_reference.IsAlive()) _reference = PlayerCar.Locate() ?? Camera.Main?.Transform;
            return _reference.IsAlive() ? _reference.Position.Z : 0f;
        }
    }

    protected override void OnFirstFrame()
    {
        bool desert = GameState.Environment is 1 or 3;
        if (!desert || GameState.RaceIndex == 1 || Template is null)
        {
            Object.SetActive(false);
            return;
        }
        TrainObject = Template.InstantiateInPlace();
        _movesPerFrame = !Profile.HasKey(ProfileKeys.GameplayTutorial);
        TrainObject.Transform.Position = new Vector3(TrackX, _railHeight, ReferenceZ - 100f);
        RumbleVolume = 0.05f;
        Rumble = TrainObject.GetComponent<AudioSource>();
        // The rumble pauses with the application like the scene's other long sounds.
        if (Rumble is not null && AudioManager.Current.IsAlive()) AudioManager.Current.AddLongSource(Rumble);
    }

    /// <summary>Silences the rumble (the pause menu); the next physics step starts it again.</summary>
    public void StopRumble()
    {
        if (Rumble.IsAlive() && Rumble.IsPlaying) Rumble.Stop();
    }

    /// <summary>How loud a sound <paramref name="distance"/> from the listener is heard: 1 near, falling to 0 far off.</summary>
    public static float Falloff(float distance) => 1f - MathX.Clamp01((distance - FullDistance) / (SilentDistance - FullDistance));

    protected override void OnFrame()
    {
        if (_movesPerFrame && TrainObject.IsAlive()) Move();
    }

    protected override void OnPhysicsStep()
    {
        if (!TrainObject.IsAlive()) return;
        float ahead = TrainObject.Transform.Position.Z - ReferenceZ;
        float step = Clock.PhysicsStep;
        if (ahead < 70f)
        {
            RumbleVolume = MathX.Lerp(RumbleVolume, 0.5f, step);
            if (Rumble.IsAlive() && !Rumble.IsPlaying && !Rumble.IsPaused) Rumble.Play();
        }
        else RumbleVolume = MathX.Lerp(RumbleVolume, 0.05f, step);
        if (Rumble.IsAlive())
        {
            Vector3 listener = Camera.Main?.Transform.Position ?? new Vector3(TrainObject.Transform.Position.X, 0f, ReferenceZ);
            Rumble.Volume = RumbleVolume * Falloff(Vector3.Distance(listener, TrainObject.Transform.Position));
        }

        if (!_movesPerFrame) Move();

        ahead = TrainObject.Transform.Position.Z - ReferenceZ;
        if (ahead > 1500f) TrainObject.Transform.Position = new Vector3(TrackX, _railHeight, ReferenceZ - 100f);
        else if (ahead < -300f) TrainObject.Transform.Position = new Vector3(TrackX, _railHeight, ReferenceZ + 800f);
    }

    // Moves by the smoothed frame time even inside a physics step, as the train always has.
    private void Move() => TrainObject!.Transform.Translate(new Vector3(0, 0, _speed * Clock.SmoothFrameTime));
}
