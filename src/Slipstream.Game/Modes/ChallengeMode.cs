using Slipstream.Engine.Objects;

namespace Slipstream.Game.Modes;

/// <summary>Challenge mode's shared flags (the challenge controller itself comes with challenge mode).</summary>
public sealed class ChallengeMode : Component
{
    /// <summary>The player has braked in this run.</summary>
    public static bool Braked { get; set; }
    /// <summary>The current challenge run ended in success.</summary>
    public static bool Complete { get; set; }

    internal static void ResetStatics() => Braked = Complete = false;
}
