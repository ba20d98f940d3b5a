/*
 * Tests the sound desk: volumes, the choice of driving music, mixer fades, named clips, and
 * pausing and stopping. Desk builds the scene audio in a GameRun with a prepared profile and runs
 * one frame, so the start-up choice of music is already made when a test begins. Two profile keys
 * steer that choice: without "OnceTutorial" no driving music plays, and "allmusic" holds the
 * chosen track, numbered from 1 while Manager.Tracks counts from 0.
 */
using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Sound;
using Slipstream.Engine.Storage;

namespace Slipstream.Game.Tests.Sound;

public sealed class AudioManagerTests
{
    private const int DrivingScene = 2;

    /// <summary>
    /// The profile action supplies the stored values that the desk starts from. The caller disposes
    /// of the run.
    /// </summary>
    private static GameRun Desk(Action? profile = null, int scene = DrivingScene)
    {
        var run = GameRun.Set(_ => SceneAudio.Build(), profile, scene, standIn: true);
        run.Frames(1);
        return run;
    }

    private static AudioManager Manager => AudioManager.Current!;

    [Fact]
    public void MusicAndEffectVolumesFollowTheSettings()
    {
        using GameRun run = Desk(() =>
        {
            // Without this the desk would treat the run as the guided one and play no driving
            // music.
            Profile.SetInt("OnceTutorial", 1);
            Profile.SetFloat("VOLUME", 0.4f);
            Profile.SetFloat("MusicVolume", 0.3f);
        });
        // The two volumes act in different places: the master on the listener, the music on its
        // own source.
        Assert.Equal(0.4f, AudioListener.Volume, 4);
        Assert.Equal(0.3f, Manager.Music!.Volume, 4);
        Assert.True(Manager.Music.IsPlaying);
        Assert.True(Manager.Music.Loop);
    }

    [Fact]
    public void OutsideTheDrivingSceneTheMusicIsLeftAlone()
    {
        using GameRun run = Desk(() => Profile.SetInt("OnceTutorial", 1), scene: 1);
        // The guided run is marked as done, so the scene index alone keeps the music off here.
        Assert.False(Manager.Music!.IsPlaying);
        Assert.False(Profile.HasKey("allmusic"));
    }

    [Fact]
    public void TheFirstRunAfterTheGuidedOnePlaysTrack1AndLaterRunsOneOfTheFirstThree()
    {
        // The first run is closed before the second opens, because both are reached through the
        // static AudioManager.Current and Profile.
        using (GameRun first = Desk(() => Profile.SetInt("OnceTutorial", 1)))
        {
            Assert.Equal(1, Profile.GetInt("allmusic"));
            Assert.Same(Manager.Tracks[0], Manager.Music!.Clip);
        }

        using GameRun later = Desk(() =>
        {
            Profile.SetInt("OnceTutorial", 1);
            // A stored choice marks this as a later run, so any of the three tracks may come up.
            Profile.SetInt("allmusic", 1);
        });
        var seen = new HashSet<int>();
        // The first pass checks the choice made at start-up, the other 29 ask for a new one. With
        // equally likely, independent picks, 30 of them would miss a track only about once in
        // 64,000 times.
        for (int run = 0; run < 30; run++)
        {
            if (run > 0) Manager.StartGameplayMusic(); // the next run's choice
            int track = Profile.GetInt("allmusic");
            Assert.InRange(track, 1, 3);
            Assert.Equal(track, Manager.TrackIndex);
            Assert.Same(Manager.Tracks[track - 1], Manager.Music!.Clip);
            seen.Add(track);
        }
        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void Races1To3HaveTheirOwnTracks(int race, int track)
    {
        using GameRun run = Desk(() =>
        {
            Profile.SetInt("OnceTutorial", 1);
            Profile.SetInt("GameMode", 4);
            // A different choice is already stored, so for races 0 and 2 the race has to overwrite
            // it with 1 and 3.
            Profile.SetInt("allmusic", 2);
            GameState.RaceIndex = race;
        });
        Assert.Equal(track, Profile.GetInt("allmusic"));
        Assert.Same(Manager.Tracks[race], Manager.Music!.Clip);
    }

    [Fact]
    public void TheGuidedRunPlaysNoGameplayMusicAndLeavesTheChoiceUnset()
    {
        // The menu music carries on into the guided first run; the driving music must not play over it.
        using GameRun run = Desk();
        // Half a second, so that music starting late would be caught as well.
        run.Frames(30);
        Assert.False(Profile.HasKey("allmusic"));
        Assert.False(Manager.Music!.IsPlaying);
    }

    [Fact]
    public void AFadeMovesEvenlyInGainAndAFadeTo0EndsAtMinus80Db()
    {
        using GameRun run = Desk();
        AudioMixer mixer = Manager.Mixer!;
        // Starts at 0 dB, a gain of 1, so the fade over one second runs from 1 to 0.5.
        mixer.SetLevel(MixerLayout.Music, 0f);
        Manager.Fade(MixerLayout.Music, 1f, 0.5f);
        run.Frames(29); // the fade takes its first step as it starts: 30 steps of 1/60 s is half way
        mixer.GetLevel(MixerLayout.Music, out float half);
        // Half way the gain is 0.75, about -2.5 dB. A fade moving evenly in decibels would be at
        // -3 dB, a gain of 0.71, and fail.
        Assert.Equal(0.75f, MathF.Pow(10f, half / 20f), 3);
        run.Frames(40);
        mixer.GetLevel(MixerLayout.Music, out float end);
        // The 69 frames so far outlast the 60 of the fade, so the level must rest at the target,
        // about -6 dB.
        Assert.Equal(20f * MathF.Log10(0.5f), end, 3);

        // A gain of 0 has no finite level in decibels, so the fade has to end at the floor of -80.
        Manager.Fade(MixerLayout.Music, 0.5f, 0f);
        run.Frames(40);
        mixer.GetLevel(MixerLayout.Music, out float silent);
        Assert.Equal(-80f, silent, 3);
    }

    [Fact]
    public void TheGearChangeSoundCountsAsPlayingForItsLength()
    {
        using GameRun run = Desk();
        AudioClip shift = Manager.GearShift!;
        Assert.Same(shift, Manager.NamedClips[AudioManager.GearShiftSlot]);
        Assert.False(Manager.IsSounding(shift, AudioManager.GearShiftSlot));
        Manager.PlayClip(shift);
        run.Frames(1);
        Assert.True(Manager.IsSounding(shift, AudioManager.GearShiftSlot));
        // The same clip asked about under the next slot is not sounding: the answer depends on the
        // slot as well as the clip.
        Assert.False(Manager.IsSounding(shift, AudioManager.GearShiftSlot + 1));
        run.Seconds(shift.Length + 0.05f);
        Assert.False(Manager.IsSounding(shift, AudioManager.GearShiftSlot));
    }

    [Fact]
    public void LongRunningSoundsPauseWithTheApplicationAndStopForALoad()
    {
        using GameRun run = Desk(() => Profile.SetInt("OnceTutorial", 1));
        AudioSource music = Manager.Music!;
        Manager.PauseLongSources(true);
        Assert.True(music.IsPaused);
        // Lifting the pause must leave the music playing again without a new start from the test.
        Manager.PauseLongSources(false);
        Assert.True(music.IsPlaying);
        Manager.StopLongSources();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void TheFlareAndFireworksPlayOnRequest()
    {
        using GameRun run = Desk();
        FinishSounds finish = FinishSounds.Current!;
        finish.PlayFlare();
        finish.PlayFireworks();
        Assert.True(finish.Flare!.IsPlaying);
        Assert.True(finish.Fireworks!.IsPlaying);
    }
}
