using System.Text;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Game.Scenes;

namespace Slipstream.Game.Services;

/// <summary>
/// The one place usage events leave the game. Every event is a log line "analytics: name parameter=value ..."; once
/// the game has started the recorder (<see cref="Start"/>, the windowed game does), it is also appended as one JSON
/// line to analytics.jsonl in the state folder and, when the configuration names an endpoint, batched to it off the
/// main thread (not from the demo scenes). Names and parameter names are sent exactly as given. Sending never fails the caller and needs no
/// check for a sender first.
/// </summary>
public static class Analytics
{
    public const string EnabledSetting = "analytics_enabled";
    public const string FileSetting = "analytics_file";
    public const string MaxBytesSetting = "analytics_max_bytes";
    public const string EndpointSetting = "analytics_endpoint";
    public const string QueueLimitSetting = "analytics_queue_limit";
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 8L * 1024 * 1024;
    public const int DefaultQueueLimit = 1000;

    private static readonly object Gate = new();
    private static AnalyticsRecorder? _recorder;

    /// <summary>The recorder in use, if one was started.</summary>
    internal static AnalyticsRecorder? Recorder => _recorder;

    /// <summary>
    /// Starts recording as the configuration says: off with analytics_enabled false; the file analytics_file (default
    /// $XDG_STATE_HOME/slipstream/analytics.jsonl), moved aside to ".1" past analytics_max_bytes; analytics_endpoint,
    /// an http or https address that takes the lines in batches. A recorder already running is stopped first.
    /// </summary>
    public static void Start(GameConfig config)
    {
        AnalyticsRecorder? recorder = null;
        if (config.GetBool(EnabledSetting, true))
        {
            string file = config.GetString(FileSetting).Trim();
            if (file.Length == 0) file = Path.Combine(StoragePaths.StateDirectory, FileName);
            long maxBytes = Math.Max(4096L, (long)config.GetDouble(MaxBytesSetting, DefaultMaxBytes));
            string endpoint = config.GetString(EndpointSetting).Trim();
            AnalyticsEndpoint? sink = null;
            if (endpoint.Length > 0)
            {
                if (Uri.TryCreate(endpoint, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                    sink = new AnalyticsEndpoint(uri, Math.Clamp(config.GetInt(QueueLimitSetting, DefaultQueueLimit), 1, 100_000));
                else Log.Warning($"Analytics: {EndpointSetting} '{MailText.OneLine(endpoint, 120)}' is not an http or https address; events stay on this machine.");
            }
            recorder = new AnalyticsRecorder(file, maxBytes, sink);
        }
        else Log.Info("Analytics: off (analytics_enabled is false); events are only logged.");
        Use(recorder);
    }

    // Whatever is queued at exit gets a moment to go out.
    static Analytics() => AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(TimeSpan.FromSeconds(2));


    /// <summary>Records with <paramref name="recorder"/> from now on (null: log lines only); the one before is stopped.</summary>
    internal static void Use(AnalyticsRecorder? recorder)
    {
        AnalyticsRecorder? old;
        lock (Gate)
        {
            old = _recorder;
            _recorder = recorder;
        }
        old?.Dispose(TimeSpan.FromSeconds(1));
    }

    /// <summary>Stops recording, giving queued batches up to <paramref name="wait"/> to go out.</summary>
    public static void Stop(TimeSpan wait)
    {
        AnalyticsRecorder? old;
        lock (Gate)
        {
            old = _recorder;
            _recorder = null;
        }
        old?.Dispose(wait);
    }

    public static void Send(string eventName) => Record(eventName, []);

    public static void Send(string eventName, string parameter, int value) => Record(eventName, [AnalyticsValue.Whole(parameter, value)]);

    public static void Send(string eventName, string parameter, float value) => Record(eventName, [AnalyticsValue.Number(parameter, value)]);

    public static void Send(string eventName, params ReadOnlySpan<AnalyticsValue> parameters) => Record(eventName, parameters);

    private static void Record(string eventName, ReadOnlySpan<AnalyticsValue> parameters)
    {
        try
        {
            if (Log.IsEnabled(LogLevel.Info)) Log.Info(LogLine(eventName, parameters));
            AnalyticsRecorder? recorder;
            lock (Gate) recorder = _recorder;
            // The demo scenes play the game's screens for a look; what happens there is not the player's usage.
            if (recorder is not null && !InDemoScene) recorder.Write(eventName, parameters);
        }
        catch (Exception e)
        {
            // A broken log sink or disk must not take a menu button down with it.
            System.Diagnostics.Debug.WriteLine($"analytics: {eventName} was not sent ({e.Message})");
        }
    }

    private static bool InDemoScene
        => Runtime.HasCurrent && Scene.ActiveIndex is not (GameScenes.StartUp or GameScenes.MainMenu or GameScenes.Driving);

    /// <summary>"analytics: name" and each parameter as " name=value".</summary>
    internal static string LogLine(string eventName, ReadOnlySpan<AnalyticsValue> parameters)
    {
        if (parameters.IsEmpty) return "analytics: " + eventName;
        var b = new StringBuilder("analytics: ").Append(eventName);
        foreach (AnalyticsValue p in parameters)
            b.Append(' ').Append(p.Name).Append('=').Append(p.ToString());
        return b.ToString();
    }
}
