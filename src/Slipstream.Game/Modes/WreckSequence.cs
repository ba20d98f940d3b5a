using Slipstream.Engine.Objects;

namespace Slipstream.Game.Modes;

/// <summary>Placeholder of the crash sequence, switched on by a fatal crash; the real wreck sequence replaces it.</summary>
public sealed class WreckSequence : Component
{
}
