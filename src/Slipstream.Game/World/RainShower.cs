using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Core;

namespace Slipstream.Game.World;

/// <summary>Rain streaks that travel with the camera and the spray behind the cars, shown only while it rains in this run.</summary>
public sealed class RainShower : Component
{
    /// <summary>Where the rain box hangs relative to the camera: above it and a little ahead.</summary>
    private Vector3 _offset = new(0, 13f, 18f);

    public static void AddTo(SceneObject rain)
    {
        AddStreaks(rain);
        rain.AddComponent<RainShower>();
        RainSpray.AddTo(rain);
    }

    /// <summary>The falling streaks themselves, on an object whose +z is turned to point down.</summary>
    public static ParticleSystem AddStreaks(SceneObject rain)
    {
        rain.Transform.Rotation = Rotations.FromEuler(90f, 0, 0); // +z points down
        return rain.AddComponent<ParticleSystem>(p =>
        {
            p.Look = ParticleLook.Streak;
            p.EmitBox = new Vector3(32f, 34f, 1f);
            p.StartColor = new Color(0.74f, 0.80f, 0.90f, 0.4f);
            p.StartSize = 0.02f;
            p.Speed = 22f;
            p.SpeedJitter = 5f;
            p.SpreadAngle = 4f;
            p.Lifetime = 0.75f;
            p.EmissionRate = 2400f;
            p.MaxParticles = 2200;
            p.Wind = new Vector3(1.0f, 0, -3f);
            p.StreakSeconds = 0.045f;
            p.FadeOut = false;
        });
    }

    protected override void OnFirstFrame()
    {
        if (!GameState.IsRaining) Object.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        Camera? cam = Camera.Main;
        if (cam is null) return;
        Transform.Position = cam.Transform.Position + new Vector3(_offset.X, _offset.Y, _offset.Z);
    }
}
