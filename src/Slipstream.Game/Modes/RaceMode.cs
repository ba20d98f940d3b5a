using Slipstream.Engine.Objects;

namespace Slipstream.Game.Modes;

/// <summary>Race mode's shared result flag (the race controller itself comes with race mode).</summary>
public sealed class RaceMode : Component
{
    public static bool RaceWon { get; set; }

    internal static void ResetStatics() => RaceWon = false;
}
