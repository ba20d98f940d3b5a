using Slipstream.Engine.Objects;

namespace Slipstream.Game.World.Traffic;

/// <summary>One traffic kind of the pool: its template and how many copies to make.</summary>
public sealed class PooledKind
{
    public Template? Template { get; set; }
    public int Copies { get; set; } = 1;
}
