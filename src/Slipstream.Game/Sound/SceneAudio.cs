/*
 * Assembles the sound objects of the driving scene in code and wires their references. Build
 * creates the effects and music sources first, because the manager's setup captures them, then a
 * separate object with its own two sources for the finish. BuildEngineSounds is independent of it
 * and returns inactive objects, one per row of the voice table. Both take the shared listener
 * mixer and route each source to one of its groups.
 */
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.Sound;

/// <summary>
/// Builds the driving scene's sound desk (<see cref="AudioManager"/> with its sources, clips and music, and the
/// <see cref="FinishSounds"/>) and the engine-sound sets the camera carries.
/// </summary>
public static class SceneAudio
{
    /// <summary>
    /// Must not exceed the number of rows in EngineVoices, which BuildEngineSounds indexes by set
    /// number; a larger count would throw there.
    /// </summary>
    public const int EngineSetCount = 8;

    // Pitch range and brightness of each engine set: the camera picks one by car (sets 6 and 7 are the big engines).
    private static readonly (float idle, float top, float cutoff)[] EngineVoices =
    [
        (0.62f, 2.10f, 4200f), (0.55f, 1.90f, 3600f), (0.70f, 2.40f, 5200f), (0.50f, 1.75f, 3200f),
        (0.66f, 2.30f, 5600f), (0.58f, 2.05f, 4600f), (0.48f, 1.70f, 3000f), (0.75f, 2.60f, 6200f),
    ];

    public static AudioManager Build()
    {
        AudioMixer mixer = AudioListener.Mixer;
        // Has to run before the FindGroup calls below, which look up the layout's groups by name.
        // BuildEngineSounds does the same, so neither method relies on the other having run.
        MixerLayout.Ensure(mixer);

        var desk = new SceneObject("AudioManager");
        AudioSource effects = desk.AddComponent<AudioSource>(s => s.MixerGroup = mixer.FindGroup(MixerLayout.Effects));

        var musicObject = new SceneObject("Music");
        musicObject.Transform.SetParent(desk.Transform, keepWorldPose: false);
        // PlayOnEnable together with Enabled = false keeps the music silent after the build; it
        // starts when the source is switched on, which leaves time to choose the track and volume
        // first.
        AudioSource music = musicObject.AddComponent<AudioSource>(s =>
        {
            s.Loop = true;
            s.PlayOnEnable = true;
            s.Enabled = false;
            s.MixerGroup = mixer.FindGroup(MixerLayout.Music);
            s.Clip = SoundBank.Get(SoundBank.MusicDriveName);
        });

        AudioManager manager = desk.AddComponent<AudioManager>(a =>
        {
            a.Voice = effects;
            a.Music = music;
            a.Mixer = mixer;
            a.Tracks = GameSounds.GameplayMusic();
            // Only the music is listed here, since the engine sources are made separately in
            // BuildEngineSounds and do not exist for this method.
            a.LongSources = [music];
            a.Coins = SoundBank.Get(SoundBank.CoinName);
            a.NitroPickup = SoundBank.Get(SoundBank.PickupName);
            a.NitroCharge = SoundBank.Get(SoundBank.NitrousName);
            a.Brake = SoundBank.Get(SoundBank.BrakeName);
            a.GearShift = SoundBank.Get(SoundBank.GearShiftName);
            a.Count = SoundBank.Get(SoundBank.CountName);
            a.LevelUp = SoundBank.Get(SoundBank.LevelUpName);
            a.Flare = SoundBank.Get(SoundBank.FlareName);
            a.Firework = SoundBank.Get(SoundBank.FireworkName);
            a.NearMiss = SoundBank.Get(SoundBank.NearMissName);
            a.DoorHit = SoundBank.Get(SoundBank.DoorHitName);
            a.Crash = SoundBank.Get(SoundBank.CrashName);
            a.Bump = SoundBank.Get(SoundBank.BumpName);
            a.Skid = SoundBank.Get(SoundBank.TyreScreechName);
            a.PoliceCameraFlash = SoundBank.Get(SoundBank.CameraFlashName);
            a.Busted = SoundBank.Get(SoundBank.BustedName);
            a.BoostCoin = GameSounds.CoinsBoost;
        });

        var finish = new SceneObject("SoundsManager");
        AudioSource flare = finish.AddComponent<AudioSource>(s =>
        {
            s.Clip = SoundBank.Get(SoundBank.FlareName);
            s.MixerGroup = mixer.FindGroup(MixerLayout.Effects);
        });
        // The fireworks get a source of their own, with its own clip, so they can sound while the
        // flare is still playing.
        var fireworksObject = new SceneObject("Fireworks");
        fireworksObject.Transform.SetParent(finish.Transform, keepWorldPose: false);
        AudioSource fireworks = fireworksObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = SoundBank.Get(SoundBank.FireworkName);
            s.MixerGroup = mixer.FindGroup(MixerLayout.Effects);
        });
        finish.AddComponent<FinishSounds>(s =>
        {
            s.Flare = flare;
            s.Fireworks = fireworks;
        });
        return manager;
    }

    /// <summary>The engine-sound sets, switched off; the follow camera carries them and switches on the selected car's.</summary>
    public static SceneObject?[] BuildEngineSounds()
    {
        AudioMixer mixer = AudioListener.Mixer;
        MixerLayout.Ensure(mixer);
        var sets = new SceneObject?[EngineSetCount];
        for (int i = 0; i < sets.Length; i++)
        {
            var o = new SceneObject("EngineSound " + i);
            // Switched off before the source is added: with PlayOnEnable set on an active object,
            // all eight engine loops could start at once.
            o.SetActive(false);
            AudioSource source = o.AddComponent<AudioSource>(s =>
            {
                // Every set loops this same clip; the sets differ only in the pitch range and
                // cutoff given below.
                s.Clip = SoundBank.Engine;
                s.Loop = true;
                s.PlayOnEnable = true;
                s.MixerGroup = mixer.FindGroup(MixerLayout.Engine);
            });
            (float idle, float top, float cutoff) = EngineVoices[i];
            // The row number is the set number, so reordering EngineVoices changes which car gets
            // which voice. Set 7, for example, runs from pitch 0.75 to 2.60 with a cutoff of 6200.
            o.AddComponent<EngineSoundSet>(e =>
            {
                e.Source = source;
                e.IdlePitch = idle;
                e.TopPitch = top;
                e.TopCutoff = cutoff;
            });
            sets[i] = o;
        }
        return sets;
    }
}
