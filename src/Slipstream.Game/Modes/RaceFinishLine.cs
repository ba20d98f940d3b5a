using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Modes;

/// <summary>
/// The finish line of a race, a trigger across the road. An opponent crossing it stops racing (and wins, if it is
/// first); the player crossing it ends the race with the finish presentation: the controls let go, a last burst of
/// nitrous, the music muffled, slow motion while the camera cuts between four points around the line, and the run
/// ends a second later with the result recorded.
/// </summary>
public sealed class RaceFinishLine : Component
{
    public const float SlowMotionScale = 0.025f;
    /// <summary>Rates the time scale moves at (per real second): into the slow motion, then back out faster.</summary>
    public const float SlowRate = 10f, ReturnRate = 20f;
    public const float MutedCutoff = 900f, OpenCutoff = 5000f;
    /// <summary>The finish presentation's burst of nitrous.</summary>
    public const float FinishNitrous = 0.8f;

    /// <summary>The four camera points, each with the sideways offset from the player's x it takes (0: its own x).</summary>
    public Transform?[] CameraPoints { get; set; } = new Transform?[4];
    public static readonly float[] CameraOffsets = [6f, -4f, 3f, 0f];
    public AudioSource? Enter { get; set; }
    public AudioSource? Exit { get; set; }

    public bool SlowMotion { get; private set; }
    public bool PresentationOver { get; private set; }
    private float _rate = SlowRate;
    private AudioSource? _music;
    private bool _playerCrossed;

    protected override void OnFrame()
    {
        if (!GameState.FinishPresentation || !_playerCrossed || PauseMenu.IsPaused) return;
        float target = SlowMotion ? SlowMotionScale : 1f;
        float scale = MathX.MoveTowards(Clock.TimeScale, target, Clock.RealFrameTime * _rate);
        Clock.TimeScale = scale;
        if (scale > 0f && scale < 1f) Clock.PhysicsStep = Clock.DefaultPhysicsStep * scale;
        if (_rate >= ReturnRate && _music is not null)
            _music.LowPassCutoff = MathX.MoveTowards(_music.LowPassCutoff, OpenCutoff, Clock.RealFrameTime * 1000f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameState.GameMode != GameModes.Racing) return;
        RaceController? race = RaceController.Current;
        SceneObject o = other.AttachedBody?.Object ?? other.Object;
        if (o.CompareTag(Tags.Player) || other.Object.CompareTag(Tags.Player))
        {
            if (_playerCrossed) return;
            _playerCrossed = true;
            DrivingInput.LeftHeld = DrivingInput.RightHeld = false;
            GameState.FinishPresentation = true;
            _music = AudioManager.Current?.Music;
            if (_music is not null)
            {
                _music.LowPass = true;
                _music.LowPassCutoff = MutedCutoff;
            }
            DrivingInput.Nitrous = FinishNitrous;
            DrivingInput.NitrousOn = true;
            StartRoutine(Presentation());
            PlaceCamera(0);
            PlayerCar.Current?.EndRun(1f);
            race?.PlayerFinished();
        }
        else if (o.Layer == DrivingLayers.AiCar && o.GetComponent<RaceOpponent>() is { } opponent && race is not null)
            race.OpponentFinished(opponent);
    }

    private IEnumerator<Wait> Presentation()
    {
        Enter?.Play();
        yield return Wait.RealSeconds(0.15f);
        SlowMotion = true;
        yield return Wait.RealSeconds(3f);
        PlaceCamera(1);
        yield return Wait.RealSeconds(0.4f);
        PlaceCamera(2);
        yield return Wait.RealSeconds(0.4f);
        PlaceCamera(3);
        yield return Wait.RealSeconds(0.3f);
        _rate = ReturnRate;
        SlowMotion = false;
        PresentationOver = true;
        Exit?.Play();
    }

    /// <summary>Puts the driving camera at a camera point, across from the player by the point's offset.</summary>
    private void PlaceCamera(int index)
    {
        Transform? point = CameraPoints[index];
        Transform? rig = DrivingCamera.Current?.Transform;
        if (point is null || rig is null) return;
        Vector3 p = point.Position;
        float offset = CameraOffsets[index];
        if (offset != 0f && PlayerCar.Current is { } car) p.X = car.Transform.Position.X - offset;
        rig.Position = p;
        rig.Rotation = point.LocalRotation;
    }
}
