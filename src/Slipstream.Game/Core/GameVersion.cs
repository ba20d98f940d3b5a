namespace Slipstream.Game.Core;

/// <summary>The game's version as its analytics events carry it.</summary>
public static class GameVersion
{
    public const string Number = "128";
    /// <summary>The suffix of the event names and parameters ("v128").</summary>
    public const string Tag = "v" + Number;
    /// <summary>The capital form the start-up and menu events carry ("V128").</summary>
    public const string CapitalTag = "V" + Number;
}
