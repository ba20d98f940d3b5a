using Slipstream.Engine.Scenes;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Cameras;

/// <summary>
/// The full-screen colour pass of the driving camera. Its settings are handed to the renderer's post effects every
/// frame while it is on; switched off, the picture is drawn plain (no vignette, natural saturation). A vignette or
/// saturation written straight to the renderer's settings by other code is taken over as the grade's own value, so
/// either way of setting them works.
/// </summary>
public sealed class ColorGrading : Component
{
    private float _vignetteWritten = float.NaN;
    private float _saturationWritten = float.NaN;

    /// <summary>Gamma of the grade: 0.65 for a dry day, 0.72 at night or in rain.</summary>
    public float Gamma { get; set; } = 0.65f;

    /// <summary>Exposure offset in stops.</summary>
    public float Exposure { get; private set; }

    /// <summary>Contrast multiplier, 1 = unchanged.</summary>
    public float Contrast { get; private set; } = 1f;

    /// <summary>1 = unchanged, 0 = greyscale, above 1 = vivid.</summary>
    public float Saturation { get; set; } = 1f;

    /// <summary>Darkening towards the screen edges, 0..1; the slipstream bonus eases it up and down.</summary>
    public float VignetteIntensity { get; set; }

    /// <summary>Colour multiplied over the picture.</summary>
    public Color Tint { get; private set; } = Color.White;

    protected override void OnLateFrame() => Apply(Scene.Render);

    protected override void OnDisabled()
    {
        if (!Runtime.HasCurrent) return;
        RenderSettings render = Scene.Render;
        render.VignetteIntensity = 0f;
        render.Saturation = 1f;
        _vignetteWritten = _saturationWritten = float.NaN;
    }

    internal void Apply(RenderSettings render)
    {
        if (!float.IsNaN(_vignetteWritten) && render.VignetteIntensity != _vignetteWritten) VignetteIntensity = render.VignetteIntensity;
        if (!float.IsNaN(_saturationWritten) && render.Saturation != _saturationWritten) Saturation = render.Saturation;
        render.VignetteIntensity = _vignetteWritten = Math.Clamp(VignetteIntensity, 0f, 1f);
        render.Saturation = _saturationWritten = Math.Max(0f, Saturation);
    }
}
