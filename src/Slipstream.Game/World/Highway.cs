using Slipstream.Engine.Objects;
using Slipstream.Game.World.Road;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.World;

/// <summary>What <see cref="HighwayBuilder.Build"/> made.</summary>
public sealed record Highway(
    SceneObject Root, RoadRing Ring, TrafficPool Traffic, SceneObject Pickups, SceneObject RewardPack,
    Train Train, Transform[] Lanes, SceneObject Rain);
