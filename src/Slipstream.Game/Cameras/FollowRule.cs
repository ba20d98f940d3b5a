using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.Cameras;

/// <summary>The plain follow rule two simple cameras share: trail the target at a distance and height, then look at it.</summary>
internal static class FollowRule
{
    public static void Follow(Transform camera, Transform target, float distance, float height, float rotationDamping, float heightDamping, float dt)
    {
        float yaw = MathX.LerpAngle(camera.EulerAngles.Y, target.EulerAngles.Y, rotationDamping * dt);
        float y = MathX.Lerp(camera.Position.Y, target.Position.Y + height, heightDamping * dt);
        Vector3 back = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0f, yaw, 0f));
        Vector3 position = target.Position - back * distance;
        position.Y = y;
        camera.Position = position;
        camera.LookAt(target.Position);
    }
}
