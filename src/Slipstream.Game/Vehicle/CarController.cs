using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Sound;
using Slipstream.Game.Fitting;

namespace Slipstream.Game.Vehicle;

/// <summary>
/// The player car's vehicle physics: an arcade drive on one rigid body. The body floats on a ray-cast spring at its
/// ride height (no wheel friction, so it never slides or bounces), keeps itself level (no tipping) and has almost
/// no sideways velocity (the game moves the car across lanes itself). Engine torque pushes the car forward only
/// while <see cref="Constants.speed"/> is below <see cref="Constants.maximumspeed"/>; six gears shape the pull and
/// publish the engine revolutions.
/// </summary>
public sealed class CarController : Component
{
    /// <summary>Gear tops as fractions of the top speed.</summary>
    private static readonly float[] GearTops = [0.18f, 0.32f, 0.47f, 0.63f, 0.80f, 1.0f];
    /// <summary>Pull of each gear relative to the engine torque.</summary>
    private static readonly float[] GearPull = [1.55f, 1.35f, 1.15f, 1.0f, 0.85f, 0.72f];

    public const float IdleRpm = 900f;
    public const float RedlineRpm = 7200f;
    public const float ShiftSeconds = 0.22f;
    /// <summary>Forward acceleration (units/s²) per unit of engine torque in a pull-1 gear.</summary>
    public const float AccelerationPerTorque = 0.0105f;
    /// <summary>Deceleration (units/s²) per unit of brake torque at full brake.</summary>
    public const float DecelerationPerBrakeTorque = 0.0095f;
    /// <summary>Rolling and air resistance while coasting, units/s².</summary>
    public const float CoastDeceleration = 0.6f;
    /// <summary>Deceleration above the top speed, units/s².</summary>
    public const float OverSpeedDeceleration = 3.5f;
    /// <summary>Fraction of sideways velocity kept per second (grip).</summary>
    public const float SideGrip = 12f;
    public const float RideHeight = 0f;
    public const float SuspensionStiffness = 120f;
    public const float SuspensionDamping = 22f;
    /// <summary>Largest body yaw (degrees) the steering shows.</summary>
    public const float SteerYawDegrees = 4f;
    public const float WheelSteerDegrees = 28f;
    /// <summary>Sideways speed at full lock when the car reads its own keys, units/s.</summary>
    public const float KeyboardSideSpeed = 10f;
    /// <summary>The spring carries the car's weight, so it rests at its ride height.</summary>
    public const float Gravity = 9.81f;

    public bool canControl { get; set; }
    public bool engineRunning { get; set; }
    /// <summary>Speed in km/h (world units per second × 1.75).</summary>
    public float speed { get; private set; }
    public float steerInput { get; private set; }
    /// <summary>Top speed, km/h.</summary>
    public float maxspeed { get; set; } = 200f;
    public float engineTorque { get; set; } = 800f;
    public float brakeTorque { get; set; } = 2000f;
    public Transform? COM { get; set; }
    public bool highBeamHeadLightsOn { get; private set; }
    /// <summary>Below this speed (km/h) the car tells the input manager it needs gas.</summary>
    private float minimumSpeed = 20f;
    public float wheelRadius { get; set; } = 0.36f;

    private int gear;
    private float gasInput;
    private float brakeInput;

    public Transform? wheelFL { get; set; }
    public Transform? wheelFR { get; set; }
    public Transform? wheelRL { get; set; }
    public Transform? wheelRR { get; set; }
    public SceneObject? brakeLights { get; set; }
    public SceneObject? highBeams { get; set; }

    /// <summary>Layers the suspension ray stands on.</summary>
    private int groundMask = 1 << DrivingLayers.Default;

    private RigidBody? _body;
    private float _shiftLeft;
    private float _wheelAngle;

    public RigidBody? Body => _body;

    protected override void OnCreated()
    {
        _body = GetComponent<RigidBody>();
    }

    protected override void OnFirstFrame()
    {
        if (!GetComponent<CarModifier>().IsAlive()) Constants.maximumspeed = maxspeed;
    }

    protected override void OnFrame()
    {
        ReadInputs();
        Constants.engine_rpm = Rpm();
        if (brakeLights is not null) brakeLights.SetActive(brakeInput > 0f);
        if (highBeams is not null) highBeams.SetActive(highBeamHeadLightsOn);
        SpinWheels();
    }

    private void ReadInputs()
    {
        if (!MyInputManager.keyboard)
        {
            gasInput = MyInputManager.gasInput;
            brakeInput = MyInputManager.brakeInput;
            steerInput = MyInputManager.steerInput;
            MyInputManager.gasinputCheck = speed < minimumSpeed;
            highBeamHeadLightsOn = MyInputManager.horn;
        }
        else
        {
            InputBindings b = Runtime.Current.Bindings;
            gasInput = b.IsDown(InputBindings.Accelerate) ? 1f : 0f;
            brakeInput = b.IsDown(InputBindings.Brake) ? 1f : 0f;
            float target = (b.IsDown(InputBindings.SteerRight) ? 1f : 0f) - (b.IsDown(InputBindings.SteerLeft) ? 1f : 0f);
            steerInput = MathX.MoveTowards(steerInput, target, Clock.FrameTime * 4f);
            highBeamHeadLightsOn = b.IsDown(InputBindings.Horn);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null) return;
        float dt = Clock.FrameTime;
        Vector3 v = _body.Velocity;
        speed = Units.ToKmh(new Vector2(v.X, v.Z).Length());
        if (_body.IsKinematic) return;

        Quaternion rot = Transform.Rotation;
        Vector3 forward = Vector3.Normalize(new Vector3(Transform.Forward.X, 0f, Transform.Forward.Z));
        Vector3 right = new(forward.Z, 0f, -forward.X);
        float fwd = Vector3.Dot(v, forward);
        float side = Vector3.Dot(v, right);

        bool driving = canControl && engineRunning;
        UpdateGear(fwd);
        if (driving && _shiftLeft <= 0f && gasInput > 0f && Constants.speed < Constants.maximumspeed)
            fwd += gasInput * engineTorque * AccelerationPerTorque * GearPull[gear] * dt;
        if (driving && brakeInput > 0f && fwd > 0f)
            fwd = Math.Max(0f, fwd - brakeInput * brakeTorque * DecelerationPerBrakeTorque * dt);
        if (fwd > 0f) fwd = Math.Max(0f, fwd - CoastDeceleration * dt);
        // Above the top speed (after nitrous, a boost or a lost slipstream) the car settles back towards it.
        float topUnits = Units.FromKmh(Constants.maximumspeed);
        if (engineRunning && Constants.maximumspeed > 0f && fwd > topUnits)
            fwd = Math.Max(topUnits, fwd - OverSpeedDeceleration * dt);
        side *= Math.Max(0f, 1f - SideGrip * dt);
        // On its own keys (no input manager driving it) the car steers itself across the road; otherwise the game
        // moves it sideways from the shared steering.
        // (The game may freeze the body's x while its shared steering is centred, so this moves the pose directly.)
        if (MyInputManager.keyboard && driving && steerInput != 0f)
            Transform.Position += right * (steerInput * (speed > 50f ? KeyboardSideSpeed : KeyboardSideSpeed * 0.25f) * dt);

        float vy = v.Y;
        if (PhysicsQuery.Raycast(Transform.Position + Vector3.UnitY * 1.5f, -Vector3.UnitY, 4f, groundMask, out RayHit hit))
        {
            float target = hit.Point.Y + RideHeight;
            float error = target - Transform.Position.Y;
            if (error > -0.6f) vy += (SuspensionStiffness * error - SuspensionDamping * vy + Gravity) * dt;
        }
        _body.Velocity = forward * fwd + right * side + Vector3.UnitY * vy;

        // Keep level: no pitch or roll, a small yaw that follows the steering.
        Vector3 euler = Rotations.ToEuler(rot);
        float yawTarget = steerInput * SteerYawDegrees * MathX.Clamp01(speed / 60f);
        float yaw = MathX.LerpAngle(euler.Y, yawTarget, dt * 6f);
        if (MathF.Abs(MathX.DeltaAngle(euler.X, 0f)) > 0.01f || MathF.Abs(MathX.DeltaAngle(euler.Z, 0f)) > 0.01f || MathF.Abs(MathX.DeltaAngle(euler.Y, yaw)) > 0.001f)
            Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        _body.AngularVelocity = Vector3.Zero;
    }

    private void UpdateGear(float fwd)
    {
        float kmh = Units.ToKmh(Math.Max(0f, fwd));
        float top = Math.Max(1f, maxspeed);
        int want = gear;
        while (want < GearTops.Length - 1 && kmh > GearTops[want] * top) want++;
        // Shift down only well below the lower gear's top, so a shift never hunts back and forth.
        while (want > 0 && kmh < GearTops[want - 1] * top * 0.85f) want--;
        if (_shiftLeft > 0f)
        {
            _shiftLeft -= Clock.FrameTime;
            if (_shiftLeft <= 0f) Constants.changing_gear = false;
        }
        if (want != gear)
        {
            bool up = want > gear;
            gear = want;
            if (up && canControl && engineRunning)
            {
                _shiftLeft = ShiftSeconds;
                Constants.changing_gear = true;
                if (audiomanager.instance.IsAlive() && !audiomanager.instance.isPlaying(audiomanager.instance.gear_shift, audiomanager.GearShiftSlot))
                    audiomanager.instance.play_audio(audiomanager.instance.gear_shift);
                if (vesk_shake.instance.IsAlive()) vesk_shake.instance.gear_shake();
            }
        }
    }

    /// <summary>Engine revolutions from the speed within the current gear.</summary>
    public float Rpm()
    {
        float top = Math.Max(1f, maxspeed);
        float low = gear == 0 ? 0f : GearTops[gear - 1] * top;
        float high = GearTops[gear] * top;
        float t = MathX.InverseLerp(low, high, speed);
        if (!engineRunning) return IdleRpm * 0.5f;
        return IdleRpm + t * (RedlineRpm - IdleRpm);
    }

    private void SpinWheels()
    {
        float ms = Units.FromKmh(speed);
        _wheelAngle = MathX.Repeat(_wheelAngle + ms / wheelRadius * MathX.Rad2Deg * Clock.FrameTime, 360f);
        Quaternion spin = Rotations.FromEuler(_wheelAngle, 0f, 0f);
        Quaternion steer = Rotations.FromEuler(0f, steerInput * WheelSteerDegrees, 0f);
        if (wheelFL is not null) wheelFL.LocalRotation = steer * spin;
        if (wheelFR is not null) wheelFR.LocalRotation = steer * spin;
        if (wheelRL is not null) wheelRL.LocalRotation = spin;
        if (wheelRR is not null) wheelRR.LocalRotation = spin;
    }
}
