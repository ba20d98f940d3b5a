/*
 * Checks camera shake in a running game: jolts sent through DrivingShake to the driving camera,
 * the steady tremble whose gains sit in a NoiseStage, and the shake of a single prop. The driving
 * tests begin with Driving, which sets up a run at a given speed and waits until jolts can be
 * given. The object test sets up its own run around one prop. Cameras and shakes are reached
 * through static Current properties, so the run must be set up before they are read.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Cameras;

public sealed class ShakeTests
{
    private static GameRun Driving(float kmh)
    {
        var run = GameRun.Set(h =>
        {
            GameplayCameras.AttachToCar(h.StandIn);
            GameplayCameras.Build();
        }, () => SessionController.ControlsLive = SessionController.RunStarted = true, standIn: true);
        run.Drive(kmh);
        run.Seconds(2.1f); // the car's jolt source is taken 2 s after the start
        return run;
    }

    private static VirtualCamera Rig => DrivingCamera.Current!.Rig!;

    private static float TurnOf(VirtualCamera v) => v.ShakeAngles.Length();

    [Theory]
    [InlineData(3f, 3f, true, "survivable hit: an impact with zero velocity still jolts")]
    [InlineData(1.225f, 1f, true, "fatal crash")]
    [InlineData(0.45f, 2f, false, "tyre screech")]
    [InlineData(20f, 45f, false, "wreck hitting the road side")]
    public void AJoltShowsAndThenDiesAway(float amplitude, float frequency, bool impact, string why)
    {
        using GameRun run = Driving(120f);
        Rig.Noise.PositionReach = Vector3.Zero; // no tremble: what moves is the jolt alone
        Rig.Noise.RotationReach = Vector3.Zero;
        run.Frames(1);
        Assert.Equal(Vector3.Zero, Rig.ShakeAngles);

        DrivingShake.Current!.Jolt(null, amplitude, frequency, impact, Vector3.Zero);
        Assert.Equal(1, Rig.ActiveJolts);
        // The largest of ten frames is kept because a shake swings both ways, so a single frame
        // could catch it close to zero.
        float peak = 0f;
        for (int i = 0; i < 10; i++) { run.Frames(1); peak = MathF.Max(peak, TurnOf(Rig)); }
        Assert.True(peak > 0.05f, $"{why}: peak {peak}");

        run.Seconds(1f);
        Assert.Equal(0, Rig.ActiveJolts);
        // One more frame after the last jolt has gone lets the camera work out its pose with none
        // active, which must give exactly zero.
        run.Frames(1);
        Assert.Equal(Vector3.Zero, Rig.ShakeAngles);
        Assert.Equal(Vector3.Zero, Rig.ShakeOffset);
    }

    [Fact]
    public void Below20KmhNothingJoltsAndTheTrembleKeepsItsLastGains()
    {
        using GameRun run = Driving(30f); // 15 % of 200: the floor of 0.425 applies
        NoiseStage noise = DrivingShake.Current!.Noise!;
        Assert.Equal(0.425f, noise.AmplitudeGain, 4);
        Assert.Equal(0.425f, noise.FrequencyGain, 4);

        run.Drive(180f);
        run.Frames(1);
        // 180 of 200 km/h is 0.9, above the floor, so the gain is now the plain share of speed.
        Assert.Equal(0.9f, noise.AmplitudeGain, 4);

        run.Drive(10f);
        CollisionImpulseSource source = run.StandIn.GetComponent<CollisionImpulseSource>()!;
        DrivingInput.NitrousOn = true;
        run.Frames(10);
        DrivingShake.Current.Jolt(null, 3f, 3f, true, Vector3.UnitZ);
        // The jolt is refused before it reaches the source. The gain stays at 0.9 and the
        // percentage at 90 from the 180 km/h frame, although ten frames ran at 10 km/h with
        // nitrous on.
        Assert.Equal(0, source.Emitted);
        Assert.Equal(0.9f, noise.AmplitudeGain, 4);
        Assert.Equal(90f, DrivingShake.Current.SpeedPercent, 3);
    }

    [Fact]
    public void AGearChangeJoltGrowsWithSpeed()
    {
        using GameRun run = Driving(100f);
        ImpulseSource gear = DrivingShake.Current!.GearJolt!;
        DrivingShake.Current.GearJoltNow();
        // 100 of 200 km/h gives the factor 0.5, so the gain is 0.03 + 0.08 = 0.11.
        Assert.Equal(0.5f * 0.06f + 0.08f, gear.Definition.AmplitudeGain, 5);
        Assert.Equal(1, gear.Emitted);
    }

    [Fact]
    public void AnObjectShakeDiesAwayByAFixedStepPerFrameAndKeepsItsLastPose()
    {
        ObjectShake? shake = null;
        using GameRun run = GameRun.Set(_ =>
        {
            var prop = new SceneObject("Sign");
            prop.Transform.Position = new Vector3(3f, 1f, 20f);
            shake = prop.AddComponent<ObjectShake>();
        }, standIn: true);
        run.Frames(1);
        shake!.Shake(0.1f);
        run.Frames(1);
        // One frame takes 0.002 off 0.1. The remaining 0.098 needs about 49 more, so the 55 frames
        // below surely pass zero.
        Assert.Equal(0.098f, shake.CurrentIntensity, 5);
        float largest = 0f;
        for (int i = 0; i < 55; i++)
        {
            run.Frames(1);
            largest = MathF.Max(largest, Vector3.Distance(shake.Transform.Position, shake.OriginPosition));
        }
        Assert.True(largest is > 0f and <= 0.1f, $"offset {largest}");
        Assert.True(shake.CurrentIntensity <= 0f);
        // Only stillness is asked for here: the prop need not be back at OriginPosition.
        Vector3 last = shake.Transform.Position;
        run.Frames(10);
        Assert.Equal(last, shake.Transform.Position);
        Assert.Equal(1f, shake.Transform.Rotation.Length(), 4);
    }
}
