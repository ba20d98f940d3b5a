using Slipstream.Engine.Hosting;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Game.World;
using Slipstream.Game.World.Road;

namespace Slipstream.Game.Core;

/// <summary>
/// What each graphics quality ("QUALITY": 0 low, 1 medium, 2 high) changes, in one place. The renderer's share
/// (lights shaded per pixel, and whatever else the platform's renderer ties to its level) goes to the platform; the
/// world's share is applied here: how far the view reaches (the fog comes nearer, and what lies wholly beyond it is not
/// drawn), how much roadside scenery each road segment carries, the forest's leaves, and how many rain streaks fall.
/// A change applies at once, in the run too.
/// </summary>
public static class QualityPresets
{
    /// <param name="RendererLevel">The level handed to the platform's renderer.</param>
    /// <param name="ViewDistance">Share of the scene's fog distances (start and end) the view keeps.</param>
    /// <param name="SceneryDensity">Share of the roadside props (dunes, rocks, cacti, trees) built into each segment; the skyline stays.</param>
    /// <param name="Foliage">The broadleaf trees' leaves (a mesh of their own).</param>
    /// <param name="RainShare">Share of the rain streaks that fall.</param>
    public readonly record struct Preset(int RendererLevel, float ViewDistance, float SceneryDensity, bool Foliage, float RainShare);

    private static readonly Preset[] Levels =
    [
        new(RendererLevel: 0, ViewDistance: 0.6f, SceneryDensity: 0.5f, Foliage: false, RainShare: 0.4f),
        new(RendererLevel: 1, ViewDistance: 0.8f, SceneryDensity: 0.75f, Foliage: true, RainShare: 0.7f),
        new(RendererLevel: 2, ViewDistance: 1f, SceneryDensity: 1f, Foliage: true, RainShare: 1f),
    ];

    public static Preset For(int level) => Levels[Math.Clamp(level, 0, Levels.Length - 1)];

    /// <summary>The preset of the stored quality (low when none is stored).</summary>
    public static Preset Stored => For(PlayerSettings.Quality.Value);

    // The scene's own fog distances, taken the first time a preset is applied in a scene (the scene's look is set by then).
    private static RenderSettings? _fogOf;
    private static int _fogScene = -1;
    private static float _fogStart, _fogEnd;

    /// <summary>Brings the scene and the platform to a quality level.</summary>
    public static void Apply(int level)
    {
        Preset preset = For(level);
        Application.Platform.QualityLevel = preset.RendererLevel;
        RenderSettings render = Scene.Render;
        if (!ReferenceEquals(_fogOf, render) || _fogScene != Scene.LoadCount)
        {
            _fogOf = render;
            _fogScene = Scene.LoadCount;
            _fogStart = render.FogStart;
            _fogEnd = render.FogEnd;
        }
        render.FogStart = _fogStart * preset.ViewDistance;
        render.FogEnd = _fogEnd * preset.ViewDistance;
        var details = new List<SceneryDetail>();
        Scene.FindAll(details, includeInactive: true);
        foreach (SceneryDetail d in details) d.Show(preset);
        var rain = new List<RainDensity>();
        Scene.FindAll(rain, includeInactive: true);
        foreach (RainDensity r in rain) r.Show(preset.RainShare);
    }
}
