using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.World;

/// <summary>
/// Spray thrown up behind cars on the wet road: one particle cloud for the whole road, its emitter moved behind each
/// car near the camera in turn (the player's and the traffic's), throwing more the faster the car goes. The mist stays
/// where it was thrown while the car drives on, so each car trails its own plume. Lives on the rain, so it only runs
/// while it rains.
/// </summary>
public sealed class RainSpray : Component
{
    /// <summary>Cars this far behind the camera or ahead of it throw spray (nearer ones are the ones seen through it).</summary>
    public const float Behind = 20f, Ahead = 140f;
    /// <summary>Particles a second behind a car at <see cref="FullSpeed"/> (fewer when slower, none when stopped).</summary>
    public const float PerSecond = 420f;
    /// <summary>Metres a second at which a car throws its full spray.</summary>
    public const float FullSpeed = 30f;

    private ParticleSystem? _cloud;
    private float _owed;

    public static void AddTo(SceneObject rain)
    {
        var spray = new SceneObject("Spray");
        spray.Transform.SetParent(rain.Transform, false);
        spray.AddComponent<ParticleSystem>(p =>
        {
            p.Look = ParticleLook.Square;
            p.EmissionRate = 0f; // emitted car by car
            p.EmitBox = new Vector3(1.6f, 0.1f, 0.4f);
            p.StartColor = new Color(0.70f, 0.73f, 0.78f, 0.12f);
            p.StartSize = 0.07f;
            p.EndSizeScale = 2.4f;
            p.Speed = 3.5f;
            p.SpeedJitter = 3f;
            p.SpreadAngle = 60f;
            p.Gravity = 3f;
            p.Lifetime = 0.55f;
            p.MaxParticles = 4000;
            p.Reserved = 4000; // emitted by hand: all the room up front, so the pool never grows in a run
            p.FadeOut = true;
        });
        spray.AddComponent<RainSpray>();
    }

    protected override void OnCreated() => _cloud = GetComponent<ParticleSystem>();

    protected override void OnLateFrame()
    {
        float dt = Clock.FrameTime;
        Camera? cam = Camera.Main;
        if (_cloud is null || cam is null || dt <= 0f) return;
        // Whole particles per car at full speed this frame; what is left over is thrown on a later frame.
        _owed += PerSecond * dt;
        int full = (int)_owed;
        if (full == 0) return;
        _owed -= full;

        float z = cam.Transform.Position.Z;
        // The player's car throws half as much: its spray is right under the camera.
        if (PlayerCar.Locate() is { } player) Throw(player, 0.5f * Units.FromKmh(GameState.Speed), full, 2.3f);
        List<TrafficCar> near = TrafficLanes.Near(float.MinValue, float.MaxValue, z - Behind, z + Ahead);
        for (int i = 0; i < near.Count; i++)
        {
            TrafficCar car = near[i];
            Throw(car.Transform, car.Speed, full, car.TriggerHalfSize.Z - 0.6f);
        }
    }

    /// <summary>Moves the emitter under the back of <paramref name="car"/>, pointing back and up, and throws its share.</summary>
    private void Throw(Transform car, float speed, int full, float halfLength)
    {
        int count = (int)MathF.Round(full * Math.Clamp(speed / FullSpeed, 0f, 1.3f));
        if (count <= 0) return;
        Vector3 back = -car.Forward;
        Vector3 at = car.Position + back * halfLength + new Vector3(0f, 0.35f, 0f);
        Transform.SetPositionAndRotation(at, Rotations.LookRotation(back + new Vector3(0f, 0.35f, 0f), Vector3.UnitY));
        _cloud!.Emit(count);
    }
}
