using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Session;

/// <summary>
/// Placeholder of the revive controller's shared fields for the driving code; the real revive controller replaces it.
/// <see cref="TiltSteering"/> starts set (its value during a run) and <see cref="RevivesLeft"/> at 0, so with no revive
/// controller in the scene a fatal crash ends the run.
/// </summary>
public sealed class ReviveOffer : Component
{
    public static ReviveOffer? Current { get; private set; }
    public static int RevivesLeft { get; set; }
    public static bool TiltSteering { get; set; }
    public static bool EndRunPending { get; set; }
    public static bool RevivePressed { get; set; }

    static ReviveOffer() => ResetStatics();

    internal static void ResetStatics()
    {
        Current = null;
        RevivesLeft = 0;
        TiltSteering = true;
        EndRunPending = RevivePressed = false;
    }

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
    }

    public IEnumerator<Wait> ShowRevivePanel()
    {
        yield break;
    }
}
