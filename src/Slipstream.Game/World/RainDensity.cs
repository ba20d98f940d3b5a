using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Core;

namespace Slipstream.Game.World;

/// <summary>Lets as many of a rain system's streaks fall as the quality preset allows (its full count is what it was built with).</summary>
public sealed class RainDensity : Component
{
    private ParticleSystem? _rain;
    private float _fullRate;
    private int _fullCount;

    protected override void OnCreated()
    {
        _rain = GetComponent<ParticleSystem>();
        if (_rain is null) return;
        _fullRate = _rain.EmissionRate;
        _fullCount = _rain.MaxParticles;
        Show(QualityPresets.Stored.RainShare);
    }

    public void Show(float share)
    {
        if (_rain is null) return;
        share = Math.Clamp(share, 0f, 1f);
        _rain.EmissionRate = _fullRate * share;
        _rain.MaxParticles = Math.Max(1, (int)(_fullCount * share));
    }
}
