using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Art;

/// <summary>
/// A roof light bar flashing red then blue: red on 0.15 s, off 0.15, on 0.15, off 0.3; then blue on 0.15, off 0.15,
/// on 0.15, off 0.15 (1.35 s a cycle), on game time, forever. The red lamp is a long flat block and the blue one a
/// round dome, so the two sides read apart by shape as well as by colour.
/// </summary>
public sealed class PoliceLightBar : Component
{
    public const float CycleSeconds = 1.35f;

    public SceneObject? Red { get; set; }
    public SceneObject? Blue { get; set; }
    public SceneObject? RedHalo { get; set; }
    public SceneObject? BlueHalo { get; set; }
    /// <summary>A light over the bar that takes the lit lamp's colour (lights the road at night).</summary>
    public Light? Glow { get; set; }
    /// <summary>Shifts this bar's pattern in time, so a row of cars does not flash in step.</summary>
    public float Offset { get; set; }

    private static readonly Color RedLight = new(1f, 0.1f, 0.08f);
    private static readonly Color BlueLight = new(0.15f, 0.35f, 1f);

    /// <summary>Which lamp is lit <paramref name="seconds"/> into the pattern.</summary>
    public static (bool Red, bool Blue) LitAt(float seconds)
    {
        float t = seconds % CycleSeconds;
        if (t < 0f) t += CycleSeconds;
        if (t < 0.6f) return (t < 0.15f || (t >= 0.3f && t < 0.45f), false);
        t -= 0.6f;
        return (false, t < 0.15f || (t >= 0.3f && t < 0.45f));
    }

    protected override void OnFirstFrame() => Show(false, false);

    protected override void OnFrame()
    {
        (bool red, bool blue) = LitAt((float)Clock.GameTime + Offset);
        Show(red, blue);
    }

    private void Show(bool red, bool blue)
    {
        Set(Red, red);
        Set(RedHalo, red);
        Set(Blue, blue);
        Set(BlueHalo, blue);
        if (Glow is not null)
        {
            Glow.Enabled = red || blue;
            Glow.Color = red ? RedLight : BlueLight;
        }
    }

    private static void Set(SceneObject? o, bool on)
    {
        if (o is not null && o.ActiveSelf != on) o.SetActive(on);
    }
}
