using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Core;

namespace Slipstream.Game.World.Road;

/// <summary>A road segment's surface: the wet material in rain, the dry one otherwise; the cheaper surfaces on small devices.</summary>
public sealed class RoadSurface : Component
{
    public const int CheapSurfaceBelowMb = 2100;

    public MeshRenderer? Road { get; set; }
    /// <summary>0 dry, 1 wet.</summary>
    private Material[] _surfaces = [RoadArt.RoadDry, RoadArt.RoadWet];

    protected override void OnFirstFrame()
    {
        if (SystemMemory.Megabytes < CheapSurfaceBelowMb)
            _surfaces = [RoadArt.RoadDryCheap, RoadArt.RoadWetCheap];
        if (Road is not null && _surfaces.Length >= 2)
            Road.Material = GameState.IsRaining ? _surfaces[1] : _surfaces[0];
    }
}
