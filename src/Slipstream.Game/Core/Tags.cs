namespace Slipstream.Game.Core;

/// <summary>The tags the game's objects carry and look each other up by.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string Traffic = "Traffic";
    /// <summary>A computer-driven car a slipstream can start behind.</summary>
    public const string Enemy = "Enemy";
    public const string Coin = "coin";
    public const string RoadPoolCollider = "RoadPoolCollider";
    public const string MainCamera = "MainCamera";
    /// <summary>The aim points of the driving camera's three viewpoints.</summary>
    public const string ChaseViewpoint = "Camera";
    public const string CloseViewpoint = "Camera02";
    public const string LaneViewpoint = "Camera03";
    /// <summary>The scene's sound effects, silenced while the game is paused.</summary>
    public const string Sounds = "sounds";
    /// <summary>Barriers by what they are made of: a plastic one is knocked aside, a cement one takes no paint.</summary>
    public const string Plastic = "plastic";
    public const string Cement = "cement";
    /// <summary>The exhaust flames of the player's car.</summary>
    public const string Flame = "flame";
}
