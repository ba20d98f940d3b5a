/*
 * Checks the mixer's arithmetic: decibel and gain conversion, group gains multiplied down the
 * tree, and timed fades. Most tests build a mixer on a clock function of their own, so they set
 * the time by hand and call Tick to move a fade along. The last test instead runs a whole headless
 * host, where running frames is what advances the mixer.
 */
using Slipstream.Engine.Audio;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -20 dB gives 0.1. The rows at -79.9 and -80 mark the cut: the formula
    /// would still give 0.0001 at -80, but the floor counts as true silence, as does NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(5f, 1.7783f)]
    [InlineData(-79.9f, 0.0001f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void DecibelsToGain(float decibels, float gain)
        => Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 4);

    /// <summary>
    /// Zero and negative gains have no logarithm, so they land on the -80 dB floor rather than
    /// giving minus infinity or NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    public void GainToDecibelsNeverGoesBelowTheFloor(float gain, float decibels)
        => Assert.Equal(decibels, AudioMixer.GainToDecibels(gain), 3);

    [Fact]
    public void ChildGroupsMultiplyAndParametersMatchInAnyCase()
    {
        var mixer = AudioMixer.CreateDefault(() => 0);
        AudioMixerGroup music = mixer.FindGroup("music")!;
        AudioMixerGroup police = mixer.AddGroup("Police", music, "police_music");
        Assert.True(mixer.SetLevel("master", -6.0206f));
        Assert.True(mixer.SetLevel("MUSIC", -6.0206f));
        Assert.True(mixer.SetLevel("police_music", -20f));
        // Music is 0.5 of its own times 0.5 from Master, 0.25; Police multiplies that by a further
        // 0.1.
        Assert.Equal(0.25f, music.EffectiveGain, 4);
        Assert.Equal(0.025f, police.EffectiveGain, 4);
        Assert.Equal(0.5f, mixer.FindGroup("Effects")!.EffectiveGain, 4);
        Assert.True(mixer.SetLevel("Master", -80f));
        Assert.Equal(0f, police.EffectiveGain);
        Assert.True(mixer.SetLevel("Master", 60f));
        Assert.True(mixer.GetLevel("master", out float top));
        Assert.Equal(AudioMixer.MaximumDecibels, top);
    }

    [Fact]
    public void MissingParametersAreReportedAndReadAsSilent()
    {
        var mixer = AudioMixer.CreateDefault(() => 0);
        Assert.False(mixer.GetLevel("all_other", out float db));
        Assert.Equal(AudioMixer.SilentDecibels, db);
        Assert.False(mixer.SetLevel("all_other", 0f));
        Assert.False(mixer.FadeTo("all_other", 0f, 1f));
        // Names and parameters collide whatever their case, so "music" clashes with Music and
        // "MASTER" with Master's parameter.
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("music"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Other", parameter: "MASTER"));
    }

    [Fact]
    public void FadesAreLinearInGainAndLandOnTheTarget()
    {
        double now = 10;
        var mixer = AudioMixer.CreateDefault(() => now);
        Assert.True(mixer.FadeTo("Music", -80f, 2f));
        now = 11;
        mixer.Tick();
        Assert.True(mixer.GetLevel("Music", out float half));
        // Half-way from gain 1 to gain 0 is gain 0.5, about -6 dB; a fade linear in decibels would
        // read -40 here.
        Assert.Equal(-6.0206f, half, 3);
        Assert.True(mixer.IsFading("Music"));
        now = 12;
        mixer.Tick();
        mixer.GetLevel("Music", out float end);
        Assert.Equal(-80f, end);
        Assert.False(mixer.IsFading("Music"));

        // Back up from silence, then a direct write cancels the fade.
        mixer.FadeTo("Music", 0f, 1f);
        now = 12.75;
        mixer.Tick();
        mixer.GetLevel("Music", out float rising);
        Assert.Equal(AudioMixer.GainToDecibels(0.75f), rising, 3);
        mixer.SetLevel("Music", -10f);
        // Well past the end of the cancelled fade: had it survived, this Tick would have put the
        // level at 0 dB.
        now = 20;
        mixer.Tick();
        mixer.GetLevel("Music", out float written);
        Assert.Equal(-10f, written);
    }

    [Fact]
    public void FadesRunInRealTimeWhileTheGameIsFrozen()
    {
        using var world = new AudioWorld();
        Clock.TimeScale = 0f;
        AudioMixer mixer = world.Audio.Mixer;
        mixer.FadeTo("Master", -80f, 1f);
        world.Frames(30);
        mixer.GetLevel("Master", out float half);
        Assert.Equal(-6.0206f, half, 2);
        // 30 + 29 frames is 59/60 of a second, so the one-second fade ends exactly on the next
        // frame.
        world.Frames(29);
        Assert.True(mixer.IsFading("Master"));
        world.Frames(1);
        Assert.False(mixer.IsFading("Master"));
        mixer.GetLevel("Master", out float end);
        Assert.Equal(-80f, end);
    }
}
