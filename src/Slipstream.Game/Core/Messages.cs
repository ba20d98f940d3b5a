namespace Slipstream.Game.Core;

/// <summary>The named messages game objects send each other.</summary>
public static class Messages
{
    /// <summary>To a traffic car flashed by the player's high beams: move over a lane.</summary>
    public const string ChangeLines = "ChangeLines";
    /// <summary>To a traffic car the pool has just jumped ahead: start afresh in the new lane.</summary>
    public const string OnReAligned = "OnReAligned";
}
