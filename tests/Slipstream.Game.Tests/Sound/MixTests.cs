/*
 * Renders the real mix into a buffer and measures its loudness while mixer levels are silenced in
 * turn, to show that music and engine pass through them. Level does the measuring; the levels stay
 * as set from one step to the next, so the order of the steps matters.
 */
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Sound;

namespace Slipstream.Game.Tests.Sound;

public sealed class MixTests
{
    private static float Level(AudioRenderer renderer, float[] buffer)
    {
        // Two buffers: the first glides voices in from silence.
        renderer.Render(Runtime.Current.Audio, buffer);
        renderer.Render(Runtime.Current.Audio, buffer);
        return Synth.Rms(buffer);
    }

    [Fact]
    public void MusicAndEngineReachTheMixThroughTheLevelsTheGameSets()
    {
        using var run = GameRun.Set(_ =>
        {
            SceneAudio.Build();
            GameplayCameras.Build();
        }, () =>
        {
            Profile.SetInt("OnceTutorial", 1);
            Profile.SetFloat("MusicVolume", 1f);
            Profile.SetFloat("VOLUME", 1f);
        }, index: 2, standIn: true);
        GameState.EngineRpm = 4000f;
        run.Frames(2);
        AudioMixer mixer = Runtime.Current.Audio.Mixer;
        var renderer = new AudioRenderer();
        var buffer = new float[2048];

        Assert.True(Level(renderer, buffer) > 0.01f, "the drive is silent");

        mixer.SetLevel(MixerLayout.Music, AudioMixer.SilentDecibels);
        // With the music down, what is left must be the engine, which shows that it sounds
        // independently of the music.
        float engineOnly = Level(renderer, buffer);
        Assert.True(engineOnly > 0.005f, "no engine once the music is down");

        mixer.SetLevel(MixerLayout.AllOther, AudioMixer.SilentDecibels); // a pursuit pushes everything else down
        // An RMS of 1e-4 is -80 dB, which counts as silence here.
        Assert.True(Level(renderer, buffer) < 1e-4f, "something bypasses the all_other level");

        // Restored first, so that the master alone can account for the silence below. The music is
        // still down, so the engine is the signal being tested.
        mixer.SetLevel(MixerLayout.AllOther, 0f);
        mixer.SetLevel(MixerLayout.Master, AudioMixer.SilentDecibels);
        Assert.True(Level(renderer, buffer) < 1e-4f, "something bypasses the master level");
    }
}
