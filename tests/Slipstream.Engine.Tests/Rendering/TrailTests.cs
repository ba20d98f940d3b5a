/*
 * Checks how a Trail lays, ages and drops its points. Most tests call Record themselves with a
 * position and a time, so spacing and age are exact without a running clock; the last lets the
 * host's frames do the recording. Points are indexed from oldest to newest, and StartsStretch
 * marks one that is not joined to the point before it.
 */
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Tests.Core;

namespace Slipstream.Engine.Tests.Rendering;

public sealed class TrailTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The defaults are set before the optional callback, so a test's own values win.
    /// </summary>
    private static Trail Make(Action<Trail>? configure = null)
        => new SceneObject("Skid").AddComponent<Trail>(t => { t.MinDistance = 1f; t.Lifetime = 2f; configure?.Invoke(t); });

    [Fact]
    public void PointsAreLaidEveryMinDistanceAndAgeOut()
    {
        Trail t = Make();
        // Of 21 records 0.25 apart, every fourth completes a metre and lays a point. The first is
        // exactly 2 s old at the end and is still kept.
        for (int i = 0; i <= 20; i++) t.Record(new Vector3(0, 0, i * 0.25f), i * 0.1f); // 5 m in 2 s
        Assert.Equal(6, t.PointCount); // 0, 1, 2, 3, 4, 5 m
        Assert.Equal(new Vector3(0, 0, 5), t[t.PointCount - 1].Position);

        // The points laid at 0, 0.4 and 0.8 s are now older than the 2 s lifetime. The position
        // has not moved, so expiry may not depend on laying a new point.
        t.Record(new Vector3(0, 0, 5), 3.05f); // points older than 2 s are gone
        Assert.All(Enumerable.Range(0, t.PointCount), i => Assert.True(3.05f - t[i].Time <= 2f));
        Assert.True(t.PointCount < 6);
    }

    [Fact]
    public void TurningEmissionOffAndOnStartsAnUnconnectedStretch()
    {
        Trail t = Make(x => x.Lifetime = 100f);
        t.Record(new Vector3(0, 0, 0), 0f);
        t.Record(new Vector3(0, 0, 2), 0.1f);
        t.Emitting = false;
        // Ignored because emission is off, so the gap from 2 to 6 is not bridged.
        t.Record(new Vector3(0, 0, 4), 0.2f);
        Assert.Equal(2, t.PointCount);
        t.Emitting = true;
        t.Record(new Vector3(0, 0, 6), 0.3f);
        t.Record(new Vector3(0, 0, 8), 0.4f);

        Assert.Equal(4, t.PointCount);
        Assert.True(t[0].StartsStretch);
        Assert.False(t[1].StartsStretch);
        Assert.True(t[2].StartsStretch);
        Assert.False(t[3].StartsStretch);
    }

    [Fact]
    public void ClearEmptiesAndThePointCapDropsTheOldest()
    {
        Trail t = Make(x => { x.Lifetime = 100f; x.MaxPoints = 100; });
        for (int i = 0; i < 250; i++) t.Record(new Vector3(0, 0, i * 2f), i * 0.01f);
        Assert.Equal(100, t.PointCount);
        // 250 points with a cap of 100 lose the oldest 150, so index 0 now holds the one recorded
        // at i = 150.
        Assert.Equal(new Vector3(0, 0, 150 * 2f), t[0].Position);
        Assert.Equal(new Vector3(0, 0, 249 * 2f), t[99].Position);
        // This point was laid in mid-stretch, but the one before it is gone, so it must now count
        // as a start.
        Assert.True(t[0].StartsStretch);

        t.Clear();
        Assert.Equal(0, t.PointCount);
        t.Record(Vector3.Zero, 5f);
        Assert.Equal(1, t.PointCount);
    }

    [Fact]
    public void AgeFractionRunsFromZeroToOneOverTheLifetime()
    {
        Trail t = Make();
        t.Record(Vector3.Zero, 1f);
        Assert.Equal(0f, t.AgeFraction(t[0], 1f), 1e-5f);
        Assert.Equal(0.5f, t.AgeFraction(t[0], 2f), 1e-5f);
        // The raw fraction is (9 - 1) / 2 = 4, so the result has to be capped at 1.
        Assert.Equal(1f, t.AgeFraction(t[0], 9f), 1e-5f);
    }

    [Fact]
    public void ALiveTrailFollowsItsObjectThroughTheFrameLoop()
    {
        Trail t = Make(x => x.MinDistance = 0.5f);
        // Each frame moves the object 1 unit, twice the minimum distance, so each lays one point.
        // Ten frames last about 0.17 s, too short for any to expire.
        for (int i = 1; i <= 10; i++)
        {
            t.Transform.Position = new Vector3(0, 0, i);
            _host.Host.RunFrame(1f / 60f);
        }
        Assert.Equal(10, t.PointCount);
        Assert.Contains(t, Runtime.Current.Render.Trails);
    }
}
