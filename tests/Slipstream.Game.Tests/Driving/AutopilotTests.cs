/*
 * Lets the autopilot steer for 25 seconds among standing cars, then checks that it changed lanes,
 * stayed on the road, got far enough and is repeatable. Drive builds the run and samples the car
 * after each frame. The test calls it twice with one seed and compares the end positions.
 */
using System.Numerics;
using Slipstream.Game.Core;
using Slipstream.Game.World;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class AutopilotTests
{
    /// <summary>Drives 25 s through parked traffic and returns the car's final position and lanes visited.</summary>
    private static (Vector3 end, int lanes, float widest) Drive(int seed)
    {
        using var run = GameRun.Driving(seed: seed);
        var pilot = new Autopilot();
        run.Script = pilot.Drive;
        // The lane index runs 3, 2, 1, 0 and repeats; the cars stand 70 m apart from z = 150 to z
        // = 2880.
        for (int i = 0; i < 40; i++)
        {
            float x = HighwayLayout.LaneX[(i * 7 + 3) % 4];
            GameRun.Box("Traffic" + i, new Vector3(x, 0.9f, 150f + i * 70f), new Vector3(1.9f, 1.4f, 4.4f), DrivingLayers.Traffic, Tags.Traffic);
        }
        var visited = new HashSet<int>();
        float widest = 0f;
        for (int f = 0; f < 25 * 60; f++)
        {
            run.Frames(1);
            float px = run.Player.Transform.Position.X;
            widest = Math.Max(widest, MathF.Abs(px));
            // A lane counts once the car is within half a metre of its centre.
            for (int l = 0; l < 4; l++)
                if (MathF.Abs(HighwayLayout.LaneX[l] - px) < 0.5f) visited.Add(l);
        }
        return (run.Player.Transform.Position, visited.Count, widest);
    }

    [Fact]
    public void TheAutopilotWeavesThroughTrafficOnTheRoadAndRepeatsItselfForASeed()
    {
        var a = Drive(7);
        Assert.True(a.lanes >= 2, $"stayed in {a.lanes} lane(s)");
        Assert.True(a.widest < HighwayLayout.RoadHalfWidth, $"left the road at x={a.widest}");
        Assert.True(a.end.Z > 700f, $"only reached z={a.end.Z}");
        var b = Drive(7);
        // Exact equality on purpose: any unseeded randomness would move the end point.
        Assert.Equal(a.end, b.end);
    }
}
