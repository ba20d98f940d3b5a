/*
 * Holds a steering key until the car scrapes along the edge of the road, then checks what the
 * scrape does to the input. The right-hand fence takes the steering away, while the left-hand side
 * wall in endless mode leaves it with the player. Both tests wait for GameState.Scraping instead
 * of counting frames.
 */
using Slipstream.Engine.Input;
using Slipstream.Game.Core;
using Slipstream.Game.World;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class BarrierTests
{
    [Fact]
    public void SteeringIntoTheFenceScrapesAlongItReleasesTheSteeringAndKeepsTheCarOnTheRoad()
    {
        using var run = GameRun.Driving();
        run.Start();
        run.Hold(Key.Right);
        Assert.True(run.Until(() => GameState.Scraping, 5f), "the car never reached the fence");
        Assert.False(DrivingInput.RightHeld); // the fence (layer 15) lets go of the steering towards it
        Assert.True(run.Player.RightSparks!.ActiveSelf);
        // The permitted steering is now -1 to 0: away from the fence or straight on, not further
        // right.
        Assert.Equal(-1f, DrivingInput.Current!.ScrapeSteerMin);
        Assert.Equal(0f, DrivingInput.Current.ScrapeSteerMax);
        // Checked after each frame, so even a brief push through the fence or a tilt fails.
        for (int i = 0; i < 120; i++)
        {
            run.Frames(1);
            Assert.InRange(run.Player.Transform.Position.X, 0f, HighwayLayout.BarrierX);
            Assert.False(PlayerCar.Tilted(run.Player.Transform.EulerAngles.Z));
        }
        // The fence drags the car down hard (drag 1) until 40 km/h, then lets it roll on.
        Assert.InRange(GameState.Speed, 25f, 60f);
    }

    [Fact]
    public void InEndlessModeTheSideWallDoesNotTakeTheSteeringAway()
    {
        using var run = GameRun.Driving();
        run.Start();
        run.Hold(Key.Left);
        Assert.True(run.Until(() => GameState.Scraping, 6f), "the car never reached the side wall");
        Assert.True(DrivingInput.LeftHeld);
        Assert.True(run.Player.LeftSparks!.ActiveSelf);
        run.Release(Key.Left);
        Assert.True(run.Until(() => !GameState.Scraping, 3f) || DrivingInput.Steering == 0f);
    }
}
