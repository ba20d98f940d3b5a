using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.Sound;

/// <summary>
/// Builds the driving scene's sound desk (<see cref="audiomanager"/> with its sources, clips and music, and the
/// <see cref="soundsmanager"/>) and the engine-sound sets the camera carries.
/// </summary>
public static class SceneAudio
{
    public const int EngineSetCount = 8;

    // Pitch range and brightness of each engine set: the camera picks one by car (sets 6 and 7 are the big engines).
    private static readonly (float idle, float top, float cutoff)[] EngineVoices =
    [
        (0.62f, 2.10f, 4200f), (0.55f, 1.90f, 3600f), (0.70f, 2.40f, 5200f), (0.50f, 1.75f, 3200f),
        (0.66f, 2.30f, 5600f), (0.58f, 2.05f, 4600f), (0.48f, 1.70f, 3000f), (0.75f, 2.60f, 6200f),
    ];

    public static audiomanager Build()
    {
        AudioMixer mixer = Runtime.Current.Audio.Mixer;
        MixerLayout.Ensure(mixer);

        var desk = new SceneObject("AudioManager");
        AudioSource effects = desk.AddComponent<AudioSource>(s => s.MixerGroup = mixer.FindGroup(MixerLayout.Effects));

        var musicObject = new SceneObject("Music");
        musicObject.Transform.SetParent(desk.Transform, keepWorldPose: false);
        AudioSource music = musicObject.AddComponent<AudioSource>(s =>
        {
            s.Loop = true;
            s.PlayOnEnable = true;
            s.Enabled = false;
            s.MixerGroup = mixer.FindGroup(MixerLayout.Music);
            s.Clip = SoundBank.Get(SoundBank.MusicDriveName);
        });

        audiomanager manager = desk.AddComponent<audiomanager>(a =>
        {
            a.my_audio = effects;
            a.music_source = music;
            a.my_mixer = mixer;
            a.all_music = GameSounds.GameplayMusic();
            a.audios_to_disable = [music];
            a.coins = SoundBank.Get(SoundBank.CoinName);
            a.nos_pickup = SoundBank.Get(SoundBank.PickupName);
            a.nos_charge = SoundBank.Get(SoundBank.NitrousName);
            a.brake = SoundBank.Get(SoundBank.BrakeName);
            a.gear_shift = SoundBank.Get(SoundBank.GearShiftName);
            a.count = SoundBank.Get(SoundBank.CountName);
            a.level_up = SoundBank.Get(SoundBank.LevelUpName);
            a.flare = SoundBank.Get(SoundBank.FlareName);
            a.firework = SoundBank.Get(SoundBank.FireworkName);
            a.nearmiss = SoundBank.Get(SoundBank.NearMissName);
            a.car_doorhit = SoundBank.Get(SoundBank.DoorHitName);
            a.car_crash = SoundBank.Get(SoundBank.CrashName);
            a.carbump = SoundBank.Get(SoundBank.BumpName);
            a.skid = SoundBank.Get(SoundBank.TyreScreechName);
            a.cameraflash_police = SoundBank.Get(SoundBank.CameraFlashName);
            a.busted_sound = SoundBank.Get(SoundBank.BustedName);
            a.coinsboost = GameSounds.CoinsBoost;
        });

        var finish = new SceneObject("SoundsManager");
        AudioSource flare = finish.AddComponent<AudioSource>(s =>
        {
            s.Clip = SoundBank.Get(SoundBank.FlareName);
            s.MixerGroup = mixer.FindGroup(MixerLayout.Effects);
        });
        var fireworksObject = new SceneObject("Fireworks");
        fireworksObject.Transform.SetParent(finish.Transform, keepWorldPose: false);
        AudioSource fireworks = fireworksObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = SoundBank.Get(SoundBank.FireworkName);
            s.MixerGroup = mixer.FindGroup(MixerLayout.Effects);
        });
        finish.AddComponent<soundsmanager>(s =>
        {
            s.flare = flare;
            s.fireworks = fireworks;
        });
        return manager;
    }

    /// <summary>The engine-sound sets, switched off; the follow camera carries them and switches on the selected car's.</summary>
    public static SceneObject?[] BuildEngineSounds()
    {
        AudioMixer mixer = Runtime.Current.Audio.Mixer;
        MixerLayout.Ensure(mixer);
        var sets = new SceneObject?[EngineSetCount];
        for (int i = 0; i < sets.Length; i++)
        {
            var o = new SceneObject("EngineSound " + i);
            o.SetActive(false);
            AudioSource source = o.AddComponent<AudioSource>(s =>
            {
                s.Clip = SoundBank.Engine;
                s.Loop = true;
                s.PlayOnEnable = true;
                s.MixerGroup = mixer.FindGroup(MixerLayout.Engine);
            });
            (float idle, float top, float cutoff) = EngineVoices[i];
            o.AddComponent<EngineSoundSet>(e =>
            {
                e.source = source;
                e.IdlePitch = idle;
                e.TopPitch = top;
                e.TopCutoff = cutoff;
            });
            sets[i] = o;
        }
        return sets;
    }
}
