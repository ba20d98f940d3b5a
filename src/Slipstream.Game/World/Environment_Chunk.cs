using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Core;

namespace Slipstream.Game.World;

/// <summary>A road segment's surface: the wet material in rain, the dry one otherwise; the cheaper surfaces on small devices.</summary>
public sealed class Environment_Chunk : Component
{
    public const long CheapSurfaceBelowMb = 2100;

    public MeshRenderer? road { get; set; }
    /// <summary>0 dry, 1 wet.</summary>
    private Material[] road_mat = [RoadArt.RoadDry, RoadArt.RoadWet];

    protected override void OnFirstFrame()
    {
        if (WorldLinks.SystemMemoryMb() < CheapSurfaceBelowMb)
            road_mat = [RoadArt.RoadDryCheap, RoadArt.RoadWetCheap];
        if (road is not null && road_mat.Length >= 2)
            road.Material = Constants.is_raining ? road_mat[1] : road_mat[0];
    }
}
