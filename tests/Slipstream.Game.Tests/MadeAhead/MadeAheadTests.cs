using Slipstream.Engine.Objects;
using Slipstream.Game.Core;
using Slipstream.Game.Modes;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.MadeAhead;

/// <summary>What a run shows now and then is made with the run and used again, rather than made in play.</summary>
public sealed class MadeAheadTests
{
    private static TimeTrialMode Trial => TimeTrialMode.Current ?? throw new InvalidOperationException("no time trial");

    [Fact]
    public void TheTrialsTwoGatesTakeTurnsAndEachCountsTheCarEveryTimeItIsPlaced()
    {
        using GameRun run = GameRun.Driving(GameModes.TimeTrial);
        run.Start();
        run.Script = new Autopilot().Drive;
        List<SceneObject> gates = Gates(run);
        Assert.Equal(2, gates.Count);
        Assert.Single(gates, g => g.ActiveSelf);

        // Three passes: the third gate is the first one placed again, so it must count the car afresh.
        for (int passed = 1; passed <= 3; passed++)
        {
            float gateZ = Trial.NextCheckpointZ;
            Assert.True(run.Until(() => Trial.CheckpointsPassed == passed, 120f), $"checkpoint {passed} was never passed (at {gateZ:F0})");
            SceneObject behind = Assert.Single(gates, g => g.ActiveSelf && MathF.Abs(g.Transform.Position.Z - gateZ) < 0.01f);
            SceneObject ahead = Assert.Single(gates, g => g.ActiveSelf && MathF.Abs(g.Transform.Position.Z - Trial.NextCheckpointZ) < 0.01f);
            Assert.NotSame(behind, ahead);
            run.Seconds(TimeTrialCheckpoint.LingerSeconds + 0.1f);
            Assert.False(behind.ActiveSelf, $"the gate passed at {gateZ:F0} still stands");
            Assert.True(ahead.ActiveSelf);
            Assert.Equal(gates, Gates(run)); // no gate made in play
        }
    }

    private static List<SceneObject> Gates(GameRun run)
        => run.Host.Runtime.Objects.All.Where(o => o.GetComponent<TimeTrialCheckpoint>() is not null).ToList();
}
