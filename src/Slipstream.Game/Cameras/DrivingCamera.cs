using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Cameras;

/// <summary>
/// The driving camera. Before the start it flies in towards the car; then it follows the car from one of three
/// viewpoints (0 chase, 1 close over the bonnet, 2 high lane view), widens and drops back under nitrous, rolls with
/// the steering, and stands still once the run is over. Its field of view is the player's ("FieldOfView"); the
/// chase view's widenings (nitrous, the boost coins) go on top of it. It moves the rig object it sits on; the
/// <see cref="VirtualCamera"/> on the same object adds the shake to the real camera on a child.
/// </summary>
public sealed class DrivingCamera : Component
{
    public static DrivingCamera? Current { get; private set; }

    /// <summary>Current viewpoint: 0 chase, 1 close over the bonnet, 2 high lane view. The HUD's camera button and the view key (C, the pad's Back) step it 0, 1, 2, 0.</summary>
    public static int Viewpoint { get; set; }

    /// <summary>Global movement factor: 1 while the camera follows, 0 once the results routine runs.</summary>
    public static float FollowFactor { get; set; }

    static DrivingCamera() => ResetStatics();

    internal static void ResetStatics()
    {
        Current = null;
        Viewpoint = 0;
        FollowFactor = 1f;
    }

    public SceneObject? Rain { get; set; }
    private Transform? _viewpoint1;
    private Transform? _viewpoint2;
    private Transform? _viewpoint3;
    private Transform? _target;
    public float Distance { get; private set; } = 10f;
    private float _height = 5f;
    public float RotationDamping { get; set; } = 3f;
    public float HeightDamping { get; set; } = 2f;
    public float Roll { get; private set; }
    private float _flyInDistance = 90f;
    private float _finishYaw = 120f;
    private float _currentYaw;
    private bool _racing;
    public float LaneViewX { get; private set; }
    private Vector3 _wantedPosition;
    private float _lanePitch = 32f;
    public Camera? Camera { get; set; }
    public ColorGrading? Grade { get; set; }
    public SceneObject?[] RaceSounds { get; set; } = [];
    private int _raceSound;
    public VirtualCamera? Rig { get; set; }
    private int _farClip;
    public bool Finished { get; private set; }
    private float _widening;
    private float _fieldOfViewRate = 1f;

    /// <summary>The field of view a fresh profile drives with.</summary>
    public const float NormalFieldOfView = 60f;
    /// <summary>How much wider than the player's view the chase view gets while nitrous burns.</summary>
    public const float NitrousWidening = 20f;
    /// <summary>No widening takes the view past this.</summary>
    public const float WidestFieldOfView = 120f;

    /// <summary>The player's field of view, in degrees, that every viewpoint starts from.</summary>
    public float BaseFieldOfView { get; private set; } = NormalFieldOfView;

    /// <summary>Steps the viewpoint 0 → 1 → 2 → 0 (the HUD's camera button).</summary>
    public static void NextViewpoint() => Viewpoint = (Viewpoint + 1) % 3;

    protected override void OnCreated() => Current = this;

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame()
    {
        FollowFactor = 1f;
        Viewpoint = 0;
        Distance = GameState.GameMode == 4 ? 5f : 14f;
        _finishYaw = 120f;
        _racing = Profile.GetInt(ProfileKeys.GameMode) == 4;
        Camera ??= GetComponentInChildren<Camera>(includeInactive: true);
        Finished = false;

        Rain?.SetActive(GameState.IsRaining && !GameState.LowMemory);

        if (GameState.LowMemory)
        {
            _farClip = 300;
            if (Grade.IsAlive()) Grade.Enabled = false;
        }
        else
        {
            _farClip = GameState.IsRaining ? 300 : 500;
        }

        SetEngineSound();

        if (Grade.IsAlive())
            Grade.Gamma = GameState.Environment is 3 or 4 || GameState.IsRaining ? 0.72f : 0.65f;

        _widening = 0f;
        BaseFieldOfView = PlayerSettings.FieldOfView.Value;
        if (Camera.IsAlive()) SetFieldOfView(BaseFieldOfView);
        GameState.SelectedCar = Profile.GetInt(ProfileKeys.SelectedCar);
        if (GameState.GameMode == 4 && Rig.IsAlive()) Rig.Enabled = false;
        _fieldOfViewRate = 1f;
    }

    /// <summary>
    /// The field of view the chase view eases to (away from nitrous) and how fast: the boost coins widen and narrow it.
    /// <paramref name="degrees"/> is as on the normal lens; a player who set a wider or narrower view gets it shifted by as much.
    /// </summary>
    public void AimFieldOfView(float degrees, float rate)
    {
        _widening = degrees - NormalFieldOfView;
        _fieldOfViewRate = rate;
    }

    /// <summary>Takes the player's field of view and shows it at once (also over a paused run), widenings kept on top.</summary>
    public void UseFieldOfView(float degrees)
    {
        BaseFieldOfView = degrees;
        if (Camera.IsAlive()) SetFieldOfView(AimedFieldOfView(DrivingInput.NitrousBurning && !PlayerSettings.ReducedMotion.IsOn));
    }

    /// <summary>Where the view is easing to: the player's, widened in the chase view by a burning nitrous or a boost coin.</summary>
    private float AimedFieldOfView(bool burning)
    {
        float aim = Viewpoint != 0 ? BaseFieldOfView : burning ? BaseFieldOfView + NitrousWidening : BaseFieldOfView + _widening;
        return MathF.Min(aim, WidestFieldOfView);
    }

    private void SetFieldOfView(float degrees)
    {
        Camera!.FieldOfView = degrees;
        if (Rig.IsAlive()) Rig.Lens.FieldOfView = degrees;
    }

    /// <summary>Switches on the engine-sound set that belongs to the selected car.</summary>
    public void SetEngineSound()
    {
        if (Profile.GetInt(ProfileKeys.OnceTutorial) != 1)
        {
            SwitchOnSound(6);
            return;
        }
        int s = Profile.GetInt(ProfileKeys.SelectedCar);
        int set = s <= 5 ? s : s == 6 ? 7 : 6;
        SwitchOnSound(set);
        _raceSound = set;
    }

    private void SwitchOnSound(int index)
    {
        if (index >= 0 && index < RaceSounds.Length) RaceSounds[index]?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (SessionController.ControlsLive && Clock.TimeScale > 0f && Engine.Input.Controls.Bindings.WasPressed(InputBindings.View)) NextViewpoint();
        if (GameState.FinishPresentation && !Finished && GameState.GameMode == 4)
        {
            Viewpoint = 0;
            Enabled = false;
            SwitchOnSound(_raceSound);
            if (Rig.IsAlive()) Rig.Enabled = false;
            Finished = true;
        }

        if (!_viewpoint1.IsAlive()) _viewpoint1 = Scene.FindWithTag(Tags.ChaseViewpoint)?.Transform;
        if (!_viewpoint2.IsAlive()) _viewpoint2 = Scene.FindWithTag(Tags.CloseViewpoint)?.Transform;
        if (!_viewpoint3.IsAlive()) _viewpoint3 = Scene.FindWithTag(Tags.LaneViewpoint)?.Transform;

        _target = Viewpoint switch
        {
            0 => _viewpoint1,
            1 => _viewpoint2,
            2 => _viewpoint3,
            _ => _target,
        };

        if (_target.IsAlive())
        {
            float x = _target.Position.X;
            LaneViewX = x < -4f ? -12f : x > 2f ? 11.4f : 0f;
        }
    }

    protected override void OnLateFrame()
    {
        if (!_target.IsAlive()) return;
        float dt = Clock.FrameTime;

        if (SessionController.RunOver || GameState.CanRevive)
        {
            if (GameState.RunComplete) Transform.LookAt(_target.Position);
            return;
        }

        FollowFactor = 1f;

        if (!SessionController.ControlsLive)
        {
            if (_racing) return;
            _flyInDistance = MathX.Lerp(_flyInDistance, 0f, 0.04f);
            Vector3 t = _target.Position;
            Transform.Position = new Vector3(t.X + 5f, 3f, t.Z + 8f) + new Vector3(0f, 0f, _flyInDistance);
            Transform.LocalEulerAngles = new Vector3(7.5f, -160f, 0f);
            return;
        }

        float roll = Profile.GetInt(ProfileKeys.HorizonTilt) == 1 ? 0f : DrivingInput.Steering * -10f;
        Roll = MathX.Lerp(Roll, roll, 2f * dt);

        // Reduced motion keeps the view still while nitrous burns: no widening, no pulling back.
        bool burning = DrivingInput.NitrousBurning && !PlayerSettings.ReducedMotion.IsOn;
        if (SessionController.RunStarted && Camera.IsAlive())
        {
            // Only the chase view widens; the others ease back to the player's view.
            float rate = Viewpoint != 0 || burning ? 1f : _fieldOfViewRate;
            SetFieldOfView(MathX.Lerp(Camera.FieldOfView, AimedFieldOfView(burning), dt * rate));
        }

        if (Rig.IsAlive()) Rig.Lens.FarClipPlane = _farClip;

        _height = Viewpoint switch { 0 => 2.5f, 1 => 0.3f, _ => 4f };

        if (DrivingShake.Current.IsAlive())
        {
            switch (Viewpoint)
            {
                case 1: Distance = 1.8f; break;
                case 2: Distance = 9f; break;
                default:
                    float percentage = DrivingShake.Current.SpeedPercent;
                    if (burning) Distance = MathX.Lerp(Distance, 7f, 2f * dt);
                    else if (percentage == 0f) Distance = 5f;
                    else Distance = MathX.Lerp(Distance, percentage / 100f * 1.7f + 4.8f, 2f * dt);
                    break;
            }
        }

        _lanePitch = Viewpoint == 0 ? 15f : 32f;

        float wantedYaw = GameState.FinishPresentation ? _finishYaw : _target.EulerAngles.Y - (GameState.RaceStarted ? 0f : 30f);
        float wantedHeight = GameState.RaceStarted ? _target.Position.Y + _height : _target.Position.Y;

        _currentYaw = MathX.LerpAngle(Transform.EulerAngles.Y, wantedYaw, RotationDamping * dt);
        float h = MathX.Lerp(Transform.Position.Y, wantedHeight, HeightDamping * dt);

        if (GameState.WreckCamera)
        {
            _wantedPosition.Y = h;
        }
        else
        {
            Vector3 back = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0f, _currentYaw, 0f));
            _wantedPosition = _target.Position - back * Distance;
            _wantedPosition.Y = h;
        }

        if (Viewpoint == 2)
        {
            Transform.Position = new Vector3(LaneViewX, _wantedPosition.Y, _wantedPosition.Z);
            if (!GameState.FinishPresentation) Transform.LocalEulerAngles = new Vector3(_lanePitch, 0f, Roll);
        }
        else
        {
            Transform.LocalPosition = _wantedPosition;
            Quaternion look = Rotations.LookRotation(_target.Position - Transform.Position);
            Transform.Rotation = look * Rotations.FromEuler(-6f, 0f, Roll);
        }

        if (GameState.GameMode == 4 && Rig.IsAlive() && !Rig.Enabled && GameState.Speed > 20f)
            Rig.Enabled = true;
    }
}
