using Slipstream.Engine.Objects;

namespace Slipstream.Game.World;

/// <summary>What <see cref="HighwayBuilder.Build"/> made.</summary>
public sealed record Highway(
    SceneObject root, RoadRing ring, TrafficPool traffic, SceneObject pickups, SceneObject rewardPack,
    Train train, Transform[] lanes, SceneObject rain);
