using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;

namespace Slipstream.Game.World;

/// <summary>A scripted opponent that drives straight ahead, easing towards its target speed, and keeps its own distance.</summary>
public sealed class EenemyCarScript : Component
{
    private Transform[] tyres = [];
    /// <summary>Easing rates; entries 1 to 4 are drawn from.</summary>
    public float[] values { get; set; } = [0f, 0.4f, 0.6f, 0.8f, 1f];
    public float speed { get; private set; }
    public float _speed { get; set; } = 50f;
    private float tempTime;
    /// <summary>Kilometres driven.</summary>
    public float distance { get; private set; }
    private Vector3 previousPosition;

    protected override void OnFirstFrame()
    {
        tempTime = values.Length > 1 ? values[GameRandom.Range(1, Math.Min(5, values.Length))] : 1f;
        previousPosition = Transform.Position;
    }

    protected override void OnFrame()
    {
        if (!WorldLinks.GameStarted()) return;
        float dt = Clock.FrameTime;
        speed = MathX.Lerp(speed, _speed, dt * tempTime);
        Transform.Translate(new Vector3(0, 0, speed * dt));
        for (int i = 0; i < tyres.Length; i++) tyres[i].Rotate(Vector3.UnitX, _speed * 0.5f);
        Vector3 p = Transform.Position;
        distance += Vector3.Distance(p, previousPosition) / 1000f;
        previousPosition = p;
    }

    /// <summary>At the finish: ease to a stop.</summary>
    public void Finish()
    {
        _speed = 0f;
        tempTime = 2f;
    }
}
