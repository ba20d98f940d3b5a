using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Engine.Storage;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Cameras;

public sealed class DrivingCameraTests
{
    /// <summary>
    /// The test's own beforeLoad action comes after the defaults, so it can override them, for
    /// example to put ControlsLive back to false. The closing frame means that a test starts with
    /// the camera already updated once.
    /// </summary>
    private static GameRun Following(Action? beforeLoad = null, Action<GameRun>? build = null)
    {
        var run = GameRun.Set(h =>
        {
            GameplayCameras.AttachToCar(h.StandIn);
            GameplayCameras.Build();
            build?.Invoke(h);
        }, () =>
        {
            SessionController.ControlsLive = true;
            SessionController.RunStarted = true;
            beforeLoad?.Invoke();
        }, standIn: true);
        run.Frames(1);
        return run;
    }

    /// <summary>
    /// Looks up the current camera on each use and gives its transform; DrivingCamera.Current.Rig
    /// is a different thing, the component that holds the lens and can be disabled.
    /// </summary>
    private static Transform Rig => DrivingCamera.Current!.Transform;

    [Fact]
    public void TheCameraButtonCyclesThreeViewpointsAndANewRunStartsInTheChaseView()
    {
        using GameRun run = Following(() => DrivingCamera.Viewpoint = 2); // left over from a previous run
        Assert.Equal(0, DrivingCamera.Viewpoint);
        int[] seen = new int[4];
        // Four presses are one more than the number of views, so the wrap from 2 back to 0 is
        // covered.
        for (int press = 0; press < 4; press++)
        {
            DrivingCamera.NextViewpoint();
            seen[press] = DrivingCamera.Viewpoint;
        }
        Assert.Equal([1, 2, 0, 1], seen);
    }

    /// <summary>
    /// Offsets are measured from the car's origin, not from the aim point. In the chase case 3.4 is
    /// the 2.5 above an aim point that itself sits 0.9 up; in the close case 1.4 is a bonnet aim
    /// point at 3.2 less the 1.8 behind it.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 3.4f, -5f, "chase: 2.5 over the aim point, 5 behind while the speed share is 0")]
    [InlineData(1, 0f, 1.3f, 1.4f, "close: 0.3 over and 1.8 behind the bonnet aim point")]
    [InlineData(2, 0f, 4f, -9f, "lane view: 4 over and 9 behind, looking down 32 degrees")]
    public void EachViewpointSettlesAtItsOffsetFromTheCar(int viewpoint, float x, float y, float z, string why)
    {
        using GameRun run = Following();
        for (int i = 0; i < viewpoint; i++) DrivingCamera.NextViewpoint();
        // Gives the camera time to settle before its offset is compared within 0.02.
        run.Seconds(4f);
        Vector3 offset = Rig.Position - run.StandIn.Transform.Position;
        Assert.True(MathF.Abs(offset.X - x) < 0.02f && MathF.Abs(offset.Y - y) < 0.02f && MathF.Abs(offset.Z - z) < 0.02f, $"{why}: got {offset}");
        if (viewpoint == 2) Assert.Equal(32f, Rig.LocalEulerAngles.X, 2);
    }

    /// <summary>
    /// The view has three fixed places: -12 left of -4, 11.4 right of 2, and 0 between. Both limits
    /// belong to the middle, which the cases at -4 and 2 pin down against those 0.01 further out.
    /// </summary>
    [Theory]
    [InlineData(-4.01f, -12f)]
    [InlineData(-4f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(2.01f, 11.4f)]
    public void TheLaneViewSnapsItsXByTheAimPoint(float carX, float expected)
    {
        using GameRun run = Following();
        DrivingCamera.Viewpoint = 2;
        run.StandIn.Transform.Position = new Vector3(carX, 0f, 0f);
        run.Frames(2);
        Assert.Equal(expected, DrivingCamera.Current!.LaneViewX);
        Assert.Equal(expected, Rig.Position.X, 3);
    }

    /// <summary>
    /// The settled roll is -10 times the steering, so half steering gives -5. Storing HorizonTilt
    /// as 1 switches the roll off, despite what the setting's name suggests.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0f)]
    [InlineData(false, 1f, -10f)]
    [InlineData(false, -1f, 10f)]
    [InlineData(false, 0.5f, -5f)]
    public void RollFollowsTheSteeringUnlessHorizonTiltIsSet(bool horizonTilt, float steer, float expected)
    {
        using GameRun run = Following(() => Profile.SetInt("HorizonTilt", horizonTilt ? 1 : 0));
        DrivingInput.Steering = steer;
        float most = 0f;
        // The largest roll is recorded on each frame, because an overshoot beyond 10 degrees would
        // be gone by the time the final value is read.
        for (int i = 0; i < 300; i++)
        {
            run.Frames(1);
            most = MathF.Max(most, MathF.Abs(DrivingCamera.Current!.Roll));
        }
        Assert.Equal(expected, DrivingCamera.Current!.Roll, 2);
        Assert.True(most <= 10f + 1e-4f, $"the roll overshot to {most}");
        // DeltaAngle brings the angle into the signed range, so that 350 degrees compares as -10.
        Assert.Equal(expected, MathX.DeltaAngle(0f, Rig.EulerAngles.Z), 1);
    }

    /// <summary>
    /// At full speed the distance settles at 6.5, against 5 behind a parked car, while the field of
    /// view does not move.
    /// </summary>
    [Fact]
    public void SpeedAloneKeepsTheViewAt60DegreesAndDropsTheCameraBack()
    {
        using GameRun run = Following();
        run.Drive(200f); // the top speed: 100 %
        run.Seconds(5f);
        Camera camera = DrivingCamera.Current!.Camera!;
        Assert.Equal(60f, camera.FieldOfView, 3);
        Assert.Equal(100f, DrivingShake.Current!.SpeedPercent, 2);
        Assert.Equal(1.7f + 4.8f, DrivingCamera.Current.Distance, 2);
    }

    /// <summary>
    /// Each frame closes 1/60 of the remaining gap between 60 and 80 degrees. After 60 frames about
    /// 0.365 of the 20 degrees is left, which gives roughly 72.7. The frame count must therefore
    /// stay in step with the exponent.
    /// </summary>
    [Fact]
    public void BurningNitrousWidensTheViewTowards80AtRateOneAndEasesBackTo7()
    {
        using GameRun run = Following();
        run.Drive(100f);
        run.Seconds(2f);
        DrivingInput.NitrousOn = true;
        DrivingInput.Nitrous = 0.8f;
        run.Frames(60);
        float expected = 80f - 20f * MathF.Pow(1f - 1f / 60f, 60);
        Camera camera = DrivingCamera.Current!.Camera!;
        Assert.Equal(expected, camera.FieldOfView, 1);
        Assert.Equal(camera.FieldOfView, DrivingCamera.Current.Rig!.Lens.FieldOfView, 3);
        run.Seconds(5f);
        Assert.Equal(7f, DrivingCamera.Current.Distance, 1);
    }

    /// <summary>
    /// Separates the two inputs: the flag alone emits one impulse per frame, 30 in 30 frames, but
    /// with the amount at 0 the view stays at 60 degrees.
    /// </summary>
    [Fact]
    public void TheNitrousFlagWithoutNitrousLeftShakesButDoesNotWiden()
    {
        using GameRun run = Following();
        run.Drive(100f);
        run.Seconds(2.2f); // the shake takes the car's jolt source after 2 s
        CollisionImpulseSource source = run.StandIn.GetComponent<CollisionImpulseSource>()!;
        int before = source.Emitted;
        DrivingInput.NitrousOn = true;
        DrivingInput.Nitrous = 0f;
        run.Frames(30);
        Assert.Equal(60f, DrivingCamera.Current!.Camera!.FieldOfView, 3);
        Assert.Equal(before + 30, source.Emitted);
    }

    /// <summary>
    /// The camera starts 98 ahead of the aim point and closes in on 8. After the one frame run by
    /// Following, 0.96 of the 90 between them is left, so it stands 94.4 ahead. Its resting height
    /// of 3 is a world height, not an offset from the aim point.
    /// </summary>
    [Fact]
    public void BeforeTheStartTheCameraFliesInFromAheadOfTheCar()
    {
        using GameRun run = Following(() => SessionController.ControlsLive = false);
        Vector3 aim = run.StandIn.Transform.TransformPoint(GameplayCameras.ChaseAim);
        Assert.Equal(aim.Z + 8f + 90f * 0.96f, Rig.Position.Z, 2);
        run.Seconds(5f);
        Assert.Equal(new Vector3(aim.X + 5f, 3f, aim.Z + 8f), Rig.Position, new Vec3Tolerance(0.01f));
        Assert.Equal(-160f, MathX.DeltaAngle(0f, Rig.LocalEulerAngles.Y), 2);
    }

    /// <summary>
    /// ControlsLive is false as in the fly-in test, yet in mode 4 the camera must not move. The
    /// component stays disabled at 15 km/h and is enabled within one frame at 25, on either side of
    /// the limit.
    /// </summary>
    [Fact]
    public void InRacingThereIsNoFlyInAndTheShakeLayerWaitsFor20Kmh()
    {
        using GameRun run = Following(() =>
        {
            GameState.GameMode = 4;
            Profile.SetInt("GameMode", 4);
            SessionController.ControlsLive = false;
        });
        Vector3 parked = Rig.Position;
        run.Seconds(1f);
        Assert.Equal(parked, Rig.Position);
        Assert.False(DrivingCamera.Current!.Rig!.Enabled);
        SessionController.ControlsLive = true;
        run.Drive(15f);
        run.Frames(10);
        Assert.False(DrivingCamera.Current.Rig.Enabled);
        run.Drive(25f);
        run.Frames(1);
        Assert.True(DrivingCamera.Current.Rig.Enabled);
    }

    /// <summary>
    /// The car keeps driving after both events, so an unchanged camera position shows that
    /// following has stopped. After the crash only the travel along z is checked; once the run is
    /// over, position and rotation must both stay exactly the same.
    /// </summary>
    [Fact]
    public void AFatalCrashStopsTheTravelAndTheEndOfTheRunFreezesTheCamera()
    {
        using GameRun run = Following();
        run.Drive(100f);
        run.Seconds(1f);
        GameState.WreckCamera = true;
        Vector3 atCrash = Rig.Position;
        run.Seconds(1f);
        Assert.Equal(atCrash.Z, Rig.Position.Z, 3);
        SessionController.RunOver = true;
        Vector3 atEnd = Rig.Position;
        Quaternion turned = Rig.Rotation;
        run.Seconds(1f);
        Assert.Equal(atEnd, Rig.Position);
        Assert.Equal(turned, Rig.Rotation);
    }

    /// <summary>
    /// Low memory wins over rain: it shortens the far plane and turns off both the rain and the
    /// grade, even when it is raining. The gamma still depends on the weather alone, so it is
    /// checked with the grade disabled too.
    /// </summary>
    [Theory]
    [InlineData(false, false, 500f, false, true)]
    [InlineData(true, false, 300f, true, true)]
    [InlineData(false, true, 300f, false, false)]
    [InlineData(true, true, 300f, false, false)]
    public void WeatherAndMemoryPickTheFarPlaneRainAndGrade(bool raining, bool lowMemory, float far, bool rainShown, bool graded)
    {
        using GameRun run = Following(() =>
        {
            GameState.IsRaining = raining;
            GameState.LowMemory = lowMemory;
        });
        run.Frames(2);
        DrivingCamera follow = DrivingCamera.Current!;
        Assert.Equal(far, follow.Camera!.FarClip);
        Assert.Equal(rainShown, follow.Rain!.ActiveSelf);
        Assert.Equal(graded, follow.Grade!.Enabled);
        Assert.Equal(raining ? 0.72f : 0.65f, follow.Grade.Gamma, 3);
    }

    [Fact]
    public void AFarPlaneShortenedFromOutsideWinsOverTheLens()
    {
        using GameRun run = Following();
        run.Frames(2);
        Camera camera = DrivingCamera.Current!.Camera!;
        Assert.Equal(500f, camera.FarClip);
        camera.FarClip = 5f; // the black-out when the police win
        run.Frames(5);
        Assert.Equal(5f, camera.FarClip);
    }

    /// <summary>
    /// Car and sound set share a number except that 6 and 7 are swapped. With OnceTutorial at 0,
    /// set 6 plays although car 3 is selected, and the stored selection is left alone.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, 5, 5)]
    [InlineData(1, 6, 7)]
    [InlineData(1, 7, 6)]
    [InlineData(0, 3, 6)]
    public void TheEngineSoundOfTheSelectedCarIsSwitchedOn(int onceTutorial, int selectedCar, int expectedSet)
    {
        var sets = new SceneObject?[8];
        using GameRun run = GameRun.Set(_ =>
        {
            for (int i = 0; i < sets.Length; i++) sets[i] = new SceneObject("Engine " + i);
            GameplayCameras.Build(sets);
        }, () =>
        {
            Profile.SetInt("OnceTutorial", onceTutorial);
            Profile.SetInt("SELECTEDCAR", selectedCar);
        }, standIn: true);
        run.Frames(1);
        for (int i = 0; i < sets.Length; i++) Assert.Equal(i == expectedSet, sets[i]!.ActiveSelf);
        Assert.Equal(selectedCar, GameState.SelectedCar);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors within a distance. The hash is constant because two vectors
    /// that count as equal may differ in their components and must still hash alike.
    /// </summary>
    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
