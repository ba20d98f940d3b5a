using System.Diagnostics;
using System.Globalization;
using Slipstream.Bench;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;

/// <summary>
/// The per-frame cost of sound with a busy scene: 24 sources (looping engines and sirens with pitch and level changed
/// every frame, music through a low-pass, one-shots fired often) ticked headless and mixed 44100 samples a second.
/// Prints the time per frame and the bytes allocated per frame (should be 0).
/// </summary>
internal static class AudioMixBench
{
    public static int Run(string[] args)
    {
        SoundBank.PrepareAll();
        var sources = new List<AudioSource>();
        var scenes = new SceneDirectory().Add(0, "busy road", () =>
        {
            for (int i = 0; i < 24; i++)
            {
                var obj = new SceneObject($"speaker {i}");
                AudioSource s = obj.AddComponent<AudioSource>();
                s.Clip = i == 0 ? SoundBank.Get(SoundBank.MusicDriveName) : i % 3 == 0 ? SoundBank.Siren : SoundBank.Engine;
                s.Loop = true;
                s.LowPass = i % 2 == 0;
                s.PlayOnEnable = true;
                sources.Add(s);
            }
        });
        using var host = new GameHost(new HeadlessBackend(), scenes);
        host.Start(0);
        var renderer = new AudioRenderer();
        float[] mix = new float[735];   // one frame at 60 frames a second
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;

        int n = 0;
        Bench.WarmUp(() => Frame(host, renderer, mix, sources, n++));
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(host, renderer, mix, sources, i);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"audio-mix: {sources.Count} sources, {renderer.ActiveVoices} voices: {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame (tick + mix), {bytes / (double)frames:F2} bytes allocated per frame ({bytes} in all; target 0: {Bench.Verdict(bytes, 0)})"));
        return 0;
    }

    private static void Frame(GameHost host, AudioRenderer renderer, float[] mix, List<AudioSource> sources, int i)
    {
        host.RunFrame(1f / 60f);
        for (int k = 1; k < sources.Count; k++)
        {
            sources[k].Pitch = 0.8f + 0.6f * MathF.Sin(i * 0.01f + k);
            sources[k].Volume = 0.3f;
            sources[k].LowPassCutoff = 800f + 400f * k;
        }
        if (i % 20 == 0) sources[1].PlayOnce(SoundBank.Coin);
        renderer.Render(host.Runtime.Audio, mix);
    }
}
