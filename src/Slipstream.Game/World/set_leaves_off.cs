using Slipstream.Engine.Objects;
using Slipstream.Game.Core;

namespace Slipstream.Game.World;

/// <summary>Foliage that low-memory devices leave out.</summary>
public sealed class set_leaves_off : Component
{
    protected override void OnFirstFrame()
    {
        if (Constants.ram) Object.SetActive(false);
    }
}
