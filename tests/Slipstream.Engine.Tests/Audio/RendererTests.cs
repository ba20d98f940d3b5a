/*
 * Renders sources to sample buffers and judges the sound by peak, RMS, sign changes and the
 * largest step between neighbouring samples. The scene's frames are not run here: a test sets up a
 * source in an AudioWorld, then calls the renderer itself, and that alone moves the sound on. The
 * renderer keeps its voices between calls, and changes of level are spread over a buffer. Tests
 * therefore often render one buffer and drop it before they measure a settled level.
 */
using Slipstream.Engine.Audio;

namespace Slipstream.Engine.Tests.Audio;

public class RendererTests
{
    /// <summary>
    /// Samples in one render call, about 23 ms at 44,100 samples a second.
    /// </summary>
    private const int Buffer = 1024;

    /// <summary>
    /// Renders consecutive buffers into one array, so that measurements also cover the joins
    /// between them. Calling it again with the same renderer continues the sound rather than
    /// starting over.
    /// </summary>
    private static float[] Render(AudioRenderer renderer, AudioSystem audio, int buffers = 1)
    {
        var all = new float[Buffer * buffers];
        for (int i = 0; i < buffers; i++) renderer.Render(audio, all.AsSpan(i * Buffer, Buffer));
        return all;
    }

    /// <summary>
    /// A click shows up as a jump between two neighbouring samples, far larger than the slope of
    /// the tone itself. Spans of fewer than two samples give 0.
    /// </summary>
    private static float MaxStep(ReadOnlySpan<float> s)
    {
        float max = 0f;
        for (int i = 1; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i] - s[i - 1]));
        return max;
    }

    /// <summary>
    /// Counts sign changes, with zero taken as positive; a full cycle of a tone has two, so half
    /// the count is the number of cycles.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> b)
    {
        int n = 0;
        for (int i = 1; i < b.Length; i++)
            if ((b[i - 1] < 0f) != (b[i] < 0f)) n++;
        return n;
    }

    [Fact]
    public void LevelIsSourceVolumeTimesGroupGainTimesListenerVolume()
    {
        using var world = new AudioWorld();
        var renderer = new AudioRenderer();
        AudioSource source = world.Speaker(AudioWorld.LoopTone(44, 1f));
        source.Loop = true;
        source.Volume = 0.5f;
        source.MixerGroup = world.Audio.Mixer.FindGroup("Music");
        world.Audio.Mixer.SetLevel("Music", -6.0206f);
        world.Audio.ListenerVolume = 0.5f;
        source.Play();
        float[] out1 = Render(renderer, world.Audio, 8);
        // Clip peak 1 times source volume 0.5, group gain 0.5 and listener volume 0.5 is 0.125.
        // The RMS of a sine is its peak over the square root of 2.
        Assert.Equal(0.125f, Synth.Peak(out1), 2);
        Assert.Equal(0.125f / MathF.Sqrt(2f), Synth.Rms(out1), 2);

        // A source with no group skips the mixer; one that ignores the listener volume skips that too.
        source.MixerGroup = null;
        source.IgnoreListenerVolume = true;
        // Dropped: the level is still moving from 0.125 to 0.5 in this buffer.
        Render(renderer, world.Audio);
        Assert.Equal(0.5f, Synth.Peak(Render(renderer, world.Audio, 4)), 2);

        // A silent master silences routed sources after one buffer of fade.
        source.MixerGroup = world.Audio.Mixer.FindGroup("Music");
        world.Audio.Mixer.SetLevel("Master", -80f);
        Render(renderer, world.Audio);
        Assert.Equal(0f, Synth.Peak(Render(renderer, world.Audio, 2)));
    }

    [Fact]
    public void LoopingAndChangingPitchEveryBufferNeverClicks()
    {
        using var world = new AudioWorld();
        var renderer = new AudioRenderer();
        AudioSource source = world.Speaker(AudioWorld.LoopTone(22, 0.8f));   // 20 loops a second
        source.Loop = true;
        source.Play();
        // The forty buffers share one array because pitch and volume change at buffer edges, which
        // is where a click would appear.
        var all = new float[Buffer * 40];
        for (int i = 0; i < 40; i++)
        {
            source.Pitch = 1f + 0.5f * MathF.Sin(i * 0.7f);
            source.Volume = 0.6f + 0.4f * MathF.Cos(i * 1.3f);
            renderer.Render(world.Audio, all.AsSpan(i * Buffer, Buffer));
        }
        // A 441 Hz sine at 0.8 moves at most 0.05 per sample; at 1.5 times the pitch 0.075.
        Assert.True(MaxStep(all) < 0.08f, $"largest step {MaxStep(all)}");
        // Silence would pass the step check too, so this makes sure that the tone was really
        // heard.
        Assert.True(Synth.Rms(all) > 0.2f);
    }

    [Fact]
    public void PitchScalesFrequencyAndOneShotsMixOverTheClip()
    {
        using var world = new AudioWorld();
        var renderer = new AudioRenderer();
        AudioSource source = world.Speaker(AudioWorld.Tone(1.0, amplitude: 0.4f));
        source.Pitch = 2f;
        source.Play();
        float[] fast = Render(renderer, world.Audio, 43);   // about a second
        Assert.InRange(Crossings(fast) / 2f, 870f, 895f);

        source.Pitch = 1f;
        source.Play();
        Render(renderer, world.Audio);   // the restarted voice takes over while the old one fades out
        // The one-shot starts 1024 samples into the restarted clip, which is 10.24 cycles of 100
        // samples, hence the quarter-cycle offset. The sum peaks near 0.57, and the lower bound of
        // 0.5 is out of reach for one 0.4 tone alone.
        source.PlayOnce(AudioWorld.Tone(0.5, 441f, 0.4f));
        Assert.InRange(Synth.Peak(Render(renderer, world.Audio, 4)), 0.5f, 0.81f);   // two 0.4 sines a quarter cycle apart
    }

    [Fact]
    public void PauseStopAndHidingFadeOutAndFreeTheVoice()
    {
        using var world = new AudioWorld();
        var renderer = new AudioRenderer();
        AudioSource source = world.Speaker(AudioWorld.Tone(2.0));
        source.Play();
        Render(renderer, world.Audio, 2);
        source.Pause();
        float[] fading = Render(renderer, world.Audio);
        // The tone itself moves about 0.05 per sample, so the bound leaves no room for an abrupt
        // cut.
        Assert.True(MaxStep(fading) < 0.06f);
        Assert.Equal(0f, Synth.Peak(Render(renderer, world.Audio, 3)));
        // A paused source keeps its voice, which holds the place to resume from; hiding the object
        // further down gives the voice up.
        Assert.Equal(1, renderer.ActiveVoices);

        // Unpausing carries on from where the sound stopped: the first new sample follows the last one heard.
        source.Resume();
        float[] resumed = Render(renderer, world.Audio);
        Assert.True(MaxStep(resumed) < 0.06f);
        Assert.True(Synth.Rms(resumed) > 0.3f);

        world.Audio.ListenerPaused = true;
        Render(renderer, world.Audio);
        Assert.Equal(0f, Synth.Peak(Render(renderer, world.Audio)));
        world.Audio.ListenerPaused = false;

        source.Object.SetActive(false);
        Render(renderer, world.Audio);
        Assert.Equal(0, renderer.ActiveVoices);
        Assert.Equal(0f, Synth.Peak(Render(renderer, world.Audio)));
    }

    [Fact]
    public void LowPassOnASourceMufflesIt()
    {
        using var world = new AudioWorld();
        var renderer = new AudioRenderer();
        AudioSource source = world.Speaker(AudioWorld.Tone(1.0, 6000f, 0.5f));
        source.Loop = true;
        source.Play();
        float open = Synth.Rms(Render(renderer, world.Audio, 4));
        source.LowPass = true;
        source.LowPassCutoff = 300f;
        // Lets the filter settle, so that the unfiltered start does not raise the muffled reading.
        Render(renderer, world.Audio);
        float muffled = Synth.Rms(Render(renderer, world.Audio, 4));
        Assert.True(muffled < open * 0.1f, $"{muffled} against {open}");
    }
}
