using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Art;

namespace Slipstream.Game.Hud;

/// <summary>
/// Police lights washing over the screen edges while a pursuit runs: red on the left, blue on the right, flashing in
/// the light bar's double-flash pattern. The red side is a solid band and the blue side a row of chevrons, so the two
/// read apart without their colours. They grow stronger the closer the police car is, and ease out when it has gone.
/// </summary>
public sealed class PoliceLightsOverlay : Component
{
    public const float MaxAlpha = 0.45f;
    public UiImage? Red { get; set; }
    public UiImage?[] Blue { get; set; } = [];

    /// <summary>0 far away, 1 on the player's bumper.</summary>
    public float Closeness { get; set; }

    private bool _easingOut;
    private float _strength;
    private float _clock;

    public void EaseOut() => _easingOut = true;

    protected override void OnEnabled()
    {
        _easingOut = false;
        _strength = 0f;
        _clock = 0f;
    }

    protected override void OnFrame()
    {
        float dt = Clock.RealFrameTime;
        _clock += Clock.FrameTime;
        float want = _easingOut ? 0f : 0.35f + 0.65f * Closeness;
        _strength = MathX.MoveTowards(_strength, want, dt * 2f);
        if (_easingOut && _strength <= 0f)
        {
            Object.SetActive(false);
            return;
        }
        (bool red, bool blue) = PoliceLightBar.LitAt(_clock);
        float a = MaxAlpha * _strength;
        if (Red is not null) Red.Color = Red.Color.WithAlpha(red ? a : 0f);
        for (int i = 0; i < Blue.Length; i++)
            if (Blue[i] is { } b) b.Color = b.Color.WithAlpha(blue ? a : 0f);
    }
}
