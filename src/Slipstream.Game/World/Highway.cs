using Slipstream.Engine.Objects;

namespace Slipstream.Game.World;

/// <summary>What <see cref="HighwayBuilder.Build"/> made.</summary>
public sealed record Highway(
    SceneObject Root, RoadsPooling Ring, ZB_TrafficPooling Traffic, SceneObject Pickups, SceneObject RewardPack,
    TrainSpawn Train, Transform[] Lanes, SceneObject Rain);
