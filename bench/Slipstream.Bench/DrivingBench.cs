using System.Diagnostics;
using System.Globalization;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes;
using Slipstream.Game.Vehicle;

namespace Slipstream.Bench;

/// <summary>
/// The driving scene without a window, the autopilot at the wheel (endless mode, guided run done, in-memory
/// profile): time per frame and bytes allocated per frame once warmed up (the drive should allocate none).
/// Never fails.
/// </summary>
public static class DrivingBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) && n > 10 ? n : 3600;
        Log.MinimumLevel = LogLevel.Warning;
        Profile.Use(ProfileStore.InMemory());
        foreach (string key in (string[])[ProfileKeys.GameplayTutorial, ProfileKeys.OnceTutorial, ProfileKeys.ButtonTutorial, ProfileKeys.AdsOn])
            Profile.SetInt(key, 1);
        GameState.GameMode = GameModes.Endless;
        GameState.Environment = 1;

        var pilot = new Autopilot();
        using var host = new GameHost(new HeadlessBackend { Script = pilot.Drive }, GameScenes.CreateDirectory());
        host.Start(GameScenes.Driving);
        host.Run(300); // warm up: JIT, the start gate, the first gear changes
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Run(frames);
        double seconds = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"driving: autopilot on the plain road: {frames} frames, {seconds * 1e6 / frames:F1} us/frame, {allocated / (double)frames:F1} B/frame allocated, {GameState.KilometresDriven:F2} km, top {GameState.TopSpeed:F0} km/h"));
        return 0;
    }
}
