/*
 * Checks the ring of road segments that is laid out ahead of the camera and recycled as the run
 * goes on. Drive builds a scene with the ring and a hidden traffic object, puts the environment,
 * weather, mode, memory and profile keys in place, and leaves both objects in static fields for
 * the test to read. Each test then steps frames so the ring can set itself up, and only after that
 * looks at positions, visible slots, materials or the traffic switch. Recycling is called by hand,
 * so the tests decide when a segment moves.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Storage;
using Slipstream.Game.Art;
using Slipstream.Game.Core;
using Slipstream.Game.World;
using Slipstream.Game.World.Road;

namespace Slipstream.Game.Tests.World.Road;

public sealed class RoadRingTests
{
    private static RoadRing? _ring;
    private static SceneObject? _traffic;

    /// <summary>
    /// Environments 1 and 3 run on the desert layout, 2 and 4 on the forest one. The defaults
    /// describe a returning player on a device with plenty of memory, so a test passes only the
    /// value it is about. The caller disposes the returned scene.
    /// </summary>
    private static GameRun Drive(int env, bool raining = false, int mode = GameModes.Endless, bool tutorialDone = true, bool menuVisited = true, int memoryMb = 8000)
        => GameRun.Set(build: _ =>
        {
            var roadEmpty = new SceneObject("Road");
            _traffic = new SceneObject("Traffic");
            // Starts hidden, so that finding it active later proves the ring switched it on.
            _traffic.SetActive(false);
            var o = new SceneObject("RoadsPooling");
            _ring = o.AddComponent<RoadRing>(r =>
            {
                r.DesertTemplates = RoadSegmentTemplates.For(1);
                r.DesertNightTemplates = RoadSegmentTemplates.For(3);
                r.ForestTemplates = RoadSegmentTemplates.ForestByTimeOfDay();
                r.TemplateOrder = HighwayBuilder.Ring;
                r.RoadRoot = roadEmpty;
                r.TrafficPoolObject = _traffic;
            });
        }, before: () =>
        {
            GameState.Environment = env;
            GameState.IsRaining = raining;
            GameState.GameMode = mode;
            SystemMemory.Megabytes = memoryMb;
            // The key is written only when asked for. Leaving it out is what makes the ring treat
            // the run as the first one, whatever environment was set.
            if (menuVisited) Profile.SetInt(ProfileKeys.AdsOn, 1);
            if (tutorialDone) Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        }, camera: true, underWay: true);

    /// <summary>
    /// Takes a slot index, not a place along the road: after one recycle slot 0 is the farthest
    /// segment.
    /// </summary>
    private static float Z(int slot) => _ring!.Segments[slot].Transform.Position.Z;

    /// <summary>
    /// The first gaps are not all equal: 449 then 449.5 in the desert, 445 then 445.5 in the
    /// forest. The expected positions are therefore written out instead of being computed from one
    /// spacing.
    /// </summary>
    [Theory]
    [InlineData(1, 449.5f, 898.5f, 1348f)]
    [InlineData(3, 449.5f, 898.5f, 1348f)]
    [InlineData(2, 100f, 545f, 990.5f)]
    [InlineData(4, 100f, 545f, 990.5f)]
    public void RingIsLaidOutAheadWithFourSegmentsShowing(int env, float z0, float z1, float z2)
    {
        using GameRun scene = Drive(env);
        scene.Frames(1);
        Assert.Equal(HighwayBuilder.Ring.Length, _ring!.Segments.Length);
        Assert.Equal([z0, z1, z2], new[] { Z(0), Z(1), Z(2) });
        for (int i = 0; i < _ring.Segments.Length; i++)
            Assert.Equal(i < 4, _ring.Segments[i].ActiveSelf);
        Assert.Equal(4, _ring.ShownAhead);
    }

    [Theory]
    [InlineData(1, 449.5f)]
    [InlineData(2, 445f)]
    public void RecyclingMovesTheSegmentLeftBehindToTheFarEndAndWrapsSeamlessly(int env, float step)
    {
        using GameRun scene = Drive(env);
        scene.Frames(1);
        int n = _ring!.Segments.Length;
        float last = Z(n - 1);

        // The very first step takes the last slot as the tail.
        _ring.Recycle();
        // Slot 0 goes one spacing past the last slot, compared to three decimals because the
        // position is a float sum.
        Assert.Equal(last + step, Z(0), 3);
        Assert.Equal(1, _ring.FirstMoves);

        // Every later step lands one spacing past the previous one: two full turns of the ring.
        float front = Z(0);
        for (int k = 2; k <= 2 * n + 1; k++)
        {
            // Read before Recycle, which moves the index on to the following slot.
            int moved = _ring.NextToRecycle;
            _ring.Recycle();
            Assert.Equal(front + step, Z(moved), 3);
            front = Z(moved);
            // After step k the window is slots k .. k+3.
            for (int i = 0; i < n; i++)
            {
                // In C# the remainder of a negative number is negative, so n is added and the
                // remainder taken again. For k = 2, slot 1 gives n - 1 and must be hidden, while
                // slot 2 gives 0 and must show.
                int offset = ((i - k) % n + n) % n;
                Assert.True(_ring.Segments[i].ActiveSelf == (offset < 4), $"step {k}, slot {i}");
            }
            if (k % n == 0) Assert.Equal(0, _ring.NextToRecycle);
        }
        // By now 2n + 1 recycles have run, so a counter that rose on each of them would be above
        // n.
        Assert.InRange(_ring.FirstMoves, 1, n);
    }

    /// <summary>
    /// Environment 4 is asked for, yet the state is rewritten to 1 and slot 0 lies at the desert's
    /// 449.5, not the forest's 100.
    /// </summary>
    [Fact]
    public void FirstRunBeforeAnyModeWasPickedStreamsTheDesertByDay()
    {
        using GameRun scene = Drive(env: 4, menuVisited: false);
        scene.Frames(1);
        Assert.Equal(1, GameState.Environment);
        Assert.Equal(449.5f, Z(0));
        Assert.StartsWith("desert day", _ring!.Segments[0].Name);
    }

    [Theory]
    [InlineData(GameModes.Endless, true, true)]
    [InlineData(GameModes.TimeTrial, true, true)]
    [InlineData(GameModes.Racing, true, false)]
    [InlineData(GameModes.Endless, false, false)]
    public void TrafficIsSwitchedOnOnlyAfterTheTutorialAndNeverInRaces(int mode, bool tutorialDone, bool expected)
    {
        using GameRun scene = Drive(1, mode: mode, tutorialDone: tutorialDone);
        scene.Frames(1);
        Assert.Equal(expected, _traffic!.ActiveSelf);
    }

    /// <summary>
    /// The memory limit falls between the two values: 2100 still gets the full surface and 2099 the
    /// cheap one, wet or dry.
    /// </summary>
    [Theory]
    [InlineData(false, 8000L, "road dry")]
    [InlineData(true, 8000L, "road wet")]
    [InlineData(true, 2100L, "road wet")]
    [InlineData(true, 2099L, "road wet cheap")]
    [InlineData(false, 2099L, "road dry cheap")]
    public void EverySegmentShowsTheSurfaceOfTheWeatherAndDevice(bool raining, int memoryMb, string material)
    {
        using GameRun scene = Drive(2, raining: raining, memoryMb: memoryMb);
        scene.Frames(2);
        // Hidden segments take their surface when first shown: drive the whole ring round once.
        for (int k = 0; k < _ring!.Segments.Length; k++)
        {
            foreach (SceneObject segment in _ring.Segments)
            {
                if (!segment.ActiveSelf) continue;
                MeshRenderer road = segment.Transform.Find("Road")!.Object.GetComponent<MeshRenderer>()!;
                Assert.Equal(material, road.Material!.Name);
            }
            _ring.Recycle();
            // Gives the segment that Recycle has just shown a frame to take its surface before the
            // next check.
            scene.Frames(1);
        }
    }

    /// <summary>
    /// The player stands at x -3 but the ring stays at x 11 and follows only z. Y is compared with
    /// itself, so this test leaves the height open. The player is made after the ring and never
    /// handed to it, so the ring has to find it.
    /// </summary>
    [Fact]
    public void PoolingObjectRidesAtX11LevelWithThePlayer()
    {
        using GameRun scene = Drive(1);
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(-3, 0.5f, 321f);
        scene.Frames(1);
        Vector3 p = _ring!.Transform.Position;
        Assert.Equal(new Vector3(11f, p.Y, 321f), p);
        Assert.Same(player, _ring.PoolingObject);
    }
}
