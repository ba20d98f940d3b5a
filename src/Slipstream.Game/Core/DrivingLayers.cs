using Slipstream.Engine.Physics;

namespace Slipstream.Game.Core;

/// <summary>The physics layers of the driving scene, by number and by the name stored with them.</summary>
public static class DrivingLayers
{
    public const int Default = 0;
    public const int Traffic = 8;
    public const int PlayerBody = 11;
    public const int PlayerCar = 12;
    public const int PlayerCarWheels = 14;
    /// <summary>The guard-rail fence on the right of the road.</summary>
    public const int Fence = 15;
    /// <summary>The concrete side wall on the left of the road.</summary>
    public const int SideWall = 18;
    public const int WreckedPursuit = 19;
    /// <summary>Race opponents, looked up by name.</summary>
    public const int AiCar = 20;
    public const string AiCarName = "AiCar";

    public static int Bit(int layer) => 1 << layer;

    /// <summary>Names the layers (the layer table of the driving scene).</summary>
    public static void SetUp()
    {
        Layers.SetName(Traffic, "Traffic");
        Layers.SetName(PlayerBody, "PlayerBody");
        Layers.SetName(PlayerCar, "PlayerCar");
        Layers.SetName(PlayerCarWheels, "PlayerWheels");
        Layers.SetName(Fence, "Fence");
        Layers.SetName(SideWall, "SideWall");
        Layers.SetName(WreckedPursuit, "WreckedPursuit");
        Layers.SetName(AiCar, AiCarName);
    }
}
