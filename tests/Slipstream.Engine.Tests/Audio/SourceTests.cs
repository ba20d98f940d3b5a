/*
 * Follows the playback state that game code sees on an AudioSource: whether it is playing, its
 * position, and its place in the audio system's list of live sources. AudioWorld steps the host by
 * 1/60 s a frame, so the expected times are frame counts divided by 60. Checks fall a frame or
 * more either side of a clip's expected end, to catch both early and late stops. No samples are
 * inspected here.
 */
using Slipstream.Engine.Audio;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Tests.Audio;

public class SourceTests
{
    [Theory]
    [InlineData(1f, 1f, 30)]     // 0.5 s at 60 frames a second
    [InlineData(2f, 1f, 15)]     // twice as fast
    [InlineData(1f, 0f, 30)]     // the game's time scale does not slow sound
    public void AClipPlaysForItsLengthInRealTime(float pitch, float timeScale, int frames)
    {
        using var world = new AudioWorld();
        Clock.TimeScale = timeScale;
        AudioSource source = world.Speaker(AudioWorld.Tone(0.5));
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        // One frame short of the end the clip must still play; the next frame ends it and puts
        // Time back to 0.
        world.Frames(frames - 1);
        Assert.True(source.IsPlaying);
        world.Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void ALoopingSourceWrapsAndKeepsPlaying()
    {
        using var world = new AudioWorld();
        AudioSource source = world.Speaker(AudioWorld.Tone(0.5));
        source.Loop = true;
        source.Play();
        world.Frames(45);
        Assert.True(source.IsPlaying);
        // 45 frames are 0.75 s, which is one pass of 0.5 s and 0.25 s into the second.
        Assert.Equal(0.25f, source.Time, 3);
    }

    [Fact]
    public void PauseHoldsThePlaceAndANewClipStopsPlayback()
    {
        using var world = new AudioWorld();
        AudioSource source = world.Speaker(AudioWorld.Tone(1.0));
        source.Play();
        world.Frames(12);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        world.Frames(60);
        // 12 frames give 0.2 s, and the 60 paused frames add nothing; six more after Resume make
        // 0.3 s.
        Assert.Equal(0.2f, source.Time, 3);
        source.Resume();
        world.Frames(6);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);
        source.Time = 0.9f;
        // From 0.9 s, five frames reach 0.983 s, still inside the clip, and two more pass its end
        // at 1 s.
        world.Frames(5);
        Assert.True(source.IsPlaying);
        world.Frames(2);
        Assert.False(source.IsPlaying);
        source.Play();
        // Assigning a clip stops the playback just started, without waiting for a frame.
        source.Clip = AudioWorld.Tone(0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ListenerPauseHoldsEverySourceExceptThoseThatIgnoreIt()
    {
        using var world = new AudioWorld();
        AudioSource held = world.Speaker(AudioWorld.Tone(0.5), "held");
        AudioSource free = world.Speaker(AudioWorld.Tone(0.5), "free");
        free.IgnoreListenerPause = true;
        held.Play();
        free.Play();
        world.Frames(6);
        AudioListener.Paused = true;
        // A whole second, long enough for the free 0.5 s clip to finish. The held one stays at 0.1
        // s yet still counts as playing, unlike a source paused by its own Pause.
        world.Frames(60);
        Assert.Equal(0.1f, held.Time, 3);
        Assert.True(held.IsPlaying);
        Assert.False(free.IsPlaying);
        AudioListener.Paused = false;
        // 6 + 22 frames is two short of the 30 that the clip needs; three more carry it past the
        // end.
        world.Frames(22);
        Assert.True(held.IsPlaying);
        world.Frames(3);
        Assert.False(held.IsPlaying);
    }

    [Fact]
    public void SourcesStopWhenTheirObjectIsHiddenOrDestroyed()
    {
        using var world = new AudioWorld();
        AudioSource source = world.Speaker(AudioWorld.Tone(2.0));
        source.Loop = true;
        source.Play();
        world.Frames(3);
        source.Object.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, world.Audio.Sources);
        source.Play();  // not live: nothing starts
        world.Frames(1);
        source.Object.SetActive(true);
        Assert.False(source.IsPlaying);
        Assert.Contains(source, world.Audio.Sources);

        source.PlayOnEnable = true;
        // Switching the component off and on enables it again, which is what PlayOnEnable reacts
        // to; showing the object earlier started nothing because the flag was not yet set.
        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        Scene.Destroy(source.Object);
        Assert.False(source.IsPlaying);
        Assert.Empty(world.Audio.Sources);
    }

    [Fact]
    public void OneShotsOverlapOnOneSourceAndSurviveAReplayOfItsClip()
    {
        using var world = new AudioWorld();
        AudioSource source = world.Speaker(AudioWorld.Tone(0.2));
        source.PlayOnce(AudioWorld.Tone(0.5), 0.3f);
        world.Frames(6);
        source.PlayOnce(AudioWorld.Tone(0.5));
        source.Play();
        // Thirty frames in all, 0.5 s: the clip ended at 0.3 s and the first one-shot ends now,
        // while the second, begun at 0.1 s, lasts until 0.6 s.
        world.Frames(24);
        Assert.True(source.IsPlaying);   // the second one-shot rings on after the clip and the first one-shot
        world.Frames(6);
        Assert.False(source.IsPlaying);
        // Asking for more one-shots than the limit must not throw, and a single Stop ends all that
        // are sounding.
        for (int i = 0; i < AudioSource.MaxOneShots + 3; i++) source.PlayOnce(AudioWorld.Tone(0.1));
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }
}
