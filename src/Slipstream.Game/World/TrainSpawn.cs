using Slipstream.Engine.Storage;
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.World;

/// <summary>
/// The desert train: one copy that runs along the track beside the highway, kept near the reference (the player) by
/// being put back behind it when it runs too far ahead and ahead of it when it falls too far behind. Its rumble swells
/// while it is close. The spawner's own x is the track's; the train rides at x - 1 of it.
/// </summary>
public sealed class TrainSpawn : Component
{
    public static TrainSpawn? instance { get; set; }

    /// <summary>Volume of the train's looping rumble (0..1) and whether it plays; the audio side follows these.</summary>
    public float trainSound { get; private set; }
    public bool trainSoundPlaying { get; private set; }
    private float spawnPositionHeight = 0.35f;
    private float speed = 28f;
    private Transform? reference;
    public SceneObject? spawnedObject { get; set; }
    private bool istutorial;
    public Template? train { get; set; }

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    private float TrackX => Transform.Position.X - 1f;
    private float ReferenceZ
    {
        get
        {
            if (!reference.IsAlive()) reference = WorldLinks.Player() ?? Camera.Main?.Transform;
            return reference.IsAlive() ? reference.Position.Z : 0f;
        }
    }

    protected override void OnFirstFrame()
    {
        bool desert = Constants.env_selected is 1 or 3;
        if (!desert || Constants.cur_race_no == 1 || train is null)
        {
            Object.SetActive(false);
            return;
        }
        spawnedObject = train.InstantiateInPlace();
        istutorial = !Profile.HasKey(ProfileKeys.GameplayTutorial);
        spawnedObject.Transform.Position = new Vector3(TrackX, spawnPositionHeight, ReferenceZ - 100f);
        trainSound = 0.05f;
    }

    protected override void OnFrame()
    {
        if (istutorial && spawnedObject.IsAlive()) Move();
    }

    protected override void OnPhysicsStep()
    {
        if (!spawnedObject.IsAlive()) return;
        float ahead = spawnedObject.Transform.Position.Z - ReferenceZ;
        float step = Clock.PhysicsStep;
        if (ahead < 70f)
        {
            trainSound = MathX.Lerp(trainSound, 0.5f, step);
            trainSoundPlaying = true;
        }
        else trainSound = MathX.Lerp(trainSound, 0.05f, step);

        if (!istutorial) Move();

        ahead = spawnedObject.Transform.Position.Z - ReferenceZ;
        if (ahead > 1500f) spawnedObject.Transform.Position = new Vector3(TrackX, spawnPositionHeight, ReferenceZ - 100f);
        else if (ahead < -300f) spawnedObject.Transform.Position = new Vector3(TrackX, spawnPositionHeight, ReferenceZ + 800f);
    }

    // Moves by the smoothed frame time even inside a physics step, as the train always has.
    private void Move() => spawnedObject!.Transform.Translate(new Vector3(0, 0, speed * Clock.SmoothFrameTime));
}
