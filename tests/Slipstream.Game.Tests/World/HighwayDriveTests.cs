/*
 * Runs the built highway for a minute or more of game time and checks once a second that road,
 * traffic and train keep up with the player. Drive sets the environment and profile, builds the
 * highway and adds a SteadyCar, leaving both in static fields that the tests read afterwards. The
 * car moves itself each frame and pulls the camera along, while the highway's parts react to that
 * motion. The last test builds the highway without a car, because it needs only the train's state
 * after start-up.
 */
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.World;
using Slipstream.Game.World.Road;

namespace Slipstream.Game.Tests.World;

/// <summary>The whole highway in a scene, driven through by a car that holds a steady speed in lane 3.</summary>
public sealed class HighwayDriveTests
{
    /// <summary>Stands in for the player car: a kinematic body tagged "Player" moving along +z; the camera trails it.</summary>
    private sealed class SteadyCar : Component
    {
        public float UnitsPerSecond = 50f;
        public Transform? CameraTransform;

        protected override void OnFrame()
        {
            // Scaling by the frame time keeps the distance per second the same at any frame rate.
            Transform.Position += new Vector3(0, 0, UnitsPerSecond * Clock.FrameTime);
            GameState.Speed = Units.ToKmh(UnitsPerSecond);
            // The camera is placed after the car has moved, so it stays exactly 8 units behind and
            // 3 above.
            if (CameraTransform is not null) CameraTransform.Position = Transform.Position + new Vector3(0, 3, -8);
        }
    }

    /// <summary>
    /// Drive overwrites both fields, so read them only after it has returned.
    /// </summary>
    private static Highway? _highway;
    private static SteadyCar? _car;

    private static GameRun Drive(int env) => GameRun.Set(build: s =>
    {
        _highway = HighwayBuilder.Build();
        var car = new SceneObject("Player") { Tag = "Player", Layer = 11 };
        car.Transform.Position = new Vector3(6f, 0.5f, 20f);
        // Kinematic and without gravity, the body gets its motion from SteadyCar alone, which
        // keeps the distance driven predictable.
        car.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        car.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.2f, 4.4f));
        _car = car.AddComponent<SteadyCar>(c => c.CameraTransform = s.Camera.Transform);
    }, before: () =>
    {
        GameState.Environment = env;
        GameState.GameMode = GameModes.Endless;
        Profile.SetInt(ProfileKeys.AdsOn, 1);
        Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        Profile.SetInt(ProfileKeys.Difficulty, 2);
    }, camera: true, underWay: true);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheRoadNeverEndsAndTrafficKeepsComing(int env)
    {
        using GameRun scene = Drive(env);
        RoadRing ring = _highway!.Ring;
        // Holds the highest count of any second, so a moment with few cars near the player does
        // not fail the test.
        int seenTraffic = 0;
        for (int second = 0; second < 80; second++)
        {
            scene.Seconds(1f);
            float z = _car!.Transform.Position.Z;
            // A shown segment lies under the car and the next one is already shown ahead.
            Assert.True(Covered(ring, z), $"no road under the car at z {z}");
            Assert.True(Covered(ring, z + 300f), $"no road ahead of the car at z {z}");
            int shown = ring.Segments.Count(c => c.ActiveSelf);
            // Exactly four segments stay shown, so the ring has to reuse them instead of showing
            // more as the car advances.
            Assert.Equal(4, shown);
            seenTraffic = Math.Max(seenTraffic, _highway.Traffic.Cars.Count(c => c.Object.ActiveSelf && MathF.Abs(c.Transform.Position.Z - z) < 300f));
        }
        // 80 s at 50 units per second is about nine segments.
        Assert.True(ring.FirstMoves > 0);
        // The car starts at z 20 and covers 80 × 50 = 4000 units, which gives 4020 with 20 units
        // of tolerance either way.
        Assert.InRange(_car!.Transform.Position.Z, 4000f, 4040f);
        Assert.True(seenTraffic >= 5, $"at most {seenTraffic} cars near the player");
        Assert.Equal(0, Log.UnhandledErrors);
    }

    /// <summary>
    /// A segment's position is its far end, so it covers z from end - length to end, both included.
    /// The length comes from GameState.Environment, which must still be the environment the highway
    /// was built for.
    /// </summary>
    private static bool Covered(RoadRing ring, float z)
    {
        float length = HighwayLayout.SpacingFor(GameState.Environment);
        foreach (SceneObject segment in ring.Segments)
        {
            float end = segment.Transform.Position.Z;
            if (segment.ActiveSelf && z <= end && z >= end - length) return true;
        }
        return false;
    }

    [Fact]
    public void TheTrainRunsBesideTheDesertRoadAndStaysNearThePlayer()
    {
        using GameRun scene = Drive(1);
        scene.Frames(2);
        Train train = _highway!.Train;
        Assert.True(train.TrainObject.IsAlive());
        for (int second = 0; second < 60; second++)
        {
            scene.Seconds(1f);
            float ahead = train.TrainObject!.Transform.Position.Z - _car!.Transform.Position.Z;
            // The train may drop about 300 units behind the car or run up to 1500 ahead, but must
            // not drift further off.
            Assert.InRange(ahead, -301f, 1500f);
            Assert.True(train.TrainObject.Transform.Position.X < -60f);
        }
        Assert.InRange(train.RumbleVolume, 0.05f, 0.5f);
    }

    /// <summary>
    /// Environments 2 and 4 rule the train out with race index 0, and race index 1 rules it out
    /// even in environment 1, where the train otherwise runs.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 0)]
    [InlineData(1, 1)]
    public void TheTrainNeverShowsInTheForestOrInTheSecondRace(int env, int race)
    {
        using GameRun scene = GameRun.Set(build: _ => _highway = HighwayBuilder.Build(), before: () =>
        {
            GameState.Environment = env;
            GameState.RaceIndex = race;
            Profile.SetInt(ProfileKeys.AdsOn, 1);
        }, camera: true, underWay: true);
        scene.Frames(2);
        Assert.False(_highway!.Train.Object.ActiveSelf);
        Assert.Null(_highway.Train.TrainObject);
    }
}
