using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.Modes;

/// <summary>
/// A star in a lane: it drifts towards the coming player at 10 m/s and turns. The player's car picks it up once,
/// however many of its colliders touch it; the star chimes, vanishes and is gone a second later.
/// </summary>
public sealed class ChallengeStar : Component
{
    public const float DriftSpeed = 10f;
    public const float TurnDegreesPerSecond = 120f;

    private readonly TriggerEntries _entries = new();

    public AudioSource? Chime { get; set; }
    public SceneObject? Look { get; set; }
    public bool Collected { get; private set; }

    protected override void OnFrame()
    {
        float dt = Clock.FrameTime;
        Transform.Position -= new System.Numerics.Vector3(0f, 0f, DriftSpeed * dt);
        if (Look is not null) Look.Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, TurnDegreesPerSecond * dt * MathF.PI / 180f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Collected || !other.Object.CompareTag(Tags.Player) || !_entries.FirstEntry(other)) return;
        Collected = true;
        Chime?.Play();
        Look?.SetActive(false);
        ChallengeMode.StarsCollected++;
        Scene.Destroy(Object, 1f);
    }
}
