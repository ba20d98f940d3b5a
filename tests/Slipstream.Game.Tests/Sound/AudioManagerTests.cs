using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Sound;
using Slipstream.Game.Tests.Cameras;
using Slipstream.Engine.Storage;

namespace Slipstream.Game.Tests.Sound;

public sealed class AudioManagerTests
{
    private const int DrivingScene = 2;

    private static RunHost Desk(Action? profile = null, int scene = DrivingScene)
    {
        var run = new RunHost(_ => SceneAudio.Build(), profile, scene);
        run.Frames(1);
        return run;
    }

    private static audiomanager Manager => audiomanager.instance!;

    [Fact]
    public void Music_and_effect_volumes_follow_the_settings()
    {
        using RunHost run = Desk(() =>
        {
            Profile.SetInt("OnceTutorial", 1);
            Profile.SetFloat("VOLUME", 0.4f);
            Profile.SetFloat("MusicVolume", 0.3f);
        });
        Assert.Equal(0.4f, AudioListener.Volume, 4);
        Assert.Equal(0.3f, Manager.music_source!.Volume, 4);
        Assert.True(Manager.music_source.IsPlaying);
        Assert.True(Manager.music_source.Loop);
    }

    [Fact]
    public void Outside_the_driving_scene_the_music_is_left_alone()
    {
        using RunHost run = Desk(() => Profile.SetInt("OnceTutorial", 1), scene: 1);
        Assert.False(Manager.music_source!.IsPlaying);
        Assert.False(Profile.HasKey("allmusic"));
    }

    [Fact]
    public void The_first_run_after_the_guided_one_plays_track_1_and_later_runs_one_of_the_first_three()
    {
        using (RunHost first = Desk(() => Profile.SetInt("OnceTutorial", 1)))
        {
            Assert.Equal(1, Profile.GetInt("allmusic"));
            Assert.Same(Manager.all_music[0], Manager.music_source!.Clip);
        }

        using RunHost later = Desk(() =>
        {
            Profile.SetInt("OnceTutorial", 1);
            Profile.SetInt("allmusic", 1);
        });
        var seen = new HashSet<int>();
        for (int run = 0; run < 30; run++)
        {
            if (run > 0) Manager.set_gameplay_music(); // the next run's choice
            int track = Profile.GetInt("allmusic");
            Assert.InRange(track, 1, 3);
            Assert.Equal(track, Manager.rand);
            Assert.Same(Manager.all_music[track - 1], Manager.music_source!.Clip);
            seen.Add(track);
        }
        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void Races_1_to_3_have_their_own_tracks(int race, int track)
    {
        using RunHost run = Desk(() =>
        {
            Profile.SetInt("OnceTutorial", 1);
            Profile.SetInt("GameMode", 4);
            Profile.SetInt("allmusic", 2);
            Constants.cur_race_no = race;
        });
        Assert.Equal(track, Profile.GetInt("allmusic"));
        Assert.Same(Manager.all_music[race], Manager.music_source!.Clip);
    }

    [Fact]
    public void The_guided_run_keeps_its_own_track_and_leaves_the_choice_unset()
    {
        AudioClip? authored = null;
        using RunHost run = new(_ => authored = SceneAudio.Build().music_source!.Clip, null, DrivingScene);
        run.Frames(1);
        Assert.False(Profile.HasKey("allmusic"));
        Assert.Same(authored, Manager.music_source!.Clip);
        Assert.True(Manager.music_source.IsPlaying);
    }

    [Fact]
    public void A_fade_moves_evenly_in_gain_and_a_fade_to_0_ends_at_minus_80_db()
    {
        using RunHost run = Desk();
        AudioMixer mixer = Manager.my_mixer!;
        mixer.SetLevel(MixerLayout.Music, 0f);
        Manager.Fade(MixerLayout.Music, 1f, 0.5f);
        run.Frames(29); // the fade takes its first step as it starts: 30 steps of 1/60 s is half way
        mixer.GetLevel(MixerLayout.Music, out float half);
        Assert.Equal(0.75f, MathF.Pow(10f, half / 20f), 3);
        run.Frames(40);
        mixer.GetLevel(MixerLayout.Music, out float end);
        Assert.Equal(20f * MathF.Log10(0.5f), end, 3);

        Manager.Fade(MixerLayout.Music, 0.5f, 0f);
        run.Frames(40);
        mixer.GetLevel(MixerLayout.Music, out float silent);
        Assert.Equal(-80f, silent, 3);
    }

    [Fact]
    public void The_gear_change_sound_counts_as_playing_for_its_length()
    {
        using RunHost run = Desk();
        AudioClip shift = Manager.gear_shift!;
        Assert.Same(shift, Manager.NamedClips[audiomanager.GearShiftSlot]);
        Assert.False(Manager.isPlaying(shift, audiomanager.GearShiftSlot));
        Manager.play_audio(shift);
        run.Frames(1);
        Assert.True(Manager.isPlaying(shift, audiomanager.GearShiftSlot));
        Assert.False(Manager.isPlaying(shift, audiomanager.GearShiftSlot + 1));
        run.Seconds(shift.Length + 0.05f);
        Assert.False(Manager.isPlaying(shift, audiomanager.GearShiftSlot));
    }

    [Fact]
    public void Long_running_sounds_pause_with_the_application_and_stop_for_a_load()
    {
        using RunHost run = Desk(() => Profile.SetInt("OnceTutorial", 1));
        AudioSource music = Manager.music_source!;
        Manager.pause_audios(true);
        Assert.True(music.IsPaused);
        Manager.pause_audios(false);
        Assert.True(music.IsPlaying);
        Manager.disable_sounds_when_loadig();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void The_flare_and_fireworks_play_on_request()
    {
        using RunHost run = Desk();
        soundsmanager finish = soundsmanager.instance!;
        finish.play_flare_sound();
        finish.fire_works_sound();
        Assert.True(finish.flare!.IsPlaying);
        Assert.True(finish.fireworks!.IsPlaying);
    }
}
