using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.World.Road;

/// <summary>Turns a windmill's blades 3 degrees a frame from a random start.</summary>
public sealed class WindmillRotation : Component
{
    private float _roll;

    protected override void OnFirstFrame()
    {
        _roll = GameRandom.Range(0, 360);
        Transform.LocalEulerAngles = new Vector3(0, 25, _roll);
    }

    protected override void OnFrame()
    {
        // Kept as a running angle: reading Euler angles back from the rotation would drift.
        _roll = MathX.WrapDegrees(_roll + 3f);
        Transform.LocalEulerAngles = new Vector3(0, 25, _roll);
    }
}
