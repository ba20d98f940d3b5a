using System.Diagnostics;

namespace Slipstream.Bench;

/// <summary>
/// Cold start of the real executable: a new process, windowed, timed from launch until the first frame of the
/// starting scene has been drawn (a run of one frame prints its summary line right after presenting it, before the
/// window closes). Each run gets a fresh profile in a temporary folder; the median of several runs is printed with the
/// target. `start [--runs N] [--scene K] [PATH ...]`: PATH is a slipstream.dll (run through dotnet) or a published
/// executable; by default the plain build and the ReadyToRun publish of scripts/play.sh. Never fails.
/// </summary>
public static class StartBench
{
    private const double TargetSeconds = 0.3;

    public static int Run(string[] args)
    {
        if (!Desktop.DesktopBackend.HasDisplay(out string why))
        {
            Console.WriteLine($"start: skipped: {why}");
            return 0;
        }
        int runs = 7;
        string? scene = null;
        var paths = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length: runs = Bench.IntArg(args, ++i, runs); break;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                default: paths.Add(Path.GetFullPath(args[i])); break;
            }
        }
        if (paths.Count == 0) paths.AddRange(DefaultBuilds());
        Console.WriteLine($"start: launch to the first drawn frame of {(scene is null ? "the scene the game starts in" : "scene " + scene)}, {runs} runs each after one untimed run, median; target {TargetSeconds} s");
        foreach (string path in paths)
        {
            if (!File.Exists(path))
            {
                Console.WriteLine($"  {path}: not built (run scripts/play.sh --frames 1, or dotnet build)");
                continue;
            }
            // One untimed run first: the files are in the page cache for every run alike.
            Launch(path, scene);
            var seconds = new List<double>();
            for (int r = 0; r < runs; r++)
                if (Launch(path, scene) is double s) seconds.Add(s);
            if (seconds.Count == 0)
            {
                Console.WriteLine($"  {Describe(path)}: no run drew a frame");
                continue;
            }
            seconds.Sort();
            double median = seconds[seconds.Count / 2];
            Console.WriteLine(string.Create(Bench.Inv,
                $"  {Describe(path),-44} median {median:F3} s  (min {seconds[0]:F3}, max {seconds[^1]:F3})  target {TargetSeconds}: {Bench.Verdict(median, TargetSeconds)}"));
        }
        return 0;
    }

    private static string Describe(string path)
    {
        string folder = Path.GetFileName(Path.GetDirectoryName(path)) ?? "";
        bool published = folder == "publish";
        bool throughDotnet = path.EndsWith(".dll", StringComparison.Ordinal);
        return (published ? "ReadyToRun publish" : "plain build") + (throughDotnet ? ", dotnet slipstream.dll" : ", its own launcher");
    }

    /// <summary>The plain build through dotnet, and the ReadyToRun publish both through dotnet and through its launcher.</summary>
    private static IEnumerable<string> DefaultBuilds()
    {
        string root = RepositoryRoot();
        yield return Path.Combine(root, "src/Slipstream/bin/Release/net10.0/slipstream.dll");
        yield return Path.Combine(root, "src/Slipstream/bin/Release/publish/slipstream.dll");
        yield return Path.Combine(root, "src/Slipstream/bin/Release/publish/slipstream");
    }

    private static string RepositoryRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
            if (File.Exists(Path.Combine(dir, "Slipstream.slnx"))) return dir;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>Seconds from launch to the summary line of a one-frame windowed run; null if it never came.</summary>
    private static double? Launch(string path, string? scene)
    {
        string folder = Directory.CreateTempSubdirectory("slipstream-start-").FullName;
        try
        {
            bool dll = path.EndsWith(".dll", StringComparison.Ordinal);
            var info = new ProcessStartInfo(dll ? "dotnet" : path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (dll) info.ArgumentList.Add(path);
            foreach (string a in (string[])["--frames", "1", "--profile", Path.Combine(folder, "profile.db")]) info.ArgumentList.Add(a);
            if (scene is not null)
            {
                info.ArgumentList.Add("--scene");
                info.ArgumentList.Add(scene);
            }
            double? drawn = null;
            long start = Stopwatch.GetTimestamp();
            using Process p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            for (string? line = p.StandardOutput.ReadLine(); line is not null; line = p.StandardOutput.ReadLine())
                if (drawn is null && line.StartsWith("frames=", StringComparison.Ordinal)) drawn = Stopwatch.GetElapsedTime(start).TotalSeconds;
            p.WaitForExit();
            return p.ExitCode == 0 ? drawn : null;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
