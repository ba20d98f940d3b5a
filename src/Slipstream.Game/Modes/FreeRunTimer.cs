using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Modes;

/// <summary>
/// The free run's countdown: shows the seconds left (whole seconds, the value at the start of the frame) and ends the
/// run when they are used up. It starts with the first frame that finds the player's car, stands still while the game
/// is paused, and stops counting once below zero; a crash before then ends the run the usual way.
/// </summary>
public sealed class FreeRunTimer : Component
{
    public static FreeRunTimer? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public Label? Timer { get; set; }
    public float SecondsLeft { get; set; }
    /// <summary>The countdown has asked for the end of the run.</summary>
    public bool TimeUp { get; private set; }

    private PlayerCar? _player;

    protected override void OnCreated() => Current = this;

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame()
    {
        if (GameState.GameMode == GameModes.FreeMode && Timer is not null) Timer.Object.Parent?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (!_player.IsAlive())
        {
            _player = PlayerCar.Current;
            return;
        }
        Timer?.SetNumber(SecondsLeft, NumberFormat.F0);
        if (SecondsLeft >= 0f) SecondsLeft -= Clock.FrameTime;
        if (SecondsLeft <= 0f)
        {
            TimeUp = true;
            _player.EndRun(0.1f);
        }
    }
}
