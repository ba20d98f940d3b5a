/*
 * Checks the pool that fills the road with traffic: how many copies it makes, when a car is jumped
 * ahead or hidden, when the reward pack appears, and when everything is destroyed. Pool builds a
 * scene with one TrafficPool, kept in a static field, and leaves the run unstarted so the window
 * moves only when a test calls ApplyWindow. A test must step frames first, because the pool makes
 * its cars then, after which Place shows a car at a chosen spot. Positions are measured from the
 * camera, which starts at z 0 and is moved with CameraAt.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Game.Art;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.World;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Tests.World.Traffic;

public sealed class TrafficPoolTests
{
    private static TrafficPool? _pool;

    /// <summary>
    /// Both cruise limits are 100, so kinds differ only in name, shape and number of copies.
    /// </summary>
    private static TrafficKindData Kind(string name, TrafficShape shape = TrafficShape.Saloon, int frequence = 1)
        => new(name, shape, frequence, 100, 100, ["white"]);

    /// <summary>A pool of <paramref name="kinds"/> with the camera at z 0.</summary>
    private static GameRun Pool(TrafficKindData[] kinds, int? difficulty = null)
        => GameRun.Set(build: _ =>
        {
            var o = new SceneObject("Traffic");
            _pool = o.AddComponent<TrafficPool>(p =>
            {
                p.Kinds = kinds.Select(k => new PooledKind { Template = TrafficTemplates.For(k), Copies = k.Copies }).ToArray();
            });
        }, before: () =>
        {
            // Without a value the key stays unset, so the pool runs on its own default.
            if (difficulty is { } d) Profile.SetInt(ProfileKeys.Difficulty, d);
            // The tests step the window themselves.
            SessionController.RunStarted = false;
        }, camera: true, underWay: true);

    /// <summary>One pooled car and the three never-pooled kinds.</summary>
    private static readonly TrafficKindData[] OneCar = [Kind("a"), Kind("x"), Kind("y"), Kind("z")];

    /// <summary>
    /// Shows the car and moves it, but leaves its lane index and heading as they were. The index
    /// follows the order of the kinds, with the copies of one kind counted one by one.
    /// </summary>
    private static TrafficCar Place(int index, float z, float x = 2f)
    {
        TrafficCar car = _pool!.Cars[index];
        car.Object.SetActive(true);
        car.Transform.Position = new Vector3(x, 0, z);
        return car;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(7, 5)]
    public void DifficultySetsTheCopiesOfKinds4And8To10AndTheLastThreeKindsNeverCome(int difficulty, int expected)
    {
        // The four kinds ask for 5 copies each, so the expected 1, 2 or 3 comes from the
        // difficulty, while at 7 all 5 remain.
        TrafficKindData[] kinds = Enumerable.Range(0, 14).Select(i => Kind($"k{i}", frequence: i is 4 or 8 or 9 or 10 ? 5 : 1)).ToArray();
        using GameRun scene = Pool(kinds, difficulty);
        scene.Frames(2);
        Assert.True(_pool!.Running);
        var byKind = _pool.Cars.GroupBy(c => c.Object.Name).ToDictionary(g => g.Key, g => g.Count());
        foreach (int k in new[] { 4, 8, 9, 10 }) Assert.Equal(expected, byKind[$"k{k}(Clone)"]);
        Assert.Equal(1, byKind["k0(Clone)"]);
        foreach (int k in new[] { 11, 12, 13 }) Assert.False(byKind.ContainsKey($"k{k}(Clone)"));
        // Filling the pool shows nothing; cars appear only once the window is applied.
        Assert.All(_pool.Cars, c => Assert.False(c.Object.ActiveSelf));
    }

    /// <summary>
    /// Both limits are inclusive: a car at exactly -60 or 500 stays, and a hundredth further it
    /// jumps. It lands between 140 and 249 ahead of the camera.
    /// </summary>
    [Theory]
    [InlineData(-60f, false)]
    [InlineData(-60.01f, true)]
    [InlineData(500f, false)]
    [InlineData(500.01f, true)]
    public void ACarJumpsAheadOnlyOnceItIsMoreThan60BehindOr500Ahead(float z, bool jumps)
    {
        using GameRun scene = Pool(OneCar);
        scene.Frames(2);
        TrafficCar car = Place(0, z);
        _pool!.ApplyWindow(false);
        float after = car.Transform.Position.Z;
        if (jumps) Assert.InRange(after, 140f, 249f);
        else Assert.Equal(z, after);
    }

    [Fact]
    public void AJumpedCarTakesALaneFacesItsDirectionAndIsToldItWasRealigned()
    {
        using GameRun scene = Pool(OneCar);
        scene.Frames(2);
        TrafficCar car = Place(0, -100f);
        // Lane and distance vary from jump to jump, so many rounds are needed to reach lanes of
        // both directions. Each round first puts the car back at -100, past the limit of 60.
        for (int i = 0; i < 40; i++)
        {
            car.Transform.Position = new Vector3(car.Transform.Position.X, 0, -100f);
            _pool!.ApplyWindow(false);
            Vector3 p = car.Transform.Position;
            Assert.Equal(HighwayLayout.LaneX[car.Lane], p.X);
            // Oncoming cars are turned round.
            Assert.Equal(p.X <= 0f ? -1f : 1f, car.Transform.Forward.Z, 3);
            // Had the car missed the realignment, it would still steer for the x of its former
            // lane.
            Assert.Equal(p.X, car.TargetX);
        }
    }

    [Fact]
    public void WithTheDisablerOnCarsOutsideTheFirst100AheadVanishAndTheRewardComesOnce()
    {
        using GameRun scene = Pool([Kind("a", frequence: 3), Kind("x"), Kind("y"), Kind("z")]);
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(2f, 0f, 25f);
        SceneObject pack = RewardPack();
        scene.Frames(2);
        // With the camera at 0 only the car at 50 lies in the kept stretch; 150 is too far ahead
        // and -10 is already behind.
        TrafficCar near = Place(0, 50f, x: 6f), far = Place(1, 150f, x: -6f), behind = Place(2, -10f, x: 2f);
        _pool!.Clearing = true;

        _pool.ApplyWindow(false);
        Assert.True(near.Object.ActiveSelf);
        Assert.False(far.Object.ActiveSelf);
        Assert.False(behind.Object.ActiveSelf);
        Assert.False(pack.ActiveSelf);

        // The near car keeps driving (no jump) until the camera passes it; the step that hides it rolls the pack in
        // 400 ahead of the player.
        scene.CameraAt(60f);
        _pool.ApplyWindow(false);
        Assert.False(near.Object.ActiveSelf);
        Assert.True(pack.ActiveSelf);
        Assert.Equal(25f + TrafficPool.RewardPackAhead, pack.Transform.Position.Z);
        // Hidden by hand, so that a second reward for the same clearing would show up in the next
        // step.
        pack.SetActive(false);
        _pool.ApplyWindow(false);
        Assert.False(pack.ActiveSelf);
    }

    private static SceneObject RewardPack()
    {
        var pack = new SceneObject("Pack");
        pack.SetActive(false);
        _pool!.RewardPack = pack;
        return pack;
    }

    [Fact]
    public void NoRewardWhenNoCarWasShowingAsTheDisablerCameOn()
    {
        using GameRun scene = Pool(OneCar);
        _ = new SceneObject("Player") { Tag = "Player" };
        SceneObject pack = RewardPack();
        scene.Frames(2);
        _pool!.Clearing = true;
        // At -500 the car would normally be jumped ahead. While clearing it has to stay hidden,
        // and as none was hidden by the clearing, no reward is due.
        _pool.Cars[0].Transform.Position = new Vector3(2, 0, -500f);
        for (int i = 0; i < 5; i++) _pool.ApplyWindow(false);
        Assert.False(pack.ActiveSelf);
        Assert.False(_pool.Cars[0].Object.ActiveSelf);
    }

    [Fact]
    public void ACarThatLandsOnAnotherIsHiddenAtOnceAndComesBackOnALaterJump()
    {
        // A lorry long enough to cover the whole landing stretch in every lane it could be in.
        using GameRun scene = Pool([Kind("car"), Kind("lorry", TrafficShape.Lorry), Kind("x"), Kind("y"), Kind("z")]);
        scene.Frames(2);
        TrafficCar car = _pool!.Cars[0];
        TrafficCar blocker = Place(1, 195f, x: 0f);
        // Half sizes of 20 and 80 around x 0 and z 195 cover x -20 to 20 and z 115 to 275, so any
        // landing between 140 and 249 hits the lorry.
        blocker.TriggerHalfSize = new Vector3(20f, 2f, 80f);

        _pool.JumpAhead(car);
        Assert.False(car.Object.ActiveSelf);
        Assert.True(_pool.LandsOnAnother(car));

        // Once the road is clear the hidden car, left behind by the camera, is jumped and shown again.
        blocker.Object.SetActive(false);
        // One unit past the limit of 60, so the next window takes the hidden car as left behind.
        scene.CameraAt(car.Transform.Position.Z + 61f);
        _pool.ApplyWindow(false);
        Assert.True(car.Object.ActiveSelf);
        Assert.False(_pool.LandsOnAnother(car));
    }

    [Fact]
    public void TheOverlapTestIgnoresTheCarItselfAndHiddenCars()
    {
        using GameRun scene = Pool([Kind("a", frequence: 2), Kind("x"), Kind("y"), Kind("z")]);
        scene.Frames(2);
        // The cars stand 3 apart in the same lane, less than a car's length, so their boxes
        // overlap.
        TrafficCar a = Place(0, 200f), b = Place(1, 203f);
        Assert.True(_pool!.LandsOnAnother(a));
        b.Object.SetActive(false);
        Assert.False(_pool.LandsOnAnother(a));
        b.Object.SetActive(true);
        b.Transform.Position = new Vector3(-6f, 0, 203f);
        // Also shows that the car is not tested against itself, since its own box would always
        // overlap.
        Assert.False(_pool.LandsOnAnother(a));
    }

    [Fact]
    public void TheFinishPresentationDestroysThePoolAndItsCars()
    {
        using GameRun scene = Pool(OneCar);
        scene.Frames(2);
        // Taken before the pool goes, so that the car can still be asked whether it is alive.
        TrafficCar car = _pool!.Cars[0];
        GameState.FinishPresentation = true;
        scene.Frames(1);
        Assert.False(car.IsAlive());
        Assert.False(_pool.IsAlive());
    }
}
