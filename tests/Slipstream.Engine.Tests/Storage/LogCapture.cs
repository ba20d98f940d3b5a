using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Tests.Storage;

/// <summary>Collects log lines while alive (from any thread), then puts the previous sink back.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> _previous;
    private readonly LogLevel _previousLevel;
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public LogCapture()
    {
        _previous = Log.Sink;
        _previousLevel = Log.MinimumLevel;
        Log.Sink = (level, text) =>
        {
            lock (_lines) _lines.Add((level, text));
        };
        Log.MinimumLevel = LogLevel.Debug;
    }

    /// <summary>The lines so far, as a copy: a store's writer thread may be logging meanwhile.</summary>
    public (LogLevel Level, string Text)[] Lines
    {
        get
        {
            lock (_lines) return [.. _lines];
        }
    }

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text);

    public string All => string.Join("\n", Lines.Select(l => l.Text));

    public void Dispose()
    {
        Log.Sink = _previous;
        Log.MinimumLevel = _previousLevel;
    }
}
