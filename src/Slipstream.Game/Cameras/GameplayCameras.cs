using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Core;
using Slipstream.Game.Sound;

namespace Slipstream.Game.Cameras;

/// <summary>
/// Builds the driving scene's camera: the rig that <see cref="DrivingCamera"/> moves (with its <see cref="VirtualCamera"/>),
/// the real camera on a child with the colour grade, the rain that travels with it, the engine-sound sets it carries,
/// and the <see cref="DrivingShake"/> with its gear-change jolt source.
/// </summary>
public static class GameplayCameras
{
    public const string RigName = "GameplayCamera";
    public const string CameraName = "Main Camera";
    public const string RainName = "Rain";
    public const string ShakeName = "CameraShake";

    /// <summary>Where the camera aims on every player car, in the car's frame: chase, close (over the bonnet), lane view.</summary>
    public static Vector3 ChaseAim { get; } = new(0f, 0.9f, 0f);
    private static readonly Vector3 CloseAim = new(0f, 1.0f, 3.2f);
    private static readonly Vector3 LaneAim = new(0f, 0f, 0f);

    /// <summary>
    /// Creates the camera objects. <paramref name="engineSounds"/> are the engine-sound sets (the game's eight when not
    /// given; all switched off, the camera switches on the one of the selected car) and <paramref name="rain"/> the rain
    /// effect, both re-parented under the rig so they travel with it.
    /// </summary>
    public static DrivingCamera Build(SceneObject?[]? engineSounds = null, SceneObject? rain = null)
    {
        var rig = new SceneObject(RigName);
        rig.Transform.Position = new Vector3(5f, 3f, 98f);

        var cameraObject = new SceneObject(CameraName) { Tag = Tags.MainCamera };
        cameraObject.Transform.SetParent(rig.Transform, keepWorldPose: false);
        Camera camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.3f;
            c.FarClip = 500f;
        });
        ColorGrading grade = cameraObject.AddComponent<ColorGrading>();

        VirtualCamera virtualCamera = rig.AddComponent<VirtualCamera>(v => v.Output = camera);

        rain ??= BuildRain();
        rain.Transform.SetParent(rig.Transform, keepWorldPose: false);
        rain.Transform.LocalPosition = new Vector3(0f, 9f, 14f);
        rain.Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f); // emitting straight down
        rain.SetActive(false);

        engineSounds ??= SceneAudio.BuildEngineSounds();
        foreach (SceneObject? set in engineSounds)
        {
            if (set is null) continue;
            set.Transform.SetParent(rig.Transform, keepWorldPose: false);
            set.SetActive(false);
        }

        DrivingCamera follow = rig.AddComponent<DrivingCamera>(f =>
        {
            f.Camera = camera;
            f.Grade = grade;
            f.Rig = virtualCamera;
            f.Rain = rain;
            f.RaceSounds = engineSounds;
            f.RotationDamping = 3f;
            f.HeightDamping = 2f;
        });

        var shakeObject = new SceneObject(ShakeName);
        ImpulseSource gearSource = shakeObject.AddComponent<ImpulseSource>(s =>
        {
            s.Definition.Duration = 0.25f;
            s.Definition.Frequency = 14f;
            s.Definition.DefaultVelocity = new Vector3(0f, 0f, -1f);
        });
        shakeObject.AddComponent<DrivingShake>(s =>
        {
            s.Rig = virtualCamera;
            s.GearJolt = gearSource;
        });
        return follow;
    }

    /// <summary>Rain streaks falling in a box around the view; left behind in the world so the car drives through them.</summary>
    public static SceneObject BuildRain()
    {
        var rain = new SceneObject(RainName);
        rain.AddComponent<ParticleSystem>(p =>
        {
            p.Look = ParticleLook.Streak;
            p.StreakSeconds = 0.03f;
            p.Space = ParticleSpace.World;
            p.StartColor = new Color(0.72f, 0.78f, 0.88f, 0.5f);
            p.StartSize = 0.025f;
            p.Lifetime = 0.6f;
            p.Speed = 26f;
            p.SpeedJitter = 6f;
            p.SpreadAngle = 6f;
            p.EmitBox = new Vector3(34f, 30f, 0.5f); // across the road and along it (the box turns with the emitter)
            p.EmissionRate = 1400f;
            p.MaxParticles = 1200;
            p.Wind = new Vector3(0f, 0f, -4f);
            p.SeedRandom(0x5EED);
        });
        return rain;
    }

    /// <summary>Gives a player car the camera's aim points (tags "Camera", "Camera02", "Camera03") and its jolt source.</summary>
    public static void AttachToCar(SceneObject carRoot)
    {
        EnsureAim(carRoot, "Camera", ChaseAim);
        EnsureAim(carRoot, "Camera02", CloseAim);
        EnsureAim(carRoot, "Camera03", LaneAim);
        if (carRoot.GetComponentInChildren<CollisionImpulseSource>(includeInactive: true) is null)
            carRoot.AddComponent<CollisionImpulseSource>(s => s.Definition.DefaultVelocity = new Vector3(0f, -1f, 0f));
    }

    private static void EnsureAim(SceneObject carRoot, string tag, Vector3 local)
    {
        if (FindTagged(carRoot.Transform, tag)) return;
        var aim = new SceneObject("Aim " + tag) { Tag = tag };
        aim.Transform.SetParent(carRoot.Transform, keepWorldPose: false);
        aim.Transform.LocalPosition = local;
    }

    private static bool FindTagged(Transform t, string tag)
    {
        if (t.Object.Tag == tag) return true;
        foreach (Transform child in t.Children)
            if (FindTagged(child, tag)) return true;
        return false;
    }
}
