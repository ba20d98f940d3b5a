using Raylib_cs;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;

namespace Slipstream.Desktop;

/// <summary>
/// Plays the runtime's sound through raylib: the engine's <see cref="AudioRenderer"/> mixes every source into one mono
/// 16-bit stream at 44.1 kHz, refilled each frame. Without a sound device it logs one line and stays silent.
/// </summary>
public sealed class RaylibAudioOutput : IDisposable
{
    /// <summary>Frames per stream buffer: about 46 ms, so a frame may take that long before the sound runs dry.</summary>
    public const int ChunkFrames = 2048;

    private readonly AudioRenderer _renderer = new();
    private readonly float[] _mix = new float[ChunkFrames];
    private readonly short[] _pcm = new short[ChunkFrames];
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _deviceReady;
    private bool _streaming;
    private bool _disposed;

    /// <summary>True while sound is going to a device.</summary>
    public bool IsActive => _streaming;

    /// <summary>Buffers handed to the device so far (the first two are queued at start).</summary>
    public long ChunksWritten { get; private set; }

    /// <summary>Opens the default sound device and starts the output stream.</summary>
    public void Start(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_deviceOpen || _disposed) return;
        Raylib.InitAudioDevice();
        _deviceOpen = true;
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("Audio: no sound device could be opened; the game runs without sound.");
            return;
        }
        _deviceReady = true;
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = Raylib.LoadAudioStream(AudioClip.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Log.Warning("Audio: the sound device refused an output stream; the game runs without sound.");
            return;
        }
        Raylib.PlayAudioStream(_stream);
        _streaming = true;
        Fill(runtime);
    }

    /// <summary>Tops up the output stream with the mix of the runtime's sources (call once per frame, after the frame ran).</summary>
    public void Update(Runtime runtime)
    {
        if (!_streaming) return;
        Fill(runtime);
    }

    private unsafe void Fill(Runtime runtime)
    {
        // Both buffers can be empty after a long frame; never loop more than that.
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            _renderer.Render(runtime.Audio, _mix);
            for (int i = 0; i < ChunkFrames; i++)
            {
                _pcm[i] = (short)(Limit(_mix[i]) * 32767f);
            }
            fixed (short* data = _pcm) Raylib.UpdateAudioStream(_stream, data, ChunkFrames);
            ChunksWritten++;
        }
    }

    // Leaves the mix alone up to 0.8 and bends louder peaks smoothly under full scale instead of clipping them.
    private static float Limit(float s)
    {
        float a = MathF.Abs(s);
        if (a <= 0.8f) return s;
        if (!float.IsFinite(a)) return 0f;
        return MathF.CopySign(0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f), s);
    }

    /// <summary>Stops the stream and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_streaming)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streaming = false;
        }
        if (_deviceReady) Raylib.CloseAudioDevice();
        _deviceReady = false;
    }
}
