using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes;

namespace Slipstream.Game.Menus;

/// <summary>
/// The menu music, one copy for the whole process: it plays through the splash and the main menu without a break
/// across the load between them, and stops in the driving scene, except on the guided first run, which it carries
/// on into. Each menu scene places a copy; the first one lives on and every later copy removes itself.
/// </summary>
public sealed class MenuMusic : Component
{
    public static MenuMusic? Current { get; private set; }

    public AudioSource? Source;

    /// <summary>True while the music is switched on.</summary>
    public bool IsOn => Source is not null && Source.Enabled;

    protected override void OnCreated()
    {
        if (Current.IsAlive() && Current != this)
        {
            Scene.Destroy(Object);
            return;
        }
        Current = this;
        Object.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFrame()
    {
        if (Source is null) return;
        int scene = Scene.ActiveIndex;
        if (scene is GameScenes.StartUp or GameScenes.MainMenu)
        {
            if (Source.Enabled) return;
            Source.Volume = Profile.HasKey(ProfileKeys.MusicVolume) ? Profile.GetFloat(ProfileKeys.MusicVolume) : 1f;
            Source.Enabled = true; // plays from the top when switched on
        }
        else if (Source.Enabled && Profile.GetInt(ProfileKeys.OnceTutorial) == 1) Source.Enabled = false;
    }

    /// <summary>A new run of the game has no music object yet (for the headless test host, which runs many in one).</summary>
    internal static void ResetStatics() => Current = null;

    /// <summary>Places the menu music in the scene being built (it keeps itself only if it is the first).</summary>
    public static MenuMusic Place()
    {
        var o = new SceneObject("MenuMusic");
        AudioSource source = o.AddComponent<AudioSource>(s =>
        {
            s.Clip = SoundBank.Get(SoundBank.MusicMenuName);
            s.Loop = true;
            s.PlayOnEnable = true;
            s.Enabled = false; // switched on by the first frame in a menu scene, at the player's music volume
        });
        return o.AddComponent<MenuMusic>(m => m.Source = source);
    }
}
