using Slipstream.Engine.Objects;
using Slipstream.Game.Core;

namespace Slipstream.Game.World.Road;

/// <summary>Foliage that low-memory devices leave out.</summary>
public sealed class Foliage : Component
{
    protected override void OnFirstFrame()
    {
        if (GameState.LowMemory) Object.SetActive(false);
    }
}
