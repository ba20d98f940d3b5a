using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Slipstream.Bench;

/// <summary>The timed frames of one loop: their times and the managed bytes each allocated.</summary>
internal sealed class FrameSamples
{
    private readonly List<double> _micros = new(4096);
    private double[]? _sorted;

    public int Count => _micros.Count;
    public long Bytes { get; private set; }
    public int AllocatingFrames { get; private set; }
    public long LargestAllocation { get; private set; }

    public void Add(double microseconds, long bytes)
    {
        _micros.Add(microseconds);
        _sorted = null;
        Bytes += bytes;
        if (bytes <= 0) return;
        AllocatingFrames++;
        LargestAllocation = Math.Max(LargestAllocation, bytes);
    }

    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double Mean => Count == 0 ? double.NaN : _micros.Average();
    public double BytesPerFrame => Count == 0 ? 0 : Bytes / (double)Count;

    public double Percentile(double q)
    {
        if (Count == 0) return double.NaN;
        if (_sorted is null)
        {
            _sorted = _micros.ToArray();
            Array.Sort(_sorted);
        }
        return _sorted[Math.Clamp((int)Math.Round(q * (_sorted.Length - 1)), 0, _sorted.Length - 1)];
    }

    /// <summary>Times one frame and the managed bytes it allocated on this thread.</summary>
    public void Time(Action frame)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        frame();
        double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        Add(us, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }
}

/// <summary>Warm-up, verdicts and number formatting shared by the benchmarks.</summary>
internal static class Bench
{
    /// <summary>Shortest warm-up: tiered compilation needs a while of running before the optimised code is in.</summary>
    public const double MinWarmupSeconds = 2.0;
    private const double QuietSeconds = 0.5, MaxWarmupSeconds = 20.0;

    public static CultureInfo Inv => CultureInfo.InvariantCulture;

    /// <summary>
    /// Runs <paramref name="frame"/> for at least <see cref="MinWarmupSeconds"/> of wall time and then until the JIT has
    /// compiled nothing new for half a second (tier-up settled), at most 20 s, and for at least
    /// <paramref name="minFrames"/> frames (so a scene that changes as it runs is timed from the same point every run).
    /// Returns the frames run and the seconds.
    /// </summary>
    public static (int Frames, double Seconds) WarmUp(Action frame, double minSeconds = MinWarmupSeconds, int minFrames = 0)
    {
        var watch = Stopwatch.StartNew();
        long compiled = JitInfo.GetCompiledMethodCount();
        double quietSince = 0;
        int frames = 0;
        while (watch.Elapsed.TotalSeconds < MaxWarmupSeconds)
        {
            frame();
            frames++;
            double now = watch.Elapsed.TotalSeconds;
            long c = JitInfo.GetCompiledMethodCount();
            if (c != compiled) { compiled = c; quietSince = now; }
            if (now >= minSeconds && now - quietSince >= QuietSeconds && frames >= minFrames) break;
        }
        // Collect what warm-up left behind so no collection of it lands in the timed frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return (frames, watch.Elapsed.TotalSeconds);
    }

    /// <summary>"met" when <paramref name="value"/> is at most <paramref name="target"/>, else "MISSED".</summary>
    public static string Verdict(double value, double target) => value <= target ? "met" : "MISSED";

    /// <summary>"met" when <paramref name="value"/> is at least <paramref name="target"/>, else "MISSED".</summary>
    public static string VerdictAtLeast(double value, double target) => value >= target ? "met" : "MISSED";

    /// <summary>Median and p99 in milliseconds, with frames per second.</summary>
    public static string Millis(FrameSamples s)
        => string.Create(Inv, $"median {s.Median / 1000:F2} ms ({1e6 / s.Median:F0} fps)  p99 {s.P99 / 1000:F2} ms");

    /// <summary>Median and p99 in microseconds.</summary>
    public static string Micros(FrameSamples s) => string.Create(Inv, $"median {s.Median:F1} us  p99 {s.P99:F1} us");

    /// <summary>Bytes per frame against the target of none.</summary>
    public static string Allocation(FrameSamples s)
        => string.Create(Inv, $"{s.BytesPerFrame:F1} B/frame ({s.AllocatingFrames} of {s.Count} frames allocated, largest {s.LargestAllocation} B; target 0: {Verdict(s.Bytes, 0)})");

    public static string WarmupNote((int Frames, double Seconds) w) => string.Create(Inv, $"warm-up {w.Seconds:F1} s ({w.Frames} frames)");

    public static int IntArg(string[] args, int index, int fallback, int min = 1)
        => args.Length > index && int.TryParse(args[index], NumberStyles.Integer, Inv, out int n) && n >= min ? n : fallback;
}
