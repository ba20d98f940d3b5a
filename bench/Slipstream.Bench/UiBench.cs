/*
 * Runs two scenes one after the other through a headless host and prints one result line for each.
 * Run wraps BuildSteady in a scene directory of its own under index 0, and takes the gallery from
 * the game's directory by its index. Measure gives each scene a new host, warms it up before
 * reading any counter, and returns averages over one uninterrupted run, which Print formats.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Scenes;

namespace Slipstream.Bench;

/// <summary>
/// The interface without a window: a steady screen of 120 buttons with captions, a scroll list and 300 running tweens
/// (moves, scales, fades, plain values), then the UI gallery. Prints the time per frame and the bytes allocated per
/// frame once warmed up (the steady screen should allocate none). Never fails.
/// </summary>
public static class UiBench
{
    public static int Run(string[] args)
    {
        // Only a whole number above 10 is accepted; "10", "abc" or no argument all give 1200
        // frames.
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) && n > 10 ? n : 1200;
        Log.MinimumLevel = LogLevel.Warning;

        var scenes = new SceneDirectory().Add(0, "ui-steady", BuildSteady);
        (double ms, double bytes, int commands) = Measure(scenes, 0, frames);
        Print("steady screen, 120 buttons, 300 tweens", frames, ms, bytes, commands);

        (ms, bytes, commands) = Measure(GameScenes.CreateDirectory(), 91, frames);
        Print("ui gallery (its live speed label makes a new string when the number changes)", frames, ms, bytes, commands);
        return 0;
    }

    private static void Print(string what, int frames, double ms, double bytes, int commands)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ui: {what}: {frames} frames, {ms * 1000.0:F1} us/frame, {bytes:F1} B/frame allocated (target 0: {Bench.Verdict(bytes, 0)}), {commands} draw commands"));

    /// <summary>
    /// Both figures are means over the whole run, so a single slow frame is spread out: 1200 frames
    /// in 0.6 s give 0.5 ms. The command count is read once, after the last frame, while the host
    /// is still alive.
    /// </summary>
    private static (double Ms, double Bytes, int Commands) Measure(SceneDirectory scenes, int scene, int frames)
    {
        using var host = new GameHost(new HeadlessBackend(), scenes);
        host.Start(scene);
        Bench.WarmUp(() => host.Run(1)); // JIT settled, pools, labels laid out, count-ups finished
        // This counter covers the calling thread only, so allocations made on other threads don't
        // show up in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Run(frames);
        double seconds = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (seconds * 1000.0 / frames, allocated / (double)frames, host.Runtime.UiDrawList.Count);
    }

    private static void BuildSteady()
    {
        Canvas canvas = UiFactory.Canvas("Bench");
        SceneObject root = canvas.Object;
        for (int i = 0; i < 120; i++)
        {
            // Ten buttons to a row: i = 37 lands in column 7, row 3, at (895, 185).
            Button b = UiFactory.Button(root, $"B{i}", $"Button {i}", UiAnchor.TopLeft, new Vector2(20 + (i % 10) * 125, 20 + (i / 10) * 55), new Vector2(115, 45),
                icon: i % 3 == 0 ? UiIcon.Star : UiIcon.None, fontSize: 16f);
            // Six buttons (0, 20, ... 100) get a scale tween; with the 280 and the 14 below that
            // makes the 300 the printed label promises, so change them together.
            if (i % 20 == 0) Animate.Scale(b.Rect, 1.05f, 0.5f).Repeat(-1, LoopMode.Yoyo);
        }
        ScrollList list = UiFactory.Scroll(root, "List", UiAnchor.TopRight, new Vector2(-20, 20), new Vector2(300, 600), out SceneObject content);
        for (int i = 0; i < 30; i++)
        {
            var row = new SceneObject($"Row{i}");
            row.Transform.SetParent(content.Transform, false);
            row.AddComponent<UiRect>().Size = new Vector2(0, 40);
            row.AddComponent<Button>();
            UiFactory.Caption(row, $"Row {i}");
        }
        var holder = new SceneObject("Tweened");
        var rect = holder.AddComponent<UiRect>();
        var group = holder.AddComponent<CanvasGroup>();
        float sink = 0f;
        // One delegate is shared by all the Float tweens, so they don't each bring their own.
        Action<float> write = v => sink += v;
        for (int i = 0; i < 280; i++)
        {
            // As 4 divides 16, each kind of tween meets just four of the ease values: moves get 0,
            // 4, 8 and 12.
            Ease ease = (Ease)(i % 16);
            switch (i % 4)
            {
                case 0: Animate.Move(rect, new Vector2(i, 0), 1f + i * 0.01f).WithEase(ease).Repeat(-1, LoopMode.Yoyo); break;
                case 1: Animate.Fade(group, 0.2f, 1f).WithEase(ease).Repeat(-1, LoopMode.Yoyo); break;
                case 2: Animate.Float(holder, 0f, 1f, 0.7f, write).WithEase(ease).Repeat(-1); break;
                default: Animate.Rotate(rect, 90f, 0.9f).WithEase(ease).Repeat(-1, LoopMode.Yoyo).UseRealTime(); break;
            }
        }
        // Start delays run from 0 to 1.3 s, so these tweens don't all restart on the same frame.
        for (int i = 0; i < 14; i++) Animate.Float(holder, 0f, 1f, 0.3f, write).After(i * 0.1f).Repeat(-1);
    }
}
