/*
 * Checks that two simple follow cameras, PlainFollow and AimPointFollow, end up in the same place:
 * 5 above and 10 behind a car driving at 90 km/h, facing it. Both start well off to the side and
 * above, so six seconds of following have to bring them in.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Game.Cameras;

namespace Slipstream.Game.Tests.Cameras;

public sealed class PlainFollowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APlainFollowCameraTrailsItsTargetAndLooksAtIt(bool aimPointCamera)
    {
        Transform? camera = null;
        using var run = GameRun.Set(h =>
        {
            var o = new SceneObject("Follow");
            o.Transform.Position = new Vector3(20f, 30f, -40f);
            camera = o.Transform;
            if (aimPointCamera)
            {
                // AimPointFollow is given no reference to its target here; the aim object is a
                // child at the car's own origin, tagged "Camera".
                var aim = new SceneObject("Aim") { Tag = "Camera" };
                aim.Transform.SetParent(h.StandIn.Transform, keepWorldPose: false);
                o.AddComponent<AimPointFollow>(c => { c.RotationDamping = 3f; c.HeightDamping = 2f; });
            }
            else
            {
                o.AddComponent<PlainFollow>(); // finds the player's car by itself
            }
        }, standIn: true);
        run.Drive(90f);
        run.Seconds(6f);
        Vector3 car = run.StandIn.Transform.Position;
        Vector3 offset = camera!.Position - car;
        Assert.Equal(0f, offset.X, 2);
        Assert.Equal(5f, offset.Y, 1);
        Assert.Equal(-10f, offset.Z, 1);
        // A dot product above 0.9999 allows less than one degree between the view direction and
        // the car.
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(car - camera.Position)) > 0.9999f, "not looking at the car");
        if (aimPointCamera) Assert.True(AimPointFollow.Started && AimPointFollow.FirstCamera && !AimPointFollow.Stopped);
    }
}
