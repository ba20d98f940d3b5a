using Slipstream.Game.Art;

namespace Slipstream.Game.World.Traffic;

/// <summary>One traffic kind as authored in Content/traffic.json.</summary>
public sealed record TrafficKindData(string Name, TrafficShape Shape, int Copies, float CruiseMinKmh, float CruiseMaxKmh, string[] Paints);
