/*
 * Moves its camera after a tagged scene object. OnFrame looks the target up again whenever it is
 * missing or no longer alive, and OnLateFrame hands it to FollowRule.Follow with the distance,
 * height and damping values. The static flags are shared by all instances and keep their values
 * until the next first frame or ResetStatics.
 */
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.Cameras;

/// <summary>A plain follow camera aimed at the point tagged "Camera".</summary>
public sealed class AimPointFollow : Component
{
    public static bool FirstCamera { get; private set; }
    public static bool Started { get; private set; }
    public static bool Stopped { get; set; }
    public static float FollowFactor { get; private set; }

    internal static void ResetStatics()
    {
        FirstCamera = Started = Stopped = false;
        FollowFactor = 0f;
    }

    private Transform? _target;
    private float _distance = 10f;
    private float _height = 5f;
    public float RotationDamping { get; set; } = 3f;
    public float HeightDamping { get; set; } = 2f;

    protected override void OnFirstFrame()
    {
        FirstCamera = true;
        Started = true;
        Stopped = false;
        FollowFactor = 1f;
    }

    protected override void OnFrame()
    {
        if (!_target.IsAlive()) _target = Scene.FindWithTag(Tags.ChaseViewpoint)?.Transform;
    }

    protected override void OnLateFrame()
    {
        // The lookup can come back empty, and then the camera is left where it is for this frame.
        if (!_target.IsAlive()) return;
        FollowRule.Follow(Transform, _target, _distance, _height, RotationDamping, HeightDamping, Clock.FrameTime);
    }
}
