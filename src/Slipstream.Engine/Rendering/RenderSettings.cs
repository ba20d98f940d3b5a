namespace Slipstream.Engine.Rendering;

/// <summary>The look of the loaded scene: sky, fog, ambient light, and what is live to draw. Reset on every scene load.</summary>
public sealed class RenderSettings
{
    private readonly List<MeshRenderer?> _renderers = new();
    private int _rendererHoles;

    public RenderSettings() => ResetToDefaults();

    /// <summary>Colour at the top of the sky and at the horizon.</summary>
    public Color SkyTop { get; set; }
    public Color SkyHorizon { get; set; }
    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; }
    /// <summary>Distance where fog begins and where it is complete (linear).</summary>
    public float FogStart { get; set; }
    public float FogEnd { get; set; }
    public Color AmbientColor { get; set; }
    public float AmbientIntensity { get; set; }

    /// <summary>Post effect: darkening towards the screen edges, 0..1.</summary>
    public float VignetteIntensity { get; set; }
    /// <summary>Post effect: 1 = unchanged, 0 = greyscale, above 1 = vivid.</summary>
    public float Saturation { get; set; } = 1f;

    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    /// <summary>Particle systems and trails that exist (the backend draws those whose component is live).</summary>
    public List<ParticleSystem> ParticleSystems { get; } = new();
    public List<Trail> Trails { get; } = new();

    /// <summary>
    /// Mesh renderers made so far, live or not (a pooled object's, an inactive road segment's): when it has changed, a
    /// backend that prepares meshes and draw calls before their first sight walks the scene's objects again.
    /// </summary>
    internal int RenderersMade { get; set; }

    /// <summary>Live mesh renderers; entries may be null (holes closed by the backend's walk).</summary>
    public IReadOnlyList<MeshRenderer?> Renderers => _renderers;

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (Camera c in Cameras)
            {
                if (c.Target is not null) continue;
                if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.Tag == "MainCamera" && best.Tag != "MainCamera"))
                    best = c;
            }
            return best;
        }
    }

    public void ResetToDefaults()
    {
        SkyTop = new Color(0.35f, 0.55f, 0.85f);
        SkyHorizon = new Color(0.75f, 0.83f, 0.92f);
        FogEnabled = false;
        FogColor = SkyHorizon;
        FogStart = 0f;
        FogEnd = 500f;
        AmbientColor = Color.White;
        AmbientIntensity = 0.4f;
        VignetteIntensity = 0f;
        Saturation = 1f;
    }

    internal void Register(MeshRenderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Unregister(MeshRenderer r)
    {
        if (r.RegistryIndex < 0) return;
        _renderers[r.RegistryIndex] = null;
        r.RegistryIndex = -1;
        _rendererHoles++;
    }

    /// <summary>Closes holes in the renderer list (the backend calls it once per frame before drawing).</summary>
    public void CompactRenderers()
    {
        if (_rendererHoles == 0) return;
        int write = 0;
        for (int read = 0; read < _renderers.Count; read++)
        {
            MeshRenderer? r = _renderers[read];
            if (r is null) continue;
            r.RegistryIndex = write;
            _renderers[write++] = r;
        }
        _renderers.RemoveRange(write, _renderers.Count - write);
        _rendererHoles = 0;
    }
}
