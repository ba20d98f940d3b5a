namespace Slipstream.Game.Core;

/// <summary>Game-mode numbers as stored in "GameMode" and <see cref="GameState.GameMode"/>.</summary>
public static class GameModes
{
    public const int Endless = 1;
    public const int Challenges = 2;
    public const int PoliceChase = 3;
    public const int Racing = 4;
    public const int TimeTrial = 5;
    public const int FreeMode = 6;
}
