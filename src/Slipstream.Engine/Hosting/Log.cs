using System.Diagnostics.CodeAnalysis;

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

    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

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
