using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Tests.Storage;

/// <summary>Collects log lines while alive, then puts the previous sink back.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> _previous;
    private readonly LogLevel _previousLevel;

    public LogCapture()
    {
        _previous = Log.Sink;
        _previousLevel = Log.MinimumLevel;
        Log.Sink = (level, text) => Lines.Add((level, text));
        Log.MinimumLevel = LogLevel.Debug;
    }

    public List<(LogLevel Level, string Text)> Lines { get; } = [];

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text);

    public string All => string.Join("\n", Lines.Select(l => l.Text));

    public void Dispose()
    {
        Log.Sink = _previous;
        Log.MinimumLevel = _previousLevel;
    }
}
