using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Tests.Core;

/// <summary>The clock, the random source, the layer table and the profile belong to one host: none leaks into the next.</summary>
public sealed class RuntimeStateTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the first host is left running, as a test that forgets to dispose would
    public void ANewHostStartsFromDefaults(bool disposeFirst)
    {
        using ProfileStore handed = ProfileStore.InMemory();
        handed.SetInt("FUEL", 7);
        Profile.Use(handed); // before the host: the next host's profile
        var first = new TestHost();
        Assert.Same(handed, first.Runtime.Profile);
        Assert.Equal(7, Profile.GetInt("FUEL"));
        Clock.TimeScale = 0.5f;
        Clock.PhysicsStep = 0.01f;
        Layers.SetName(9, "Ghosts");
        Layers.SetCollision(3, 4, false);
        Profile.SetInt("Level", 3);
        float firstDraw = GameRandom.Value;
        first.Frames(10);
        if (disposeFirst) first.Dispose();

        using var second = new TestHost();
        float seedOneFirst = new RandomSource(1).Value;
        Assert.Equal((0L, 1f, Clock.DefaultPhysicsStep, 0.0), (Clock.FrameCount, Clock.TimeScale, Clock.PhysicsStep, Clock.GameTime));
        Assert.Equal(("Default", "", -1), (Layers.NameOf(0), Layers.NameOf(9), Layers.NameToLayer("Ghosts")));
        Assert.True(Layers.CollidesWith(3, 4));
        Assert.NotSame(handed, Profile.Current);
        Assert.False(Profile.HasKey("FUEL") || Profile.HasKey("Level"));
        Assert.Equal(seedOneFirst, firstDraw);
        Assert.Equal(seedOneFirst, GameRandom.Value); // the second host's sequence starts over
        Assert.Equal(3, handed.GetInt("Level")); // the first host's writes went to its own store
        if (!disposeFirst) first.Dispose();
    }

    [Fact]
    public void TwoHostsRunningSideBySideKeepTheirOwnClocksSourcesAndLayers()
    {
        using var a = new TestHost();
        Clock.TimeScale = 0.5f;
        Layers.SetCollision(5, 6, false);
        a.Frames(10);
        float aNext = new RandomSource(1).Value;

        using var b = new TestHost();
        b.Frames(3);
        Assert.Equal((3L, 1f), (Clock.FrameCount, Clock.TimeScale));
        Assert.True(Layers.CollidesWith(5, 6));
        Assert.Equal(aNext, GameRandom.Value);

        a.Frames(1);
        Assert.Equal((11L, 0.5f), (Clock.FrameCount, Clock.TimeScale)); // the facades follow the host that runs
        Assert.False(Layers.CollidesWith(5, 6));
        Assert.Equal(aNext, GameRandom.Value); // b's draw did not move a's source
        Assert.Equal((11L, 3L), (a.Host.Frames, b.Host.Frames));
    }
}
