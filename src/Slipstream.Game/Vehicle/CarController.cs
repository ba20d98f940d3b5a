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
/// while <see cref="GameState.Speed"/> is below <see cref="GameState.TopSpeed"/>; six gears shape the pull and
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

    public bool CanControl { get; set; }
    public bool EngineRunning { get; set; }
    /// <summary>Speed in km/h (world units per second × 1.75).</summary>
    public float SpeedKmh { get; private set; }
    public float Steering { get; private set; }
    /// <summary>Top speed, km/h.</summary>
    public float TopSpeed { get; set; } = 200f;
    public float EngineTorque { get; set; } = 800f;
    public float BrakeTorque { get; set; } = 2000f;
    public Transform? CentreOfMass { get; set; }
    public bool HighBeamsOn { get; private set; }
    /// <summary>Below this speed (km/h) the car tells the input manager it needs gas.</summary>
    private float _needsGasBelowKmh = 20f;
    public float WheelRadius { get; set; } = 0.36f;

    private int _gear;
    private float _gas;
    private float _brake;

    public Transform? WheelFrontLeft { get; set; }
    public Transform? WheelFrontRight { get; set; }
    public Transform? WheelRearLeft { get; set; }
    public Transform? WheelRearRight { get; set; }
    public SceneObject? BrakeLights { get; set; }
    public SceneObject? HighBeams { get; set; }

    /// <summary>Layers the suspension ray stands on.</summary>
    private int _groundMask = 1 << DrivingLayers.Default;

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
        if (!GetComponent<CarModifier>().IsAlive()) GameState.TopSpeed = TopSpeed;
    }

    protected override void OnFrame()
    {
        ReadInputs();
        GameState.EngineRpm = Rpm();
        if (BrakeLights is not null) BrakeLights.SetActive(_brake > 0f);
        if (HighBeams is not null) HighBeams.SetActive(HighBeamsOn);
        SpinWheels();
    }

    private void ReadInputs()
    {
        if (!DrivingInput.CarReadsKeys)
        {
            _gas = DrivingInput.Gas;
            _brake = DrivingInput.Brake;
            Steering = DrivingInput.Steering;
            DrivingInput.NeedsGas = SpeedKmh < _needsGasBelowKmh;
            HighBeamsOn = DrivingInput.HornHeld;
        }
        else
        {
            InputBindings b = Controls.Bindings;
            _gas = b.IsDown(InputBindings.Accelerate) ? 1f : 0f;
            _brake = b.IsDown(InputBindings.Brake) ? 1f : 0f;
            float target = (b.IsDown(InputBindings.SteerRight) ? 1f : 0f) - (b.IsDown(InputBindings.SteerLeft) ? 1f : 0f);
            Steering = MathX.MoveTowards(Steering, target, Clock.FrameTime * 4f);
            HighBeamsOn = b.IsDown(InputBindings.Horn);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null) return;
        float dt = Clock.FrameTime;
        Vector3 v = _body.Velocity;
        SpeedKmh = Units.ToKmh(new Vector2(v.X, v.Z).Length());
        if (_body.IsKinematic) return;

        Quaternion rot = Transform.Rotation;
        Vector3 forward = Vector3.Normalize(new Vector3(Transform.Forward.X, 0f, Transform.Forward.Z));
        Vector3 right = new(forward.Z, 0f, -forward.X);
        float fwd = Vector3.Dot(v, forward);
        float side = Vector3.Dot(v, right);

        bool driving = CanControl && EngineRunning;
        UpdateGear(fwd);
        if (driving && _shiftLeft <= 0f && _gas > 0f && GameState.Speed < GameState.TopSpeed)
            fwd += _gas * EngineTorque * AccelerationPerTorque * GearPull[_gear] * dt;
        if (driving && _brake > 0f && fwd > 0f)
            fwd = Math.Max(0f, fwd - _brake * BrakeTorque * DecelerationPerBrakeTorque * dt);
        if (fwd > 0f) fwd = Math.Max(0f, fwd - CoastDeceleration * dt);
        // Above the top speed (after nitrous, a boost or a lost slipstream) the car settles back towards it.
        float topUnits = Units.FromKmh(GameState.TopSpeed);
        if (EngineRunning && GameState.TopSpeed > 0f && fwd > topUnits)
            fwd = Math.Max(topUnits, fwd - OverSpeedDeceleration * dt);
        // On its own keys (no input manager driving it) the car steers itself across the road with a sideways
        // velocity, so the guard rails and the cars beside it stop it; otherwise the game moves it sideways from the
        // shared steering.
        if (DrivingInput.CarReadsKeys && driving && Steering != 0f)
            side = Steering * (SpeedKmh > 50f ? KeyboardSideSpeed : KeyboardSideSpeed * 0.25f);
        else side *= Math.Max(0f, 1f - SideGrip * dt);

        float vy = v.Y;
        if (PhysicsQuery.Raycast(Transform.Position + Vector3.UnitY * 1.5f, -Vector3.UnitY, 4f, _groundMask, out RayHit hit))
        {
            float target = hit.Point.Y + RideHeight;
            float error = target - Transform.Position.Y;
            if (error > -0.6f) vy += (SuspensionStiffness * error - SuspensionDamping * vy + Gravity) * dt;
        }
        _body.Velocity = forward * fwd + right * side + Vector3.UnitY * vy;

        // Keep level: no pitch or roll, a small yaw that follows the steering.
        Vector3 euler = Rotations.ToEuler(rot);
        float yawTarget = Steering * SteerYawDegrees * MathX.Clamp01(SpeedKmh / 60f);
        float yaw = MathX.LerpAngle(euler.Y, yawTarget, dt * 6f);
        if (MathF.Abs(MathX.DeltaAngle(euler.X, 0f)) > 0.01f || MathF.Abs(MathX.DeltaAngle(euler.Z, 0f)) > 0.01f || MathF.Abs(MathX.DeltaAngle(euler.Y, yaw)) > 0.001f)
            Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        _body.AngularVelocity = Vector3.Zero;
    }

    private void UpdateGear(float fwd)
    {
        float kmh = Units.ToKmh(Math.Max(0f, fwd));
        float top = Math.Max(1f, TopSpeed);
        int want = _gear;
        while (want < GearTops.Length - 1 && kmh > GearTops[want] * top) want++;
        // Shift down only well below the lower gear's top, so a shift never hunts back and forth.
        while (want > 0 && kmh < GearTops[want - 1] * top * 0.85f) want--;
        if (_shiftLeft > 0f)
        {
            _shiftLeft -= Clock.FrameTime;
            if (_shiftLeft <= 0f) GameState.ChangingGear = false;
        }
        if (want != _gear)
        {
            bool up = want > _gear;
            _gear = want;
            if (up && CanControl && EngineRunning)
            {
                _shiftLeft = ShiftSeconds;
                GameState.ChangingGear = true;
                if (AudioManager.Current.IsAlive() && !AudioManager.Current.IsSounding(AudioManager.Current.GearShift, AudioManager.GearShiftSlot))
                    AudioManager.Current.PlayClip(AudioManager.Current.GearShift);
                if (DrivingShake.Current.IsAlive()) DrivingShake.Current.GearJoltNow();
            }
        }
    }

    /// <summary>Engine revolutions from the speed within the current gear.</summary>
    public float Rpm()
    {
        float top = Math.Max(1f, TopSpeed);
        float low = _gear == 0 ? 0f : GearTops[_gear - 1] * top;
        float high = GearTops[_gear] * top;
        float t = MathX.InverseLerp(low, high, SpeedKmh);
        if (!EngineRunning) return IdleRpm * 0.5f;
        return IdleRpm + t * (RedlineRpm - IdleRpm);
    }

    private void SpinWheels()
    {
        float ms = Units.FromKmh(SpeedKmh);
        _wheelAngle = MathX.Repeat(_wheelAngle + ms / WheelRadius * MathX.Rad2Deg * Clock.FrameTime, 360f);
        Quaternion spin = Rotations.FromEuler(_wheelAngle, 0f, 0f);
        Quaternion steer = Rotations.FromEuler(0f, Steering * WheelSteerDegrees, 0f);
        if (WheelFrontLeft is not null) WheelFrontLeft.LocalRotation = steer * spin;
        if (WheelFrontRight is not null) WheelFrontRight.LocalRotation = steer * spin;
        if (WheelRearLeft is not null) WheelRearLeft.LocalRotation = spin;
        if (WheelRearRight is not null) WheelRearRight.LocalRotation = spin;
    }
}
