using System.Diagnostics;
using Slipstream.Desktop;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;

/// <summary>
/// Plays a 440 Hz tone for 0.5 s through the real sound output (no window), in real time, then about a second of
/// silence. Exits 0 when the tone went to a device, 3 when there was no sound device. scripts/audio-probe.sh records
/// the sink meanwhile and checks the tone arrived.
/// </summary>
internal static class AudioProbe
{
    public const int NoDevice = 3;

    public static int Run(string[] args)
    {
        float[] tone = Synth.Silence(0.5);
        Synth.Tone(tone, Waveform.Sine, 440f, 440f, 0.5f, new Envelope(0.005f, 0f, 1f, 0.005f));
        var clip = new AudioClip("probe_440", tone);
        AudioSource? source = null;
        var scenes = new SceneDirectory().Add(0, "audio probe", () =>
        {
            var obj = new SceneObject("speaker");
            source = obj.AddComponent<AudioSource>();
            source.Clip = clip;
        });

        using var host = new GameHost(new HeadlessBackend(), scenes);
        host.Start(0);
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        using var output = new RaylibAudioOutput();
        output.Start(host.Runtime);
        if (!output.IsActive)
        {
            Console.WriteLine("audio-probe: no sound device");
            return NoDevice;
        }

        // A device may buffer a while before it asks for more (a null sink takes about 2 s): wait until it takes our
        // buffers in real time, so the recording holds silence on both sides of the tone.
        var clock = Stopwatch.StartNew();
        double last = 0, playAt = double.MaxValue, playedFor = 0;
        bool started = false;
        while (true)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now > 8.0 || now > playAt + 1.5) break;
            host.RunFrame((float)Math.Min(0.1, now - last));
            last = now;
            if (playAt == double.MaxValue && output.ChunksWritten > 3) playAt = now + 0.3;
            if (!started && now >= playAt)
            {
                source!.Play();
                started = true;
            }
            if (started && source!.IsPlaying) playedFor = now - playAt;
            output.Update(host.Runtime);
            Thread.Sleep(5);
        }
        if (!started)
        {
            Console.WriteLine("audio-probe: the sound device never asked for more sound");
            return 1;
        }
        Console.WriteLine($"audio-probe: played a 440 Hz tone; the source reported playing for {playedFor:F2} s");
        return 0;
    }
}
