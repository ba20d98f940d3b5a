using System.Diagnostics;
using Slipstream.Game.Tests.Menus;

namespace Slipstream.Game.Tests.Info;

/// <summary>Frames for work that happens off the game's thread (mail), which takes real time however fast frames run.</summary>
internal static class RealTime
{
    public static bool Until(MenuRun run, Func<bool> done, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            run.Frames(1);
            Thread.Sleep(5);
        }
        return done();
    }
}
