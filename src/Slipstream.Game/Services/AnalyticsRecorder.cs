using System.Buffers;
using System.Text.Json;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.Services;

/// <summary>
/// Appends each event as one JSON line to a file: {"time": the calendar's local time in round-trip form, "name",
/// "version": the game's version, "parameters": {name: value}}. Past its size limit the file is moved aside to
/// "<file>.1" (replacing the one before) and a new one begun. A file that cannot be written is reported once and left
/// alone for the rest of the run. Each line also goes to the endpoint, when there is one.
/// </summary>
internal sealed class AnalyticsRecorder
{
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly long _maxBytes;
    private FileStream? _stream;
    private bool _broken;

    public AnalyticsRecorder(string? path, long maxBytes, AnalyticsEndpoint? endpoint)
    {
        FilePath = path is null ? null : Path.GetFullPath(path);
        _maxBytes = maxBytes;
        Endpoint = endpoint;
    }

    /// <summary>The file the lines go to, or null for none.</summary>
    public string? FilePath { get; }

    public AnalyticsEndpoint? Endpoint { get; }

    /// <summary>Lines written to the file since the start.</summary>
    public int Written { get; private set; }

    public void Write(string eventName, ReadOnlySpan<AnalyticsValue> parameters)
    {
        byte[] line;
        lock (_gate)
        {
            _buffer.ResetWrittenCount();
            using (var json = new Utf8JsonWriter(_buffer))
            {
                json.WriteStartObject();
                json.WriteString("time", new DateTimeOffset(WallClock.Now).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                json.WriteString("name", eventName);
                json.WriteString("version", GameVersion.Number);
                json.WriteStartObject("parameters");
                foreach (AnalyticsValue p in parameters) p.WriteTo(json);
                json.WriteEndObject();
                json.WriteEndObject();
            }
            _buffer.Write("\n"u8);
            line = _buffer.WrittenSpan.ToArray();
            Append(line);
        }
        Endpoint?.Offer(line);
    }

    private void Append(byte[] line)
    {
        if (FilePath is null || _broken) return;
        try
        {
            if (_stream is not null && _stream.Length + line.Length > _maxBytes && _stream.Length > 0) Rotate();
            _stream ??= Open(FilePath);
            _stream.Write(line);
            _stream.Flush();
            Written++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _broken = true;
            _stream?.Dispose();
            _stream = null;
            Log.Warning($"Analytics: {FilePath} cannot be written ({e.Message}); events are only logged from now on.");
        }
    }

    private static FileStream Open(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Move(FilePath!, FilePath + ".1", overwrite: true);
    }

    /// <summary>Closes the file and gives the endpoint up to <paramref name="wait"/> to send what it holds.</summary>
    public void Dispose(TimeSpan wait)
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
            _broken = true;
        }
        Endpoint?.Dispose(wait);
    }
}
