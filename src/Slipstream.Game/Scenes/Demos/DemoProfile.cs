using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;

namespace Slipstream.Game.Scenes.Demos;

/// <summary>
/// Gives a demo scene a profile of its own, in memory, for as long as the scene lasts: what the demo writes never
/// reaches the player's profile, which is back in use once the scene is left.
/// </summary>
public sealed class DemoProfile : Component
{
    private ProfileStore? _player;
    private ProfileStore? _demo;

    /// <summary>Switches to a fresh profile in memory at once (the scene's builder writes to it) until <paramref name="holder"/> goes.</summary>
    public static void Begin(SceneObject holder)
    {
        DemoProfile loan = holder.AddComponent<DemoProfile>();
        loan._player = Profile.Current;
        loan._demo = ProfileStore.InMemory();
        Profile.Use(loan._demo);
    }

    /// <summary>
    /// <see cref="Begin"/>, then the profile of a player past the guided run who has chosen an endless run in
    /// <paramref name="environment"/>: what the driving-scene walks start from.
    /// </summary>
    public static void BeginEndlessRun(SceneObject holder, int environment)
    {
        Begin(holder);
        Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        Profile.SetInt(ProfileKeys.OnceTutorial, 1);
        Profile.SetInt(ProfileKeys.ButtonTutorial, 1);
        Profile.SetInt(ProfileKeys.AdsOn, 1);
        GameState.GameMode = GameModes.Endless;
        Profile.SetInt(ProfileKeys.GameMode, GameModes.Endless);
        GameState.Environment = environment;
    }

    protected override void OnDestroyed()
    {
        if (_demo is null) return;
        if (Profile.Current == _demo && _player is not null) Profile.Use(_player);
        _demo.Dispose();
    }
}
