namespace Slipstream.Game.Cameras;

/// <summary>The player car's jolt source: collisions, screeches and nitrous shake the view through it.</summary>
public sealed class CollisionImpulseSource : ImpulseSource
{
}
