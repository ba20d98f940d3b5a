using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.Vehicle;

/// <summary>A plain chase camera: behind and above the player's car, looking a little ahead of it.</summary>
public sealed class PlainFollowCamera : Component
{
    public Vector3 offset = new(0f, 2.7f, -7f);
    public float lookAhead = 5f;
    public float lookHeight = 1.1f;
    public float followSharpness = 8f;
    public Transform? target;

    protected override void OnLateFrame()
    {
        if (!target.IsAlive())
        {
            target = Scene.FindWithTag(DrivingLayers.TagPlayer)?.Transform;
            if (target is null) return;
            while (target.Parent is { } p && p.Object.CompareTag(DrivingLayers.TagPlayer)) target = p;
            Transform.Position = target.Position + offset;
        }
        Vector3 car = target.Position;
        Vector3 wanted = car + offset;
        float t = 1f - MathF.Exp(-followSharpness * Math.Max(Clock.RealFrameTime, 0.0001f));
        Vector3 p0 = Transform.Position;
        // Keep up along the road exactly (no lag at 300 km/h), ease only across and up.
        Transform.Position = new Vector3(MathX.LerpUnclamped(p0.X, wanted.X, t), MathX.LerpUnclamped(p0.Y, wanted.Y, t), wanted.Z);
        Transform.LookAt(car + new Vector3(0f, lookHeight, lookAhead));
    }
}
