using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Core;

namespace Slipstream.Game.World.Road;

/// <summary>
/// The roadside scenery of one road segment at the quality preset's density: a sparser mesh for the lower presets
/// (the same places, fewer props) and the forest's leaves only where the preset keeps them (and the device is not a
/// low-memory one).
/// </summary>
public sealed class SceneryDetail : Component
{
    public int Environment { get; set; }
    public int Variant { get; set; }
    public MeshRenderer? Scenery { get; set; }
    public MeshRenderer? Foliage { get; set; }

    protected override void OnCreated() => Show(QualityPresets.Stored);

    public void Show(QualityPresets.Preset preset)
    {
        (Mesh solid, Mesh? leaves) = RoadSegmentTemplates.SceneryAt(Environment, Variant, preset.SceneryDensity);
        if (Scenery is not null) Scenery.Mesh = solid;
        if (Foliage is null) return;
        if (leaves is not null) Foliage.Mesh = leaves;
        Foliage.Object.SetActive(preset.Foliage && !GameState.LowMemory);
    }
}
