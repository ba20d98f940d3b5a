/*
 * Checks how pooled traffic is filled, recycled, hidden and destroyed around a camera that starts
 * at z 0. Every test builds a headless scene, runs two frames so the pool holds its cars, then
 * puts cars at chosen positions and usually steps the window by hand with AnimateTraffic. The
 * helpers reach the pool through one static field that each new scene overwrites, so a scene must
 * exist before any car is placed. GameStarted is held at false, which leaves the moment of each
 * step to the test.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Game.Art;
using Slipstream.Game.Core;
using Slipstream.Game.World;

namespace Slipstream.Game.Tests.World;

public sealed class TrafficPoolTests
{
    /// <summary>
    /// Set while the scene is being built, so it refers to the pool of the latest scene; a test has
    /// to call Pool before reading it.
    /// </summary>
    private static ZB_TrafficPooling? _pool;

    /// <summary>
    /// The name reappears on each pooled copy with "(Clone)" added, and frequence is the number of
    /// copies asked for, so the default gives one car.
    /// </summary>
    private static TrafficKindData Kind(string name, TrafficShape shape = TrafficShape.Saloon, int frequence = 1)
        => new(name, shape, frequence, 100, 100, ["white"]);

    /// <summary>A pool of <paramref name="kinds"/> with the camera at z 0.</summary>
    private static WorldScene Pool(TrafficKindData[] kinds, int? difficulty = null)
        => new(build: _ =>
        {
            var o = new SceneObject("Traffic");
            _pool = o.AddComponent<ZB_TrafficPooling>(p =>
            {
                p.trafficCars = kinds.Select(k => new TrafficCars { trafficCar = TrafficTemplates.For(k), frequence = k.Frequence }).ToArray();
            });
        }, before: () =>
        {
            // This runs after WorldScene has installed its empty in-memory profile and before the
            // scene is built, so the pool finds the setting when it fills. A null difficulty
            // leaves the key unset.
            if (difficulty is { } d) Profile.SetInt(ProfileKeys.Difficulty, d);
            // The tests step the window themselves.
            WorldLinks.GameStarted = () => false;
        });

    /// <summary>One pooled car and the three never-pooled kinds.</summary>
    private static readonly TrafficKindData[] OneCar = [Kind("a"), Kind("x"), Kind("y"), Kind("z")];

    /// <summary>
    /// Needs the pool to be filled already, since it indexes its car list. Pooled cars start
    /// hidden, so the car is switched on as well as moved; the default x of 2 lies on the side that
    /// faces forward.
    /// </summary>
    private static TrafficCar Place(int index, float z, float x = 2f)
    {
        TrafficCar car = _pool!._trafficCars[index];
        car.Object.SetActive(true);
        car.Transform.Position = new Vector3(x, 0, z);
        return car;
    }

    /// <summary>
    /// Difficulties 0, 1 and 2 cut the five configured copies to 1, 2 and 3, while 7 leaves all
    /// five.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(7, 5)]
    public void Difficulty_sets_the_copies_of_kinds_4_8_9_10_and_the_last_three_kinds_never_come(int difficulty, int expected)
    {
        // Of the 14 kinds, indexes 11 to 13 are the last three and must stay out of the pool; only
        // the four difficulty-dependent kinds ask for more than one copy.
        TrafficKindData[] kinds = Enumerable.Range(0, 14).Select(i => Kind($"k{i}", frequence: i is 4 or 8 or 9 or 10 ? 5 : 1)).ToArray();
        using WorldScene scene = Pool(kinds, difficulty);
        scene.Frames(2);
        Assert.True(_pool!.animateNow);
        var byKind = _pool._trafficCars.GroupBy(c => c.Object.Name).ToDictionary(g => g.Key, g => g.Count());
        foreach (int k in new[] { 4, 8, 9, 10 }) Assert.Equal(expected, byKind[$"k{k}(Clone)"]);
        Assert.Equal(1, byKind["k0(Clone)"]);
        foreach (int k in new[] { 11, 12, 13 }) Assert.False(byKind.ContainsKey($"k{k}(Clone)"));
        Assert.All(_pool._trafficCars, c => Assert.False(c.Object.ActiveSelf));
    }

    /// <summary>
    /// Both limits are exclusive: a car at exactly -60 or 500 keeps its z, and one 0.01 further out
    /// lands 140 to 249 ahead of the camera.
    /// </summary>
    [Theory]
    [InlineData(-60f, false)]
    [InlineData(-60.01f, true)]
    [InlineData(500f, false)]
    [InlineData(500.01f, true)]
    public void A_car_jumps_ahead_only_once_it_is_more_than_60_behind_or_500_ahead(float z, bool jumps)
    {
        using WorldScene scene = Pool(OneCar);
        scene.Frames(2);
        TrafficCar car = Place(0, z);
        _pool!.AnimateTraffic(false);
        float after = car.Transform.Position.Z;
        if (jumps) Assert.InRange(after, 140f, 249f);
        else Assert.Equal(z, after);
    }

    [Fact]
    public void A_jumped_car_takes_a_lane_faces_its_direction_and_is_told_it_was_realigned()
    {
        using WorldScene scene = Pool(OneCar);
        scene.Frames(2);
        TrafficCar car = Place(0, -100f);
        // Putting the car back at -100 forces a jump on every pass, so the checks cover up to 40
        // landings, whichever lanes they fall in.
        for (int i = 0; i < 40; i++)
        {
            car.Transform.Position = new Vector3(car.Transform.Position.X, 0, -100f);
            _pool!.AnimateTraffic(false);
            Vector3 p = car.Transform.Position;
            Assert.Equal(HighwayLayout.LaneX[car.currentLine], p.X);
            // Oncoming cars are turned round.
            Assert.Equal(p.X <= 0f ? -1f : 1f, car.Transform.Forward.Z, 3);
            Assert.Equal(p.X, car.TargetX);
        }
    }

    [Fact]
    public void With_the_disabler_on_cars_outside_the_first_100_ahead_vanish_and_the_reward_comes_once()
    {
        using WorldScene scene = Pool([Kind("a", frequence: 3), Kind("x"), Kind("y"), Kind("z")]);
        var player = new SceneObject("Player") { Tag = "Player" };
        int rewards = 0;
        Transform? rewardedAt = null;
        WorldLinks.ChaseReward = t => { rewards++; rewardedAt = t; };
        scene.Frames(2);
        // With the camera at 0, only z 50 is within the first 100 ahead; 150 is too far and -10 is
        // already passed.
        TrafficCar near = Place(0, 50f, x: 6f), far = Place(1, 150f, x: -6f), behind = Place(2, -10f, x: 2f);
        _pool!.traffic_disabler = true;

        _pool.AnimateTraffic(false);
        Assert.True(near.Object.ActiveSelf);
        Assert.False(far.Object.ActiveSelf);
        Assert.False(behind.Object.ActiveSelf);
        Assert.Equal(0, rewards);

        // The near car keeps driving (no jump) until the camera passes it; the step that hides it pays out.
        scene.CameraAt(60f);
        _pool.AnimateTraffic(false);
        _pool.AnimateTraffic(false);
        Assert.False(near.Object.ActiveSelf);
        Assert.Equal(1, rewards);
        Assert.Same(player.Transform, rewardedAt);
    }

    [Fact]
    public void No_reward_when_no_car_was_showing_as_the_disabler_came_on()
    {
        using WorldScene scene = Pool(OneCar);
        _ = new SceneObject("Player") { Tag = "Player" };
        int rewards = 0;
        WorldLinks.ChaseReward = _ => rewards++;
        scene.Frames(2);
        _pool!.traffic_disabler = true;
        // The car was never switched on, and at -500 it is far past the 60 limit that would
        // normally make it jump; with the disabler on it must stay hidden.
        _pool._trafficCars[0].Transform.Position = new Vector3(2, 0, -500f);
        for (int i = 0; i < 5; i++) _pool.AnimateTraffic(false);
        Assert.Equal(0, rewards);
        Assert.False(_pool._trafficCars[0].Object.ActiveSelf);
    }

    [Fact]
    public void A_car_that_lands_on_another_is_hidden_at_once_and_comes_back_on_a_later_jump()
    {
        // A lorry long enough to cover the whole landing stretch in every lane it could be in.
        using WorldScene scene = Pool([Kind("car"), Kind("lorry", TrafficShape.Lorry), Kind("x"), Kind("y"), Kind("z")]);
        scene.Frames(2);
        TrafficCar car = _pool!._trafficCars[0];
        // Centred on 195 with a half length of 80, the blocker spans z 115 to 275, which contains
        // the whole 140 to 249 landing range; its half width of 20 spans the lanes.
        TrafficCar blocker = Place(1, 195f, x: 0f);
        blocker.triggerHalfSize = new Vector3(20f, 2f, 80f);

        _pool.ReAlignTraffic(car);
        Assert.False(car.Object.ActiveSelf);
        Assert.True(_pool.CheckIfClipping(car));

        // Once the road is clear the hidden car, left behind by the camera, is jumped and shown again.
        blocker.Object.SetActive(false);
        // The camera moves 61 past the car, just over the limit of 60, so the next step has to
        // jump it. A car at 200, for example, puts the camera at 261.
        scene.CameraAt(car.Transform.Position.Z + 61f);
        _pool.AnimateTraffic(false);
        Assert.True(car.Object.ActiveSelf);
        Assert.False(_pool.CheckIfClipping(car));
    }

    [Fact]
    public void The_overlap_test_ignores_the_car_itself_and_hidden_cars()
    {
        using WorldScene scene = Pool([Kind("a", frequence: 2), Kind("x"), Kind("y"), Kind("z")]);
        scene.Frames(2);
        TrafficCar a = Place(0, 200f), b = Place(1, 203f);
        Assert.True(_pool!.CheckIfClipping(a));
        b.Object.SetActive(false);
        Assert.False(_pool.CheckIfClipping(a));
        // The second car is shown again before it changes lane, so the final false result comes
        // from the 8 units between x 2 and x -6 and not from its being hidden.
        b.Object.SetActive(true);
        b.Transform.Position = new Vector3(-6f, 0, 203f);
        Assert.False(_pool.CheckIfClipping(a));
    }

    [Fact]
    public void The_finish_presentation_destroys_the_pool_and_its_cars()
    {
        using WorldScene scene = Pool(OneCar);
        scene.Frames(2);
        TrafficCar car = _pool!._trafficCars[0];
        // A host frame, not a direct AnimateTraffic call, acts on this flag; the references taken
        // earlier let the test ask whether the objects are still alive.
        Constants.camera_rot = true;
        scene.Frames(1);
        Assert.False(car.IsAlive());
        Assert.False(_pool.IsAlive());
    }
}
