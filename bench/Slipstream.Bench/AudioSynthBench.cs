using System.Diagnostics;
using System.Globalization;
using Slipstream.Engine.Audio;

/// <summary>
/// Times building every synthesised clip and prints each clip's length, peak and level.
/// `audio-synth --serial` times each clip alone; `audio-synth --wav DIR` also writes the clips as 16-bit WAV files (for listening or a spectrogram).
/// </summary>
internal static class AudioSynthBench
{
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--serial")
        {
            foreach (string n in SoundBank.Names)
            {
                var w = Stopwatch.StartNew();
                _ = SoundBank.Get(n);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {n,-14} {w.Elapsed.TotalMilliseconds,7:F1} ms"));
            }
            return 0;
        }
        var watch = Stopwatch.StartNew();
        Task building = SoundBank.PrepareInBackground();
        double handedOff = watch.Elapsed.TotalMilliseconds;
        building.Wait();
        watch.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"audio-synth: start-up waits {handedOff:F2} ms; building in the background takes"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {watch.Elapsed.TotalMilliseconds:F1} ms for {SoundBank.Names.Count} clips ({GC.GetTotalAllocatedBytes() / 1e6:F1} MB allocated)"));
        string? wavDir = args.Length >= 2 && args[0] == "--wav" ? args[1] : null;
        if (wavDir is not null) Directory.CreateDirectory(wavDir);
        foreach (string name in SoundBank.Names)
        {
            AudioClip clip = SoundBank.Get(name);
            float peak = Synth.Peak(clip.Samples);
            float rms = Synth.Rms(clip.Samples);
            float seam = Math.Abs(clip.Samples[clip.LoopEnd - 1] - clip.Samples[clip.LoopStart]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-14} {clip.Length,6:F2} s  peak {20 * Math.Log10(peak),6:F1} dBFS  rms {20 * Math.Log10(Math.Max(rms, 1e-9f)),6:F1} dBFS  seam step {seam:F4}"));
            if (wavDir is not null) WriteWav(Path.Combine(wavDir, name + ".wav"), clip.Samples);
        }
        return 0;
    }

    private static void WriteWav(string path, ReadOnlySpan<float> samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(AudioClip.SampleRate);
        w.Write(AudioClip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (float s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}
