using Slipstream.Engine.Audio;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;

namespace Slipstream.Game.Modes;

/// <summary>
/// The police escort's siren and screen lights (police chase mode, and the police race): they swell while the
/// player is slow enough to be caught and fade while the player outruns the police. Elsewhere it stays silent.
/// </summary>
public sealed class PoliceSiren : Component
{
    /// <summary>The race whose police escort this also serves (counted from 0).</summary>
    public const int PoliceRace = 3;
    public const float Loud = 0.5f;
    public const float Quiet = 0.1f;

    public AudioSource? Siren { get; set; }
    public PoliceLightsOverlay? Lights { get; set; }
    /// <summary>Easing rate of the volume and the lights.</summary>
    public float Rate { get; set; } = 2f;
    public float Level { get; private set; }

    private bool _on;

    protected override void OnFirstFrame()
    {
        _on = Profile.GetInt(ProfileKeys.GameMode) == GameModes.PoliceChase || GameState.RaceIndex == PoliceRace && GameState.GameMode == GameModes.Racing;
        if (!_on) return;
        Lights?.Object.SetActive(true);
        Level = Loud;
        if (Siren is not null)
        {
            Siren.Volume = Level;
            Siren.Play();
        }
    }

    protected override void OnFrame()
    {
        if (!_on) return;
        if (SessionController.RunOver)
        {
            Siren?.Stop();
            if (Siren is not null) Siren.Volume = 0f;
            Lights?.EaseOut();
            _on = false;
            return;
        }
        if (!SessionController.RunStarted) return;
        float want = GameState.Speed >= SessionController.ChaseSpeed ? Quiet : Loud;
        Level = MathX.Lerp(Level, want, Clock.FrameTime * Rate);
        if (Siren is not null) Siren.Volume = Level;
        if (Lights is not null) Lights.Closeness = MathX.InverseLerp(Quiet, Loud, Level);
    }
}
