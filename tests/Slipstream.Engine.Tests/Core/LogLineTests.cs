/*
 * Checks that an interpolated log line below the minimum level is never turned into text, using an
 * argument that counts its own formatting.
 */
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Tests.Storage;

namespace Slipstream.Engine.Tests.Core;

public class LogLineTests
{
    /// <summary>Counts how often it is formatted into a line.</summary>
    private sealed class Counted
    {
        /// <summary>
        /// Grows by one per ToString call, so "counted 1" in the Warning line shows that the Debug
        /// and Info lines before it formatted nothing.
        /// </summary>
        public int Formatted;
        public override string ToString() => $"counted {++Formatted}";
    }

    [Fact]
    public void AnInterpolatedLineIsFormattedOnlyAtALevelThatIsWritten()
    {
        using var capture = new LogCapture();
        var value = new Counted();
        Log.MinimumLevel = LogLevel.Warning;

        Log.Debug($"slipstream cut: {value}");
        Log.Info($"distance: {value} at {12.5:F1} km");
        Assert.Equal(0, value.Formatted);
        Assert.Empty(capture.Lines);

        Log.Warning($"lost: {value}, {3} left");
        Log.Error($"broken: {value}");
        Assert.Equal([(LogLevel.Warning, "lost: counted 1, 3 left"), (LogLevel.Error, "broken: counted 2")], capture.Lines);
    }
}
