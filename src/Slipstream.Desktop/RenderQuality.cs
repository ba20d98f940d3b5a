namespace Slipstream.Desktop;

/// <summary>The renderer's quality presets, cheapest first (what each changes: <see cref="QualityPreset"/>).</summary>
public enum RenderQuality { Low, Medium, High }

/// <summary>
/// What a quality preset changes; none of it lowers the resolution.
/// <list type="bullet">
/// <item><see cref="Lights"/>: point and spot lights shaded per pixel (the main cost on a software renderer).</item>
/// <item><see cref="ViewDistance"/>: the fraction of the fog's reach (or of the far clip without fog) that is drawn; the
/// fog closes in to match, so nothing pops in.</item>
/// <item><see cref="FarMeshDistance"/>: how soon simpler far meshes take over, as a fraction of each renderer's own
/// distance.</item>
/// <item><see cref="ParticleShare"/>: one particle in this many is drawn (rain streaks, sparks).</item>
/// <item><see cref="SmallestPixels"/>: objects whose bounds span fewer pixels than this on screen are not drawn.</item>
/// <item><see cref="Highlights"/>: specular highlights of shiny surfaces (wet road, paint).</item>
/// <item><see cref="PerPixelLighting"/>: light worked out for every pixel, or only at the vertices (coarser light pools,
/// much less work for a software rasteriser).</item>
/// </list>
/// </summary>
internal readonly record struct QualityPreset(int Lights, float ViewDistance, float FarMeshDistance, int ParticleShare, float SmallestPixels, bool Highlights, bool PerPixelLighting)
{
    public static QualityPreset For(RenderQuality quality) => quality switch
    {
        RenderQuality.Low => new QualityPreset(Lights: 2, ViewDistance: 0.6f, FarMeshDistance: 0.5f, ParticleShare: 3, SmallestPixels: 3f, Highlights: false, PerPixelLighting: false),
        RenderQuality.Medium => new QualityPreset(Lights: 4, ViewDistance: 0.8f, FarMeshDistance: 0.75f, ParticleShare: 2, SmallestPixels: 2f, Highlights: false, PerPixelLighting: true),
        _ => new QualityPreset(Lights: Shaders.MaxLights, ViewDistance: 1f, FarMeshDistance: 1f, ParticleShare: 1, SmallestPixels: 1f, Highlights: true, PerPixelLighting: true),
    };
}
