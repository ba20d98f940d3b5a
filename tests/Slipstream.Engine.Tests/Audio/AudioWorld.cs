using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Tests.Core;

namespace Slipstream.Engine.Tests.Audio;

/// <summary>An empty scene in the headless host at 60 frames a second, with helpers to make speakers and tones.</summary>
internal sealed class AudioWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TestHost _test = new(frameSeconds: Frame);

    public GameHost Host => _test.Host;
    public AudioSystem Audio => Host.Runtime.Audio;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.RunFrame(Frame);
    }

    public AudioSource Speaker(AudioClip? clip, string name = "speaker")
    {
        var obj = new SceneObject(name);
        AudioSource source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>A sine of <paramref name="hz"/> lasting <paramref name="seconds"/>.</summary>
    public static AudioClip Tone(double seconds, float hz = 441f, float amplitude = 0.8f) => Tone(Synth.Samples(seconds), hz, amplitude);

    /// <summary>Whole cycles of a 441 Hz sine (100 samples each), so the clip loops without a seam.</summary>
    public static AudioClip LoopTone(int cycles, float amplitude) => Tone(cycles * 100, 441f, amplitude);

    private static AudioClip Tone(int frames, float hz, float amplitude)
    {
        float[] samples = new float[frames];
        for (int i = 0; i < samples.Length; i++) samples[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / AudioClip.SampleRate);
        return new AudioClip($"tone {hz} Hz", samples);
    }

    public void Dispose() => _test.Dispose();
}
