using Slipstream.Engine.Objects;

namespace Slipstream.Game.World;

/// <summary>One traffic kind of the pool: its template and how many copies to make.</summary>
public sealed class TrafficCars
{
    public Template? trafficCar { get; set; }
    public int frequence { get; set; } = 1;
}
