using Slipstream.Game.Art;

namespace Slipstream.Game.World;

/// <summary>One traffic kind as authored in Content/traffic.json.</summary>
public sealed record TrafficKindData(string name, TrafficShape shape, int copies, float cruiseMinKmh, float cruiseMaxKmh, string[] paints);
