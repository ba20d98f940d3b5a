using Slipstream.Engine.Audio;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Sound;

/// <summary>
/// One engine voice of the player's car, following <see cref="GameState.EngineRpm"/>: the note rises, grows louder
/// and brighter (its low-pass opens) with the revs. The camera carries one set per group of cars and switches on the
/// one of the car in the run. During the finish presentation the engine dies away.
/// </summary>
public sealed class EngineSoundSet : Component
{
    /// <summary>Revs at which the note is at its lowest and at its highest: the car controller's idle and red line.</summary>
    public const float IdleRpm = CarController.IdleRpm;
    public const float RedlineRpm = CarController.RedlineRpm;

    public AudioSource? Source { get; set; }
    public float IdlePitch { get; set; } = 0.6f;
    public float TopPitch { get; set; } = 2.2f;
    private float _idleVolume = 0.35f;
    private float _topVolume = 0.8f;
    private float _idleCutoff = 450f;
    public float TopCutoff { get; set; } = 5200f;

    /// <summary>Share of the rev range, 0..1, this frame.</summary>
    public float Revs { get; private set; }

    public static float RevShare(float rpm) => MathX.InverseLerp(IdleRpm, RedlineRpm, rpm);

    public float PitchAt(float rpm) => MathX.Lerp(IdlePitch, TopPitch, RevShare(rpm));

    protected override void OnFrame()
    {
        if (!Source.IsAlive()) return;
        Revs = RevShare(GameState.EngineRpm);
        Source.Pitch = MathX.Lerp(IdlePitch, TopPitch, Revs);
        Source.LowPass = true;
        Source.LowPassCutoff = MathX.Lerp(_idleCutoff, TopCutoff, Revs);
        Source.Volume = GameState.FinishPresentation
            ? MathX.MoveTowards(Source.Volume, 0f, Clock.RealFrameTime * 1.5f)
            : MathX.Lerp(_idleVolume, _topVolume, Revs);
    }
}
