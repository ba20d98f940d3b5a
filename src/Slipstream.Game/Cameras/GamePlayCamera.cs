/*
 * Keeps a camera trailing a tagged scene object. The frame step finds the target, and the late
 * step hands its pose to FollowRule, which eases yaw and height and then turns the camera towards
 * it.
 */
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Cameras;

/// <summary>A plain follow camera aimed at the point tagged "Camera".</summary>
public sealed class GamePlayCamera : Component
{
    public static bool firstCam { get; private set; }
    public static bool gameStart { get; private set; }
    public static bool gameOver { get; set; }
    public static float speed { get; private set; }

    private Transform? target;
    private float distance = 10f;
    private float height = 5f;
    public float rotationDamping { get; set; } = 3f;
    public float heightDamping { get; set; } = 2f;

    protected override void OnFirstFrame()
    {
        firstCam = true;
        gameStart = true;
        gameOver = false;
        speed = 1f;
    }

    protected override void OnFrame()
    {
        // Searches only while no live target is held, so a destroyed target gives way to another
        // tagged object.
        if (!target.IsAlive()) target = Scene.FindWithTag("Camera")?.Transform;
    }

    protected override void OnLateFrame()
    {
        if (!target.IsAlive()) return;
        FollowRule.Follow(Transform, target, distance, height, rotationDamping, heightDamping, Clock.FrameTime);
    }
}
