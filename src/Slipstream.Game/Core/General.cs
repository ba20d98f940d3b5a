using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Core;

/// <summary>
/// Placeholder of the revive controller's shared fields for the driving code; the real revive controller replaces it.
/// <see cref="tilt"/> starts set (its value during a run) and <see cref="count"/> at 0, so with no revive controller
/// in the scene a fatal crash ends the run.
/// </summary>
public sealed class General : Component
{
    public static General? instance { get; set; }
    public static int count { get; set; }
    public static bool tilt { get; set; } = true;
    public static bool game_over_timer { get; set; }
    public static bool revive_button { get; set; }

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    public IEnumerator<Wait> revivepanel()
    {
        yield break;
    }
}
