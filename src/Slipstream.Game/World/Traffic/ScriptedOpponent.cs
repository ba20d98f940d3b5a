using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Game.Session;

namespace Slipstream.Game.World.Traffic;

/// <summary>A scripted opponent that drives straight ahead, easing towards its target speed, and keeps its own distance.</summary>
public sealed class ScriptedOpponent : Component
{
    private Transform[] _tyres = [];
    /// <summary>Easing rates; entries 1 to 4 are drawn from.</summary>
    public float[] EasingRates { get; set; } = [0f, 0.4f, 0.6f, 0.8f, 1f];
    public float Speed { get; private set; }
    public float TargetSpeed { get; set; } = 50f;
    private float _easing;
    /// <summary>Kilometres driven.</summary>
    public float Distance { get; private set; }
    private Vector3 _previousPosition;

    protected override void OnFirstFrame()
    {
        _easing = EasingRates.Length > 1 ? EasingRates[GameRandom.Range(1, Math.Min(5, EasingRates.Length))] : 1f;
        _previousPosition = Transform.Position;
    }

    protected override void OnFrame()
    {
        if (!SessionController.RunStarted) return;
        float dt = Clock.FrameTime;
        Speed = MathX.Lerp(Speed, TargetSpeed, dt * _easing);
        Transform.Translate(new Vector3(0, 0, Speed * dt));
        for (int i = 0; i < _tyres.Length; i++) _tyres[i].Rotate(Vector3.UnitX, TargetSpeed * 0.5f);
        Vector3 p = Transform.Position;
        Distance += Vector3.Distance(p, _previousPosition) / 1000f;
        _previousPosition = p;
    }

    /// <summary>At the finish: ease to a stop.</summary>
    public void Finish()
    {
        TargetSpeed = 0f;
        _easing = 2f;
    }
}
