/*
 * Checks tween values, timing, pausing and lifetime by running a test host with a fixed step of
 * 0.1 s. Each test starts a tween on an object, runs a number of frames, and compares the result
 * with the value worked out for that time. Because time only moves with Frames, the results do not
 * depend on the speed of the machine. Later tests cover handles to dead tweens and tweens that are
 * kept for another run.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Tests.Core;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;

namespace Slipstream.Engine.Tests.UI;

public sealed class TweenTests
{
    // Frames of 0.1 s make every sample time exact.
    private static TestHost Host() => new(() => new SceneObject("Owner"), 0.1f);

    /// <summary>
    /// One number per setter call, the first after one frame: 10 × 0.1 / 0.5 = 2. With a delay of
    /// 0.3 the setter stays silent for two frames and gets 0 on the third. A restart shows the new
    /// loop's 0 where the old one would have reached 10, so only the last loop shows its end.
    /// Ease-out quad at half time is 1 − 0.5² = 0.75.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, List<float>, Tween>, float[]> Timelines => new()
    {
        {
            "linear, sampled every frame",
            (o, v) => Animate.Float(o, 0f, 10f, 0.5f, v.Add),
            [2, 4, 6, 8, 10]
        },
        {
            "a delay holds it back: the start value shows when it ends, then it plays",
            (o, v) => Animate.Float(o, 0f, 10f, 0.2f, v.Add).After(0.3f),
            [0, 5, 10]
        },
        {
            "yoyo twice comes back to the start",
            (o, v) => Animate.Float(o, 0f, 10f, 0.2f, v.Add).Repeat(2, LoopMode.Yoyo),
            [5, 10, 5, 0]
        },
        {
            "restart loops jump back",
            (o, v) => Animate.Float(o, 0f, 10f, 0.2f, v.Add).Repeat(2),
            [5, 0, 5, 10]
        },
        {
            "ease-out quad is three-quarters there at half time",
            (o, v) => Animate.Float(o, 0f, 100f, 0.2f, v.Add).WithEase(Ease.OutQuad),
            [75, 100]
        },
        {
            "back overshoots before settling",
            (o, v) => Animate.Float(o, 0f, 1f, 0.5f, v.Add).WithEase(Ease.OutBack),
            [0.7058f, 1.0290f, 1.0994f, 1.0465f, 1f]
        },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void TweensTakeTheExpectedValuesAtFixedTimes(string why, Func<SceneObject, List<float>, Tween> make, float[] expected)
    {
        using TestHost host = Host();
        var values = new List<float>();
        int done = 0;
        make(Scene.Find("Owner")!, values).WhenDone(() => done++);
        // The five extra frames would catch a tween that keeps calling its setter or reports its
        // end twice.
        host.Frames(expected.Length + 5);
        Assert.True(expected.Length == values.Count, $"{why}: {string.Join(", ", values)}");
        for (int i = 0; i < expected.Length; i++) Assert.True(MathF.Abs(expected[i] - values[i]) < 1e-3f, $"{why}: sample {i} was {values[i]}");
        Assert.Equal(1, done);
    }

    [Fact]
    public void RealTimeTweensKeepRunningAtTimeScaleZeroAndScaledOnesWait()
    {
        using TestHost host = Host();
        SceneObject owner = Scene.Find("Owner")!;
        float real = 0, scaled = 0;
        Animate.Float(owner, 0, 1, 1f, v => real = v).UseRealTime();
        Animate.Float(owner, 0, 1, 1f, v => scaled = v);
        // Scaled time stands still from here. After five frames the real-time tween is at 0.5,
        // while the other one has not left 0.
        Clock.TimeScale = 0f;
        host.Frames(5);
        Assert.Equal(0.5f, real, 3);
        Assert.Equal(0f, scaled);
        Clock.TimeScale = 1f;
        host.Frames(5);
        Assert.Equal(1f, real, 3);
        // Only the five frames after the time scale returned to 1 count for this one.
        Assert.Equal(0.5f, scaled, 3);
    }

    [Fact]
    public void TweensPauseWithTheirObjectDieWithItAndHandlesGoInert()
    {
        using TestHost host = Host();
        SceneObject owner = Scene.Find("Owner")!;
        var rect = owner.AddComponent<UiRect>();
        Tween slide = Animate.Move(rect, new Vector2(100, 0), 1f);
        host.Frames(2);
        // Two frames are 0.2 s of a one-second move over 100 units.
        Assert.Equal(20f, rect.Offset.X, 3);

        owner.SetActive(false);
        host.Frames(3);
        owner.SetActive(true);
        host.Frames(1);
        // The three frames while the object was inactive do not count, so the move is at 0.3 s and
        // has not jumped ahead to 60.
        Assert.Equal(30f, rect.Offset.X, 3);

        Scene.Destroy(owner);
        host.Frames(2);
        Assert.False(slide.IsAlive);
        Assert.Equal(0, TweenSystem.Ensure().Count);

        // A stale handle must not reach the pooled record now serving someone else.
        var other = new SceneObject("Other");
        float v = 0;
        Tween fresh = Animate.Float(other, 0, 1, 1f, x => v = x);
        // The handle's tween died with its owner. Killing it again must do nothing, even if its
        // record has been given to the new tween.
        slide.Kill();
        host.Frames(1);
        Assert.True(fresh.IsAlive);
        Assert.Equal(0.1f, v, 3);
    }

    [Fact]
    public void RewindKillAndPlayAgain()
    {
        using TestHost host = Host();
        SceneObject owner = Scene.Find("Owner")!;
        var group = owner.AddComponent<CanvasGroup>();
        int done = 0;
        // A tween normally dies when it ends. KeepWhenDone leaves it finished but alive, which is
        // what makes Rewind possible.
        Tween fade = Animate.Fade(group, 0f, 0.4f).KeepWhenDone().WhenDone(() => done++);
        host.Frames(4);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.True(fade.IsFinished && fade.IsAlive);

        fade.Rewind();
        // Rewind puts the start value back at once, without waiting for a frame.
        Assert.Equal(1f, group.Alpha, 3);
        host.Frames(2);
        Assert.Equal(1f, group.Alpha, 3); // rewound tweens wait for play
        fade.Play();
        host.Frames(2);
        Assert.Equal(0.5f, group.Alpha, 3);

        // Completing jumps to the end value and runs WhenDone, so the count goes to 2. The kill
        // ends the tween even though it was marked to be kept.
        fade.Kill(complete: true);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(2, done);
        Assert.False(fade.IsAlive);
    }
}
