/*
 * Writes twenty readings of a time trial, one after each five seconds driven, to the xUnit output;
 * it asserts nothing, so it fails only if something throws.
 */
using Slipstream.Engine.Input;
using Slipstream.Game.Core;
using Slipstream.Game.Modes;
using Xunit.Abstractions;

namespace Slipstream.Game.Tests.Trials;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using GameRun run = GameRun.Driving(GameModes.TimeTrial);
        run.Start();
        for (int i = 0; i < 20; i++)
        {
            run.Seconds(5f);
            // Read anew for each reading, so it follows whichever trial is current.
            TimeTrialMode m = TimeTrialMode.Current!;
            output.WriteLine($"t={i * 5} speed={GameState.Speed:F0} z={run.Player.Transform.Position.Z:F0} km={GameState.KilometresDriven:F2} left={m.TimeLeft:F1} cp={m.CheckpointsPassed} next={m.NextCheckpointZ:F0} text={m.ClockLabel!.Text} over={m.TimeOver}");
        }
    }
}
