using Slipstream.Engine.Hosting;
using Slipstream.Engine.Scenes;
using Slipstream.Game.World.Road;

namespace Slipstream.Game.Core;

/// <summary>
/// What each graphics quality ("QUALITY": 0 low, 1 medium, 2 high) changes, in one place. The renderer's share goes to
/// the platform as its level: lights shaded, per-pixel or per-vertex light, highlights, how far the view reaches,
/// far meshes, particles drawn and the smallest object drawn (the desktop's <c>RenderQuality</c>). The world's share is
/// applied here: how much roadside scenery each road segment carries and the forest's leaves. A change applies at
/// once, in the run too.
/// </summary>
public static class QualityPresets
{
    /// <param name="RendererLevel">The level handed to the platform's renderer.</param>
    /// <param name="SceneryDensity">Share of the roadside props (dunes, rocks, cacti, trees) built into each segment; the skyline stays.</param>
    /// <param name="Foliage">The broadleaf trees' leaves (a mesh of their own).</param>
    public readonly record struct Preset(int RendererLevel, float SceneryDensity, bool Foliage);

    private static readonly Preset[] Levels =
    [
        new(RendererLevel: 0, SceneryDensity: 0.5f, Foliage: false),
        new(RendererLevel: 1, SceneryDensity: 0.75f, Foliage: true),
        new(RendererLevel: 2, SceneryDensity: 1f, Foliage: true),
    ];

    public static Preset For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];

    /// <summary>The preset of the stored quality (low when none is stored).</summary>
    public static Preset Stored => For(PlayerSettings.Quality.Value);

    /// <summary>Brings the scene and the platform to a quality level.</summary>
    public static void Apply(int level)
    {
        Preset preset = For(level);
        Application.Platform.QualityLevel = preset.RendererLevel;
        var details = new List<SceneryDetail>();
        Scene.FindAll(details, includeInactive: true);
        foreach (SceneryDetail d in details) d.Show(preset);
    }
}
