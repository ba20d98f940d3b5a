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
using Slipstream.Game.World;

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

    /// <summary>The four camera points; each one's local position is its place relative to the player's car.</summary>
    public Transform?[] CameraPoints { get; set; } = new Transform?[4];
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

    /// <summary>
    /// Puts the driving camera at a camera point, looking at the player's car. The points are placed round the car,
    /// not round the line: how far past the line the slow motion catches the car depends on its speed, and the
    /// camera must find it wherever that is.
    /// </summary>
    private void PlaceCamera(int index)
    {
        Transform? point = CameraPoints[index];
        Transform? rig = DrivingCamera.Current?.Transform;
        Transform? car = PlayerCar.Current?.Transform;
        if (point is null || rig is null || car is null) return;
        Vector3 target = car.Position + new Vector3(0f, 0.7f, 0f);
        Vector3 offset = point.LocalPosition;
        // A point that would stand beyond the barrier (the car in an outer lane) looks from the other side instead.
        if (MathF.Abs(car.Position.X + offset.X) > HighwayLayout.RoadHalfWidth) offset.X = -offset.X;
        Vector3 at = car.Position + offset;
        rig.Position = at;
        rig.Rotation = Rotations.LookRotation(target - at);
    }
}
