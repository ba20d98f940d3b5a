using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Game.Session;

namespace Slipstream.Game.Modes;

/// <summary>
/// The police cars that follow the player in police chase mode: they sit behind the player's car (their parent) and
/// weave, each car in one of five patterns picked at random until the run starts, then all in the same slow drift.
/// </summary>
public sealed class PoliceEscort : Component
{
    private static readonly (float Amplitude, float Rate)[] Patterns = [(0.4f, 0.7f), (0.8f, 0.5f), (1.2f, 0.35f), (0.6f, 1.1f), (1f, 0.8f)];
    /// <summary>The drift all cars follow once the run is under way.</summary>
    private static readonly (float Amplitude, float Rate) Drift = (0.9f, 0.45f);

    public Transform[] Cars { get; set; } = [];

    private Vector3[] _home = [];
    private int[] _pattern = [];
    private float[] _phase = [];
    private float _clock;

    protected override void OnFirstFrame()
    {
        _home = new Vector3[Cars.Length];
        _pattern = new int[Cars.Length];
        _phase = new float[Cars.Length];
        for (int i = 0; i < Cars.Length; i++)
        {
            _home[i] = Cars[i].LocalPosition;
            _pattern[i] = GameRandom.Range(0, Patterns.Length);
            _phase[i] = GameRandom.Range(0f, MathF.Tau);
        }
    }

    protected override void OnEnabled()
    {
        // Parented to the player's car by the session: keep the cars behind it, square to the road.
        if (Transform.Parent is not null)
        {
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
        }
    }

    protected override void OnFrame()
    {
        _clock += Clock.FrameTime;
        for (int i = 0; i < Cars.Length && i < _home.Length; i++)
        {
            (float amplitude, float rate) = SessionController.RunStarted ? Drift : Patterns[_pattern[i]];
            float x = amplitude * MathF.Sin(_clock * rate * MathF.Tau + _phase[i]);
            Cars[i].LocalPosition = _home[i] + new Vector3(x, 0f, 0f);
        }
    }
}
