/*
 * Checks how a single traffic car drives: holding its lane, braking behind a slower car,
 * signalling and changing lanes, resetting after a jump, and turning its wheels. Car places a car
 * directly on the road without a pool, so no window moves or hides it and the test controls its
 * lane, speed and position. The tests then step frames, often checking each one, because a brief
 * overlap or a sideways jump would not show in the final state.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Game.Art;
using Slipstream.Game.Core;
using Slipstream.Game.World;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Tests.World.Traffic;

public sealed class TrafficCarTests
{
    /// <summary>
    /// The lane index and x are set separately, so the caller must pass a matching pair. Cars at x
    /// 0 or less are turned by 180 degrees and drive towards lower z.
    /// </summary>
    private static TrafficCar Car(float x, float z, float kmh, int line)
    {
        SceneObject o = TrafficTemplates.For(new TrafficKindData("car", TrafficShape.Saloon, 1, kmh, kmh, ["white"])).InstantiateInPlace();
        TrafficCar car = o.GetComponent<TrafficCar>()!;
        // Equal limits leave no spread in the cruising speed, so distances can be computed
        // exactly.
        car.CruiseMax = car.CruiseMin = kmh;
        car.Lane = line;
        o.Transform.SetPositionAndRotation(new Vector3(x, 0, z), x <= 0 ? Rotations.FromEuler(0, 180, 0) : Quaternion.Identity);
        return car;
    }

    [Fact]
    public void ACarKeepsItsLaneAtItsCruisingSpeedInItsOwnDirection()
    {
        using var scene = GameRun.Set(camera: true, underWay: true);
        TrafficCar ours = Car(HighwayLayout.LaneX[3], 100f, 105f, 3), oncoming = Car(HighwayLayout.LaneX[1], 100f, 70f, 1);
        scene.Seconds(2f);
        Assert.Equal(HighwayLayout.LaneX[3], ours.Transform.Position.X);
        // Rounded to whole units: 105 km/h is about 29.2 a second, so two seconds bring the car to
        // about 158.3, and the oncoming one at 70 km/h drops to about 61.1.
        Assert.Equal(100f + Units.FromKmh(105f) * 2f, ours.Transform.Position.Z, 0);
        Assert.Equal(HighwayLayout.LaneX[1], oncoming.Transform.Position.X);
        Assert.Equal(100f - Units.FromKmh(70f) * 2f, oncoming.Transform.Position.Z, 0);
    }

    [Fact]
    public void AFasterCarBrakesBehindASlowerOneWithBrakeLightsAndNeverRunsIntoIt()
    {
        using var scene = GameRun.Set(camera: true, underWay: true);
        // The fast car closes at 70 km/h, about 19.4 a second, so without braking it would cover
        // the 30 units in roughly a second and a half.
        TrafficCar slow = Car(HighwayLayout.LaneX[2], 130f, 60f, 2), fast = Car(HighwayLayout.LaneX[2], 100f, 130f, 2);
        bool sawBrakeLights = false;
        for (int i = 0; i < 600; i++)
        {
            scene.Frames(1);
            // Flag and material must agree in the same frame, so a car that brakes with its lights
            // off does not count.
            sawBrakeLights |= fast.IsBraking && fast.TailLights!.Material == TrafficArt.BrakeLight;
            float gap = slow.Transform.Position.Z - fast.Transform.Position.Z;
            Assert.True(gap > 4.6f, $"frame {i}: gap {gap}");
        }
        Assert.True(sawBrakeLights);
        Assert.Equal(slow.Speed, fast.Speed, 0);
        // It settles a little more than its headway behind.
        float bumpers = slow.Transform.Position.Z - fast.Transform.Position.Z - slow.TriggerHalfSize.Z - fast.TriggerHalfSize.Z;
        Assert.InRange(bumpers, TrafficCar.KeepGap + TrafficCar.Headway * slow.Speed - 1.5f, TrafficCar.KeepGap + TrafficCar.Headway * slow.Speed + 3f);
    }

    [Fact]
    public void ChangeLaneSignalsThenDriftsSmoothlyIntoTheNeighbouringLaneOfItsDirection()
    {
        using var scene = GameRun.Set(camera: true, underWay: true);
        TrafficCar car = Car(HighwayLayout.LaneX[2], 100f, 100f, 2);
        scene.Frames(1);
        // The message is sent by name, so renaming the receiving method breaks this without a
        // compile error.
        car.Object.SendMessage("ChangeLines");
        Assert.True(car.Signalling);

        var xs = new List<float>();
        bool leftBlinked = false, rightBlinked = false;
        for (int i = 0; i < 200; i++)
        {
            scene.Frames(1);
            xs.Add(car.Transform.Position.X);
            // Indicators blink, so one frame proves little. Collecting over the whole change
            // catches any flash, including one on the wrong side.
            leftBlinked |= car.IndicatorLeft!.Enabled;
            rightBlinked |= car.IndicatorRight!.Enabled;
        }
        Assert.Equal(HighwayLayout.LaneX[3], xs[^1]);
        Assert.Equal(3, car.Lane);
        Assert.True(rightBlinked);
        Assert.False(leftBlinked);
        // Still in its lane while signalling, then no jump of more than a small step per frame.
        Assert.Equal(HighwayLayout.LaneX[2], xs[(int)(TrafficCar.SignalSeconds * 60) - 5]);
        // The lower bound of 0 forbids any step back, and 0.1 a frame allows a drift of at most 6
        // units a second at 60 frames.
        for (int i = 1; i < xs.Count; i++) Assert.InRange(xs[i] - xs[i - 1], 0f, 0.1f);
        Assert.False(car.Signalling);
        Assert.False(car.IndicatorRight!.Enabled);
    }

    [Fact]
    public void ChangeLaneDoesNothingWhenTheNeighbouringLaneIsTaken()
    {
        using var scene = GameRun.Set(camera: true, underWay: true);
        TrafficCar car = Car(HighwayLayout.LaneX[2], 100f, 100f, 2);
        // This car is only 4 ahead in the target lane, and at the same speed, so the lane stays
        // taken for the whole test.
        Car(HighwayLayout.LaneX[3], 104f, 100f, 3);
        scene.Frames(1);
        Assert.False(car.ChangeLane());
        scene.Seconds(3f);
        Assert.Equal(HighwayLayout.LaneX[2], car.Transform.Position.X);
    }

    [Fact]
    public void OnReAlignedResetsSpeedLaneAndSignals()
    {
        using var scene = GameRun.Set(camera: true, underWay: true);
        // Lane 0 runs towards lower z, so the slow car at 90 is ahead of the one at 100 and makes
        // it brake. That gives the reset a lowered speed to undo.
        TrafficCar slow = Car(HighwayLayout.LaneX[0], 90f, 50f, 0), car = Car(HighwayLayout.LaneX[0], 100f, 100f, 0);
        scene.Seconds(1f);
        car.ChangeLane();
        scene.Seconds(1.2f);
        Assert.True(car.Signalling);

        car.Lane = 3;
        car.Transform.SetPositionAndRotation(new Vector3(HighwayLayout.LaneX[3], 0, 400f), Quaternion.Identity);
        // Lane and position are already changed when the message goes out, so the car settles into
        // its new place rather than the old one.
        car.Object.SendMessage("OnReAligned");
        Assert.False(car.Signalling);
        Assert.False(car.IsBraking);
        Assert.Equal(Units.FromKmh(100f), car.Speed);
        Assert.Equal(HighwayLayout.LaneX[3], car.Transform.Position.X);
        _ = slow;
    }

    [Fact]
    public void ACarStillBrakesBehindTheSlowerOneAfterCarsAroundItAreHiddenAndShown()
    {
        using var scene = GameRun.Set(camera: true, underWay: true);
        // Cars elsewhere on the road, shown before and after the pair: hiding them hands their places to others.
        TrafficCar first = Car(HighwayLayout.LaneX[0], 300f, 90f, 0);
        TrafficCar slow = Car(HighwayLayout.LaneX[2], 160f, 60f, 2), fast = Car(HighwayLayout.LaneX[2], 100f, 130f, 2);
        TrafficCar last = Car(HighwayLayout.LaneX[3], 50f, 90f, 3);
        for (int i = 0; i < 600; i++)
        {
            scene.Frames(1);
            // The three switches come within the first 1.5 seconds. The fast car closes the 60
            // units at about 19.4 a second, so it is still some 30 behind and has yet to find the
            // slow car among the changed places.
            if (i == 30) first.Object.SetActive(false);
            if (i == 60) last.Object.SetActive(false);
            if (i == 90) first.Object.SetActive(true);
            float gap = slow.Transform.Position.Z - fast.Transform.Position.Z;
            Assert.True(gap > 4.6f, $"frame {i}: gap {gap}");
        }
        Assert.Equal(slow.Speed, fast.Speed, 0);
    }

    [Fact]
    public void WheelsTurnInSightAndACarComingIntoSightShowsTheTurnItMadeMeanwhile()
    {
        using var scene = GameRun.Set(camera: true, underWay: true);
        TrafficCar near = Car(HighwayLayout.LaneX[3], 30f, 100f, 3), far = Car(HighwayLayout.LaneX[3], 400f, 100f, 3);
        Transform nearWheel = near.Wheels[0], farWheel = far.Wheels[0];
        Quaternion rest = farWheel.LocalRotation;
        scene.Frames(1);
        Quaternion before = nearWheel.LocalRotation;
        scene.Frames(30);
        Assert.NotEqual(before, nearWheel.LocalRotation);
        // The far car has moved for 31 frames, yet its wheel is untouched: out of sight the turn
        // is owed, not shown.
        Assert.Equal(rest, farWheel.LocalRotation);

        // The camera comes up behind the far car: its wheels take up the whole turn of the road it has covered.
        scene.Camera!.Transform.Position = new Vector3(0f, 3f, far.Transform.Position.Z - 20f);
        float travelled = far.Transform.Position.Z - 400f;
        scene.Frames(1);
        // Measured after the frame, since the car drives on during it and the wheel includes that
        // distance.
        travelled = far.Transform.Position.Z - 400f;
        // Distance over radius gives the angle in radians. For example, 14.4 units on a radius of
        // 0.36 would be 40 radians or about 2292 degrees, which leaves 132 after whole turns.
        float degrees = travelled / far.WheelRadius * MathX.Rad2Deg % 360f;
        Quaternion expected = rest * Rotations.AngleAxis(degrees, Vector3.UnitX);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. Above 0.9999 the two differ by less than about 1.7 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, farWheel.LocalRotation)) > 0.9999f, $"the wheel shows {farWheel.LocalRotation}, not {expected}");
    }
}
