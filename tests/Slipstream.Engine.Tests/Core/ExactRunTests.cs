using System.Numerics;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Tests.Physics;

namespace Slipstream.Engine.Tests.Core;

/// <summary>
/// What a seeded run must not take from the process: the native physics pair set is ordered by a hash seeded afresh in
/// every process, so calls that begin in the same step have to be put in an order of the engine's own.
/// </summary>
public sealed class ExactRunTests
{
    private const int Count = 12;

    [Fact]
    public void TriggersAndContactsThatBeginInOneStepAreDeliveredInTheOrderTheirCollidersWereMade()
    {
        EventRecorder car = null!, plank = null!;
        var names = new List<string>();
        using PhysicsScene scene = PhysicsScene.Start(() =>
        {
            plank = PhysicsScene.Body("plank", new Vector3(0, 1.01f, 0), new Vector3(40, 1, 1)).Object.AddComponent<EventRecorder>();
            car = PhysicsScene.Body("car", new Vector3(0, 10, 0), new Vector3(2, 1, 4), gravity: false).Object.AddComponent<EventRecorder>();
            for (int i = 0; i < Count; i++)
            {
                // Made in an order unrelated to where they stand: triggers around the car, posts in a row under the
                // plank, so every trigger and the plank's landing on every post begin in the same step.
                int place = i * 7 % Count;
                float angle = place * MathF.Tau / Count;
                PhysicsScene.Box($"gate{i:00}", new Vector3(MathF.Cos(angle), 10, MathF.Sin(angle) * 1.8f), new Vector3(0.6f, 0.6f, 0.6f), trigger: true);
                PhysicsScene.Box($"post{i:00}", new Vector3(place * 3f - 16.5f, 0f, 0), Vector3.One);
                names.Add($"{i:00}");
            }
        });
        scene.Steps(1);
        Assert.Equal(names.Select(n => ("enter", "gate" + n)), car.Triggers);
        scene.Steps(10);
        List<EventRecorder.Touch> landings = plank.Touches.Where(t => t.Kind == "enter").ToList();
        Assert.Single(landings.Select(t => t.Step).Distinct());
        Assert.Equal(names.Select(n => "post" + n), landings.Select(t => t.Other));
    }
}
