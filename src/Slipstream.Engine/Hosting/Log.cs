using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Slipstream.Engine.Hosting;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The informational log. Errors raised by game callbacks are counted so a run can report them.</summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Where lines go; standard error by default. Tests may capture them.</summary>
    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The log's own default sink.")]
    public static Action<LogLevel, string> Sink { get; set; } = (level, text) => Console.Error.WriteLine($"[{level}] {text}");

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Exceptions caught from callbacks and routines since start-up.</summary>
    public static int UnhandledErrors { get; private set; }

    /// <summary>Whether lines at <paramref name="level"/> are written (so a caller can skip building one).</summary>
    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    // An interpolated line is built only when its level is written: at a level below the minimum the call formats
    // nothing and allocates nothing.
    public static void Debug(ref DebugLine line) => Write(LogLevel.Debug, ref line.Text);
    public static void Info(ref InfoLine line) => Write(LogLevel.Info, ref line.Text);
    public static void Warning(ref WarningLine line) => Write(LogLevel.Warning, ref line.Text);
    public static void Error(ref ErrorLine line) => Write(LogLevel.Error, ref line.Text);

    private static void Write(LogLevel level, ref LogLine line)
    {
        if (!line.Enabled) return;
        Write(level, line.ToStringAndClear());
    }

    /// <summary>Records an exception that escaped game code; the frame goes on.</summary>
    public static void Unhandled(Exception error, string where)
    {
        lock (Gate) UnhandledErrors++;
        Write(LogLevel.Error, $"{where}: {error}");
    }

    internal static void ResetErrorCount()
    {
        lock (Gate) UnhandledErrors = 0;
    }

    private static void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        lock (Gate) Sink(level, text);
    }
}

/// <summary>An interpolated log line: formatted into a pooled buffer, and only when its level is written.</summary>
public ref struct LogLine
{
    private DefaultInterpolatedStringHandler _text;

    public LogLine(int literalLength, int formattedCount, LogLevel level, out bool enabled)
    {
        Enabled = enabled = Log.IsEnabled(level);
        _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    internal bool Enabled { get; }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);
    public void AppendFormatted<T>(T value, int alignment = 0, string? format = null) => _text.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => _text.AppendFormatted(value, alignment, format);

    internal string ToStringAndClear() => _text.ToStringAndClear();
}

// One handler per level, since the level is what decides whether the line is built.
[InterpolatedStringHandler]
public ref struct DebugLine
{
    internal LogLine Text;
    public DebugLine(int literalLength, int formattedCount, out bool enabled) => Text = new LogLine(literalLength, formattedCount, LogLevel.Debug, out enabled);
    public void AppendLiteral(string value) => Text.AppendLiteral(value);
    public void AppendFormatted<T>(T value, int alignment = 0, string? format = null) => Text.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => Text.AppendFormatted(value, alignment, format);
}

[InterpolatedStringHandler]
public ref struct InfoLine
{
    internal LogLine Text;
    public InfoLine(int literalLength, int formattedCount, out bool enabled) => Text = new LogLine(literalLength, formattedCount, LogLevel.Info, out enabled);
    public void AppendLiteral(string value) => Text.AppendLiteral(value);
    public void AppendFormatted<T>(T value, int alignment = 0, string? format = null) => Text.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => Text.AppendFormatted(value, alignment, format);
}

[InterpolatedStringHandler]
public ref struct WarningLine
{
    internal LogLine Text;
    public WarningLine(int literalLength, int formattedCount, out bool enabled) => Text = new LogLine(literalLength, formattedCount, LogLevel.Warning, out enabled);
    public void AppendLiteral(string value) => Text.AppendLiteral(value);
    public void AppendFormatted<T>(T value, int alignment = 0, string? format = null) => Text.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => Text.AppendFormatted(value, alignment, format);
}

[InterpolatedStringHandler]
public ref struct ErrorLine
{
    internal LogLine Text;
    public ErrorLine(int literalLength, int formattedCount, out bool enabled) => Text = new LogLine(literalLength, formattedCount, LogLevel.Error, out enabled);
    public void AppendLiteral(string value) => Text.AppendLiteral(value);
    public void AppendFormatted<T>(T value, int alignment = 0, string? format = null) => Text.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => Text.AppendFormatted(value, alignment, format);
}
