using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Engine.Storage;

namespace Slipstream.Game.Cameras;

/// <summary>
/// The driving camera. Before the start it flies in towards the car; then it follows the car from one of three
/// viewpoints (0 chase, 1 close, 2 high lane view), widens and drops back under nitrous, rolls with the steering,
/// and stands still once the run is over. It moves the rig object it sits on; the <see cref="VirtualCamera"/> on the
/// same object adds the shake to the real camera on a child.
/// </summary>
public sealed class SmoothFollow : Component
{
    public static SmoothFollow? instance { get; set; }

    /// <summary>Current viewpoint: 0 chase, 1 close, 2 high lane view. The HUD's camera button steps it 0, 1, 2, 0.</summary>
    public static int cameraCounter { get; set; }

    /// <summary>Global movement factor: 1 while the camera follows, 0 once the results routine runs.</summary>
    public static float speed { get; set; } = 1f;

    public SceneObject? rain_particles { get; set; }
    private Transform? cameraPoint01;
    private Transform? cameraPoint02;
    private Transform? cameraPoint03;
    private Transform? target;
    public float distance { get; private set; } = 10f;
    private float height = 5f;
    public float rotationDamping { get; set; } = 3f;
    public float heightDamping { get; set; } = 2f;
    public float rotationZ { get; private set; }
    private float start_dis = 90f;
    private float rot_value = 120f;
    private float currentRotationAngle;
    private bool isracing;
    public float static_cam_value { get; private set; }
    private Vector3 targetpos;
    private float my_rot_value = 32f;
    public Camera? my_cam { get; set; }
    public ColorGrading? color_grade { get; set; }
    public SceneObject?[] race_sounds { get; set; } = [];
    private int car_sound_no;
    public VirtualCamera? virtualcam { get; set; }
    private int camera_far;
    public bool finish { get; private set; }
    private int camera_field_of_view = 60;
    private float fov_multiplier = 1f;

    /// <summary>Steps the viewpoint 0 → 1 → 2 → 0 (the HUD's camera button).</summary>
    public static void NextViewpoint() => cameraCounter = (cameraCounter + 1) % 3;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        speed = 1f;
        cameraCounter = 0;
        distance = Constants.GameMode == 4 ? 5f : 14f;
        rot_value = 120f;
        isracing = Profile.GetInt(ProfileKeys.GameMode) == 4;
        my_cam ??= GetComponentInChildren<Camera>(includeInactive: true);
        finish = false;

        rain_particles?.SetActive(Constants.is_raining && !Constants.ram);

        if (Constants.ram)
        {
            camera_far = 300;
            if (color_grade.IsAlive()) color_grade.Enabled = false;
        }
        else
        {
            camera_far = Constants.is_raining ? 300 : 500;
        }

        set_engine_sound();

        if (color_grade.IsAlive())
            color_grade.Gamma = Constants.env_selected is 3 or 4 || Constants.is_raining ? 0.72f : 0.65f;

        camera_field_of_view = 60;
        Constants.car_no = Profile.GetInt(ProfileKeys.SelectedCar);
        if (Constants.GameMode == 4 && virtualcam.IsAlive()) virtualcam.Enabled = false;
        fov_multiplier = 1f;
    }

    /// <summary>Switches on the engine-sound set that belongs to the selected car.</summary>
    public void set_engine_sound()
    {
        if (Profile.GetInt(ProfileKeys.OnceTutorial) != 1)
        {
            SwitchOnSound(6);
            return;
        }
        int s = Profile.GetInt(ProfileKeys.SelectedCar);
        int set = s <= 5 ? s : s == 6 ? 7 : 6;
        SwitchOnSound(set);
        car_sound_no = set;
    }

    private void SwitchOnSound(int index)
    {
        if (index >= 0 && index < race_sounds.Length) race_sounds[index]?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Constants.camera_rot && !finish && Constants.GameMode == 4)
        {
            cameraCounter = 0;
            Enabled = false;
            SwitchOnSound(car_sound_no);
            if (virtualcam.IsAlive()) virtualcam.Enabled = false;
            finish = true;
        }

        if (!cameraPoint01.IsAlive()) cameraPoint01 = Scene.FindWithTag("Camera")?.Transform;
        if (!cameraPoint02.IsAlive()) cameraPoint02 = Scene.FindWithTag("Camera02")?.Transform;
        if (!cameraPoint03.IsAlive()) cameraPoint03 = Scene.FindWithTag("Camera03")?.Transform;

        target = cameraCounter switch
        {
            0 => cameraPoint01,
            1 => cameraPoint02,
            2 => cameraPoint03,
            _ => target,
        };

        if (target.IsAlive())
        {
            float x = target.Position.X;
            static_cam_value = x < -4f ? -12f : x > 2f ? 11.4f : 0f;
        }
    }

    protected override void OnLateFrame()
    {
        if (!target.IsAlive()) return;
        float dt = Clock.FrameTime;

        if (DrivingLinks.GameOver || Constants.can_revive)
        {
            if (Constants.game_complete) Transform.LookAt(target.Position);
            return;
        }

        speed = 1f;

        if (!DrivingLinks.CameraStart)
        {
            if (isracing) return;
            start_dis = MathX.Lerp(start_dis, 0f, 0.04f);
            Vector3 t = target.Position;
            Transform.Position = new Vector3(t.X + 5f, 3f, t.Z + 8f) + new Vector3(0f, 0f, start_dis);
            Transform.LocalEulerAngles = new Vector3(7.5f, -160f, 0f);
            return;
        }

        float roll = Profile.GetInt(ProfileKeys.HorizonTilt) == 1 ? 0f : DrivingLinks.SteerInput * -10f;
        rotationZ = MathX.Lerp(rotationZ, roll, 2f * dt);

        bool burning = DrivingLinks.NitrousBurning;
        if (DrivingLinks.GameStarted && cameraCounter == 0 && my_cam.IsAlive())
        {
            float fov = burning
                ? MathX.Lerp(my_cam.FieldOfView, 80f, dt)
                : MathX.Lerp(my_cam.FieldOfView, camera_field_of_view, dt * fov_multiplier);
            my_cam.FieldOfView = fov;
            if (virtualcam.IsAlive()) virtualcam.Lens.FieldOfView = fov;
        }

        if (virtualcam.IsAlive()) virtualcam.Lens.FarClipPlane = camera_far;

        height = cameraCounter switch { 0 => 2.5f, 1 => 0.3f, _ => 4f };

        if (vesk_shake.instance.IsAlive())
        {
            switch (cameraCounter)
            {
                case 1: distance = 1.8f; break;
                case 2: distance = 9f; break;
                default:
                    float percentage = vesk_shake.instance.speed_percentage;
                    if (burning) distance = MathX.Lerp(distance, 7f, 2f * dt);
                    else if (percentage == 0f) distance = 5f;
                    else distance = MathX.Lerp(distance, percentage / 100f * 1.7f + 4.8f, 2f * dt);
                    break;
            }
        }

        my_rot_value = cameraCounter == 0 ? 15f : 32f;

        float wantedYaw = Constants.camera_rot ? rot_value : target.EulerAngles.Y - (Constants.race_started ? 0f : 30f);
        float wantedHeight = Constants.race_started ? target.Position.Y + height : target.Position.Y;

        currentRotationAngle = MathX.LerpAngle(Transform.EulerAngles.Y, wantedYaw, rotationDamping * dt);
        float h = MathX.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);

        if (Constants.camera_wreck)
        {
            targetpos.Y = h;
        }
        else
        {
            Vector3 back = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0f, currentRotationAngle, 0f));
            targetpos = target.Position - back * distance;
            targetpos.Y = h;
        }

        if (cameraCounter == 2)
        {
            Transform.Position = new Vector3(static_cam_value, targetpos.Y, targetpos.Z);
            if (!Constants.camera_rot) Transform.LocalEulerAngles = new Vector3(my_rot_value, 0f, rotationZ);
        }
        else
        {
            Transform.LocalPosition = targetpos;
            Quaternion look = Rotations.LookRotation(target.Position - Transform.Position);
            Transform.Rotation = look * Rotations.FromEuler(-6f, 0f, rotationZ);
        }

        if (Constants.GameMode == 4 && virtualcam.IsAlive() && !virtualcam.Enabled && Constants.speed > 20f)
            virtualcam.Enabled = true;
    }
}
