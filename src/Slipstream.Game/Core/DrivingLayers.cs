namespace Slipstream.Game.Core;

/// <summary>Physics layers and tags of the driving scene.</summary>
public static class DrivingLayers
{
    public const int Default = 0;
    public const int Traffic = 8;
    public const int PlayerBody = 11;
    public const int PlayerCar = 12;
    public const int PlayerCarWheels = 14;
    public const int Fence = 15;
    public const int SideWall = 18;
    public const int WreckedPursuit = 19;
    /// <summary>Race opponents, by name.</summary>
    public const int AiCar = 20;
    public const string AiCarName = "AiCar";

    public const string TagPlayer = "Player";
    public const string TagTraffic = "Traffic";
    public const string TagEnemy = "Enemy";
    public const string TagCoin = "coin";
    public const string TagRoadPoolCollider = "RoadPoolCollider";
    public const string TagMainCamera = "MainCamera";
    public const string TagPlastic = "plastic";
    public const string TagCement = "cement";
    public const string TagFlame = "flame";
    public const string TagUntagged = "Untagged";

    public static int Bit(int layer) => 1 << layer;
}
