using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>
/// The police gate ahead: a flashing badge with the distance to the gate that beats faster the closer it is (once a
/// second 300 ahead, four times a second at the gate).
/// </summary>
public sealed class ApproachIndicator : Component
{
    public UiRect? Badge { get; set; }
    public Label? DistanceText { get; set; }
    /// <summary>The texts around the number of metres (the interface builder reads them once, with the scene).</summary>
    public (string Before, string After) Metres { get; set; } = (string.Empty, string.Empty);

    /// <summary>Beats per second of the flashing badge.</summary>
    public float Rate { get; private set; }

    private float _phase;

    public void Show(float distance, float rate)
    {
        if (!Object.ActiveSelf) Object.SetActive(true);
        Rate = rate;
        DistanceText?.SetNumber(MathF.Ceiling(distance), NumberFormat.F0, Metres.Before, Metres.After, GameText.Numbers);
    }

    public void Hide()
    {
        if (Object.ActiveSelf) Object.SetActive(false);
    }

    protected override void OnFrame()
    {
        _phase = (_phase + Clock.RealFrameTime * Rate) % 1f;
        if (Badge is not null) Badge.Scale = new Vector2(1f + 0.12f * MathF.Max(0f, MathF.Sin(_phase * MathF.Tau)));
    }
}
