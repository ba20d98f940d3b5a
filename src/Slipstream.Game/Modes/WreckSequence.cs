using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Pickups;
using Slipstream.Game.World.Road;

namespace Slipstream.Game.Modes;

/// <summary>
/// The fatal crash on the player car, switched on by the crash itself: throws the car into the air, stops the driving,
/// the engine sound, the road's own motion and the boosts, drains the picture's colour and, a second later, lets an
/// endless run offer its revive. <see cref="Revive"/> puts the car back on the road; <see cref="Fail"/> ends the run.
/// </summary>
public sealed class WreckSequence : Component
{
    /// <summary>The throw, as impulses in world directions (newton-seconds) and a roll about the road's axis.</summary>
    public const float ThrowUp = 15000f;
    public const float ThrowForward = 35000f;
    public const float ThrowRoll = 5000f;
    /// <summary>Real seconds from the crash to the moment a revive may be offered.</summary>
    public const float SettleSeconds = 1f;
    /// <summary>
    /// The forward part of the throw waits until the car has lifted off what it hit: pushed into it at once, the
    /// friction of that contact would swallow the lift as well.
    /// </summary>
    public const float LiftOffSeconds = 0.15f;
    /// <summary>The crash look: the colour drained, the edges darkened (machines above 1024 MB only).</summary>
    public const float CrashSaturation = 0.3f;
    public const float CrashVignette = 0.5f;
    public const int TintMemoryMegabytes = 1024;
    /// <summary>A revived car is lifted this far above where the wreck lies, and drops back onto its wheels.</summary>
    public const float ReviveLift = 1.5f;

    private RigidBody? _body;
    private PlayerCar? _player;
    private CarController? _controller;
    private SceneObject? _engineSound;
    private HalfSpeedSlider? _roadMover;
    private ColorGrading? _grade;
    private Routine? _crashTimer;

    /// <summary>The wreck has landed in its crash state (set a moment after the throw).</summary>
    public bool Crash { get; private set; }

    protected override void OnCreated()
    {
        _body = GetComponent<RigidBody>();
        _player = GetComponent<PlayerCar>();
        _controller = GetComponent<CarController>();
    }

    protected override void OnEnabled()
    {
        Crash = false;
        _engineSound = ActiveEngineSound();
        _roadMover = Engine.Scenes.Scene.FindFirst<HalfSpeedSlider>();
        _grade ??= DrivingCamera.Current.IsAlive() ? DrivingCamera.Current.Grade : null;
        SwitchDriving(false);
        if (SystemMemory.Megabytes > TintMemoryMegabytes && _grade.IsAlive())
        {
            _grade.Saturation = CrashSaturation;
            _grade.VignetteIntensity = CrashVignette;
        }
        if (_crashTimer is null || !_crashTimer.IsRunning) _crashTimer = StartRoutine(CrashTimer());
        if (_player.IsAlive()) PlayerCar.StopSound(_player.Grind);
        PursuitController.Current?.HidePanels();
        if (_body is not null)
        {
            // The car tumbles freely until it is stopped or revived.
            _body.Freeze = BodyFreeze.None;
            _body.AddForceAtPosition(Vector3.UnitY * ThrowUp, Transform.Position, ForceKind.Impulse);
            _body.AddTorque(Vector3.UnitZ * ThrowRoll, ForceKind.Impulse);
        }
    }

    private IEnumerator<Wait> CrashTimer()
    {
        Crash = true;
        SwitchDriving(false);
        yield return Wait.RealSeconds(LiftOffSeconds);
        _body?.AddForceAtPosition(Vector3.UnitZ * ThrowForward, Transform.Position, ForceKind.Impulse);
        yield return Wait.RealSeconds(SettleSeconds - LiftOffSeconds);
        if (GameState.GameMode == GameModes.Endless && ReviveOffer.RevivesLeft > 0)
        {
            GameState.CanRevive = true;
            SwitchDriving(false);
        }
        _crashTimer = null;
    }

    protected override void OnFrame()
    {
        if (PursuitController.Current?.Cutscene is { Playing: true } cutscene) cutscene.Skip();
    }

    protected override void OnContactEnter(Contact contact)
    {
        if (Crash && contact.Other.Layer != DrivingLayers.Traffic && DrivingShake.Current.IsAlive())
            DrivingShake.Current.Jolt(contact.OtherCollider, 20f, 45f, false, Vector3.Zero);
    }

    /// <summary>Stops the wreck where it is: no speed, no spin, and no more travel along the road.</summary>
    public void StopWreck()
    {
        if (_body is null) return;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.SetFreeze(BodyFreeze.PositionZ, true);
    }

    /// <summary>Back on the road: upright in its own lane, driving, with full health.</summary>
    public void Revive()
    {
        bool pursued = GameState.PolicePursuit;
        Vector3 p = Transform.Position;
        float lane = SessionController.Current.IsAlive() && SessionController.Current.SpawnPoint is { } spawn ? spawn.Position.X : p.X;
        Transform.SetPositionAndRotation(new Vector3(lane, p.Y + ReviveLift, p.Z), Quaternion.Identity);
        SwitchDriving(true);
        if (_player.IsAlive()) _player.BackOnTheRoad();
        GameState.Wrecked = false;
        if (Dashboard.Current.IsAlive()) Dashboard.Current.Repair();
        GameState.PolicePursuit = false;
        if (_body is not null) _body.Freeze = BodyFreeze.None;
        SessionController.RunOver = false;
        Enabled = false;
        if (_grade.IsAlive())
        {
            _grade.Saturation = 1f;
            _grade.VignetteIntensity = 0f;
        }
        DrivingInput.Brake = 0f;
        if (DrivingInput.Current.IsAlive()) DrivingInput.Current.BrakeHeld = false;
        if (pursued && PursuitController.Current.IsAlive()) PursuitController.Current.EndPursuitOnRevive(Transform.Position);
        PursuitController.Current?.HidePanels();
        Crash = false;
        GameState.WreckCamera = false;
        DrivingInput.Gas = 1f;
    }

    /// <summary>The revive offer was declined or ran out: the run ends.</summary>
    public void Fail()
    {
        GameState.Busted = true;
        if (_player.IsAlive()) _player.EndRunNow();
    }

    private void SwitchDriving(bool on)
    {
        if (_player.IsAlive()) _player.Enabled = on;
        if (_controller.IsAlive()) _controller.Enabled = on;
        _engineSound?.SetActive(on);
        if (_roadMover.IsAlive()) _roadMover.Enabled = on;
        if (BoostCoins.Current.IsAlive()) BoostCoins.Current.Enabled = on;
    }

    /// <summary>The engine-sound set the camera switched on for this car.</summary>
    private static SceneObject? ActiveEngineSound()
    {
        if (!DrivingCamera.Current.IsAlive()) return null;
        foreach (SceneObject? set in DrivingCamera.Current.RaceSounds)
            if (set is not null && set.ActiveSelf) return set;
        return null;
    }
}
