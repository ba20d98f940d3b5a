using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Modes;

/// <summary>
/// The police car of a pursuit: a body pushed by forces, not steered. Every physics step it probes three boxes ahead
/// (left, centre, right), sidesteps what it finds and the road's edges, and pushes forward by how far it is behind
/// the player: hard from far away, gently close up, shedding speed on the player's bumper. It runs the escape timer,
/// takes damage when the player rams it, wrecks at low health and, once the pursuit is decided and it has dropped
/// behind, ends the pursuit and removes itself.
/// </summary>
public sealed class PursuitCar : Component
{
    /// <summary>How far a probe looks ahead.</summary>
    public const float ProbeDistance = 20f;
    /// <summary>The car keeps inside these x positions unless it is touching the player.</summary>
    public const float RoadEdgeX = HighwayLayout.RoadHalfWidth - 1.5f;
    /// <summary>Sideways push (units/s²) away from an obstacle or an edge.</summary>
    public const float SidePush = 40f;
    /// <summary>Collisions count only while the car is at most this far behind the player.</summary>
    public const float ContactGap = 4f;
    /// <summary>Once the pursuit is decided the car leaves when it is more than this far behind.</summary>
    public const float LeaveGap = 8f;
    public const float SmokeHealth = 0.3f;
    public const float WreckHealth = 0.1f;
    /// <summary>A full scrape along the fence drains the car in this many seconds.</summary>
    public const float FenceScrapeSeconds = 10f;
    /// <summary>Below this gap to the player, or while the pursuit is decided, the car just eases off.</summary>
    public const float EaseOffGap = 2f;
    public const float SlowPlayerKmh = 50f;
    /// <summary>The siren is heard fully within this distance and fades out by <see cref="SirenFar"/>.</summary>
    public const float SirenNear = 15f;
    public const float SirenFar = 160f;
    public const float SirenVolume = 0.55f;
    public const float EngineVolume = 0.35f;
    /// <summary>Real seconds from the wreck to the player's car driving through it.</summary>
    public const float WreckPassSeconds = 0.1f;

    public static PursuitCar? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public PursuitTuning Tuning { get; set; } = PursuitTuning.Shared;
    public Transform[] Wheels { get; set; } = [];
    public float WheelRadius { get; set; } = 0.34f;
    /// <summary>The health bar over the roof; its x scale shows <see cref="Health"/>.</summary>
    public Transform? HealthBar { get; set; }
    public SceneObject? Smoke { get; set; }
    public SceneObject? FrontLights { get; set; }
    public AudioSource? Engine { get; set; }
    public AudioSource? Siren { get; set; }

    /// <summary>How far the car is behind the player (negative when ahead).</summary>
    public float Gap { get; private set; }
    /// <summary>Health from 1 (intact) down; wrecked at <see cref="WreckHealth"/> or less.</summary>
    public float Health { get; private set; } = 1f;
    public float EscapeSecondsLeft { get; private set; }
    public bool Wrecked { get; private set; }
    /// <summary>Set by the chase to end the pursuit; the car removes itself once it has dropped behind.</summary>
    public bool ForceDestroy { get; set; }
    /// <summary>The car is swerving in answer to a ram.</summary>
    public bool Answering { get; private set; }
    public float TargetSideVelocity { get; private set; }

    private RigidBody? _body;
    private BoxCollider? _box;
    private Transform? _player;
    private RigidBody? _playerBody;
    private float _wheelTurn;
    private float _answerTime;
    private float _answerStep;
    private float _fenceSeconds = FenceScrapeSeconds;
    private bool _touchingPlayer;
    private int _probeLayer;
    private RayHit _hit;
    private int _probeMask;
    private float _playerX;
    private bool _hasPlayerX;
    private float _playerSideways;
    /// <summary>When (real time) the player's car starts to drive through the wreck; NaN when no wreck waits for it.</summary>
    private double _wreckPassAt = double.NaN;

    protected override void OnEnabled() => Current = this;

    protected override void OnDisabled()
    {
        _wreckPassAt = double.NaN;
        if (Current == this) Current = null;
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame()
    {
        _body = GetComponent<RigidBody>();
        _box = GetComponent<BoxCollider>();
        _probeMask = DrivingLayers.Bit(DrivingLayers.Traffic) | DrivingLayers.Bit(DrivingLayers.Fence) | DrivingLayers.Bit(DrivingLayers.SideWall)
            | DrivingLayers.Bit(DrivingLayers.PlayerCar);
        HiddenObjects.MakeReady(Smoke); // made with the car, not at the hit that sets it smoking
        Begin();
    }

    /// <summary>
    /// Puts the car, intact and with a full escape timer, at <paramref name="at"/> moving forward at
    /// <paramref name="speed"/> and shows it: the chase keeps one car for the whole run and sends it out for every
    /// pursuit, so each starts as the first did.
    /// </summary>
    public void Chase(Vector3 at, float speed)
    {
        Transform.Position = at;
        Transform.Rotation = Quaternion.Identity;
        RigidBody? body = _body ?? GetComponent<RigidBody>();
        if (body is not null)
        {
            body.Freeze = BodyFreeze.PositionY | BodyFreeze.Rotation;
            body.UseGravity = false;
            body.Drag = 0f;
            body.AngularVelocity = Vector3.Zero;
            body.Velocity = new Vector3(0f, 0f, speed);
        }
        SetLayer(Object, DrivingLayers.AiCar);
        if (HealthBar is not null)
        {
            HealthBar.Object.SetActive(true);
            HealthBar.LocalScale = new Vector3(1f, HealthBar.LocalScale.Y, HealthBar.LocalScale.Z);
        }
        if (Smoke is not null)
        {
            Smoke.SetActive(false);
            Smoke.GetComponent<ParticleSystem>()?.Clear();
        }
        Engine?.Stop();
        Gap = 0f;
        ForceDestroy = false;
        _wreckPassAt = double.NaN;
        EndAnswer();
        _wheelTurn = 0f;
        for (int i = 0; i < Wheels.Length; i++) Wheels[i].LocalEulerAngles = Vector3.Zero;
        _fenceSeconds = FenceScrapeSeconds;
        _touchingPlayer = false;
        _probeLayer = 0;
        _hit = default;
        _hasPlayerX = false;
        _playerX = 0f;
        _playerSideways = 0f;
        Object.SetActive(true);
        // A car shown for the first time starts from its first frame; one sent out again starts here.
        if (_body is not null) Begin();
    }

    /// <summary>What every pursuit starts with: the player to chase, full health, the escape timer, the siren on.</summary>
    private void Begin()
    {
        if (PlayerCar.Current is { } car)
        {
            _player = car.Transform;
            _playerBody = car.Body;
        }
        GameState.PoliceWon = false;
        Wrecked = false;
        Health = 1f;
        FrontLights?.SetActive(HighwayLayout.IsNight(GameState.Environment));
        Layers.SetCollision(DrivingLayers.PlayerCar, DrivingLayers.WreckedPursuit, true);
        Layers.SetCollision(DrivingLayers.PlayerCarWheels, DrivingLayers.WreckedPursuit, true);
        EscapeSecondsLeft = Profile.GetFloat(ProfileKeys.PoliceTimer, PursuitDifficulty.StartTimer);
        if (Siren is not null)
        {
            Siren.Volume = 0f;
            Siren.Play();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null) return;
        float step = Clock.PhysicsStep;
        Vector3 v = _body.Velocity;
        _wheelTurn = MathX.Repeat(_wheelTurn + v.Length() * step * 360f / (2f * MathF.PI * WheelRadius), 360f);
        for (int i = 0; i < Wheels.Length; i++) Wheels[i].LocalEulerAngles = new Vector3(_wheelTurn, 0f, 0f);
        if (!SessionController.RunStarted) return;
        if (!Wrecked) Drive(step);
        if (_player.IsAlive())
        {
            Vector3 at = _player.Position;
            Gap = at.Z - Transform.Position.Z;
            if (_hasPlayerX && step > 0f) _playerSideways = (at.X - _playerX) / step;
            _playerX = at.X;
            _hasPlayerX = true;
        }
    }

    private void Drive(float step)
    {
        bool left = Probe(-1), centre = Probe(0), right = Probe(1);
        float x = Transform.Position.X;
        if ((left && _probeLayer == DrivingLayers.Fence || x < -RoadEdgeX) && !right && !_touchingPlayer)
        {
            Sideways(1f);
            return;
        }
        if ((right && _probeLayer == DrivingLayers.Fence || x > RoadEdgeX) && !left && !_touchingPlayer)
        {
            Sideways(-1f);
            return;
        }
        if (centre)
        {
            if (!left) Sideways(-1f);
            else if (!right) Sideways(1f);
            else
            {
                _body!.Drag = Tuning.BoxedInDrag;
                Sideways(0f);
            }
            return;
        }

        Vector3 v = _body!.Velocity;
        if (Answering)
        {
            _answerTime += step * 10f;
            _answerStep = _answerTime * _answerTime * 200f * step;
            v.X = MathX.MoveTowards(v.X, TargetSideVelocity, _answerStep);
            if (_answerTime >= 1f) EndAnswer();
        }
        else v.X = MathX.Lerp(v.X, TargetSideVelocity, step * 5f);
        _body.Velocity = v;
        Forward();
    }

    /// <summary>The forward push from the gap behind the player; the first rule that applies wins.</summary>
    private void Forward()
    {
        RigidBody body = _body!;
        PursuitTuning t = Tuning;
        float d = Gap, v = body.Velocity.Z;
        // Once the pursuit is decided the car only eases off, wherever it is, so that it drops behind and leaves.
        bool decided = GameState.PoliceWon || GameState.Busted;
        if (decided || GameState.Speed < SlowPlayerKmh && d < EaseOffGap)
        {
            if (v > 2f) Shed(0.2f);
            return;
        }
        body.Drag = 0f;
        if (d >= t.CatchUpGap && v < t.FarTopSpeed) body.AddForce(Vector3.UnitZ * (t.FullPower * d / t.FarPowerDivider), ForceKind.Acceleration);
        else if (d < 20f && d > t.CatchUpGap && v < t.TopSpeed) body.AddForce(Vector3.UnitZ * t.FullPower, ForceKind.Acceleration);
        else if (d < t.CatchUpGap && d > t.NormalPowerGap && v < t.TopSpeed) body.AddForce(Vector3.UnitZ * t.NormalPower, ForceKind.Acceleration);
        else if (d <= t.SlowDownGap && v > t.TopSpeed) { if (v > t.MinSpeed) Shed(SpeedShare(v) * 0.95f + 0.05f); }
        else if (d < t.SlowDownGap && v > 15f) Shed(SpeedShare(v) * 0.35f + 0.05f);
        else body.AddForce(Vector3.UnitZ, ForceKind.Force);
    }

    private float SpeedShare(float v) => Tuning.TopSpeed > 0f ? v / Tuning.TopSpeed : 1f;

    private void Shed(float amount)
    {
        Vector3 v = _body!.Velocity;
        v.Z -= amount;
        _body.Velocity = v;
    }

    /// <summary>
    /// Pushes the car sideways while it is slower than the sideways top speed in that direction (both ways the same:
    /// the limit is on the speed towards the push, so neither way runs away).
    /// </summary>
    private void Sideways(float direction)
    {
        if (_body is null || direction == 0f) return;
        if (_body.Velocity.X * direction < Tuning.SidewaysTopSpeed)
            _body.AddForce(Vector3.UnitX * (direction * SidePush), ForceKind.Acceleration);
    }

    private bool Probe(int side)
    {
        if (_box is null) return false;
        Vector3 centre = _box.WorldCenter + new Vector3(side * HighwayLayout.LaneWidth, 0f, 0f);
        if (!PhysicsQuery.BoxCast(centre, _box.WorldHalfExtents, Vector3.UnitZ, Quaternion.Identity, ProbeDistance, _probeMask, out _hit, false, _body, Object))
            return false;
        _probeLayer = _hit.Object?.Layer ?? -1;
        return true;
    }

    private void EndAnswer()
    {
        Answering = false;
        _answerStep = 0f;
        _answerTime = 0f;
        TargetSideVelocity = 0f;
    }

    protected override void OnFrame()
    {
        if (Clock.RealTime >= _wreckPassAt)
        {
            _wreckPassAt = double.NaN;
            Layers.SetCollision(DrivingLayers.PlayerCar, DrivingLayers.WreckedPursuit, false);
            Layers.SetCollision(DrivingLayers.PlayerCarWheels, DrivingLayers.WreckedPursuit, false);
        }
        float dt = Clock.FrameTime;
        float forward = _body?.Velocity.Z ?? 0f;
        if (Engine is not null)
        {
            bool run = forward > 10f && Clock.TimeScale > 0f && !Wrecked;
            if (run && !Engine.IsPlaying) Engine.Play();
            else if (!run && Engine.IsPlaying) Engine.Stop();
            Engine.Volume = EngineVolume * Audibility();
        }
        if (Siren is not null) Siren.Volume = Wrecked ? 0f : SirenVolume * Audibility();
        if (HealthBar is not null && HealthBar.LocalScale.X > 0f)
        {
            Vector3 s = HealthBar.LocalScale;
            HealthBar.LocalScale = new Vector3(MathX.Lerp(s.X, Health, dt * 5f), s.Y, s.Z);
        }

        if (GameState.PolicePursuit && dt > 0f)
        {
            EscapeSecondsLeft -= dt;
            if (EscapeSecondsLeft <= 0f && !GameState.PoliceWon)
            {
                GameState.PoliceWon = true;
                TrafficPool.Current?.ClearRoad();
            }
        }
        bool over = GameState.PoliceWon || ForceDestroy || GameState.Busted || GameState.CanRevive || Wrecked;
        // A bust waits for its slow motion: leaving ends the chase music, which takes the busted banner down.
        bool bustShowing = PursuitController.Current is { InSlowMotion: true };
        if (over && Gap > LeaveGap && !bustShowing) Leave();
    }

    /// <summary>How loud the car sounds where the camera is (1 close by, 0 far away).</summary>
    private float Audibility()
    {
        if (Camera.Main is not { } cam) return 1f;
        float d = Vector3.Distance(cam.Transform.Position, Transform.Position);
        return 1f - MathX.InverseLerp(SirenNear, SirenFar, d);
    }

    /// <summary>The car drops out of sight and waits, hidden, for the next pursuit.</summary>
    private void Leave()
    {
        if (PursuitController.Current is { } chase) chase.PursuitCarLeft(GameState.PoliceWon);
        Object.SetActive(false);
    }

    protected override void OnContactEnter(Contact contact)
    {
        if (Gap > ContactGap || Wrecked) return;
        AudioManager.Play(static a => a.DoorHit);
        SceneObject other = contact.Other;
        bool byPlayer = other.CompareTag(Tags.Player);
        if (byPlayer && _playerBody is not null) _playerBody.Transform.Rotation = Quaternion.Identity;
        // The fence wears the car down while it scrapes along (below), not at the first touch.
        if (other.Layer == DrivingLayers.Fence) return;
        float step = Math.Max(Clock.PhysicsStep, Clock.MinimumPhysicsStep);
        float degrees = PursuitRam.AngleToForward(contact.Normal);
        // The player's car crosses lanes by being moved, not by its velocity, so its sideways speed is read from where
        // it goes; the impact is what stopping the closing speed takes in one step (the solver's own impulse is not
        // known yet at the first touch).
        float sideways = byPlayer ? _playerSideways : 0f;
        float closing = MathF.Abs(Vector3.Dot(contact.RelativeVelocity, contact.Normal));
        if (byPlayer) closing = MathF.Max(closing, MathF.Abs(sideways * contact.Normal.X));
        float impact = MathF.Max(contact.Impulse.Length(), PursuitRam.SharedMass(_body?.Mass ?? 0f, contact.OtherBody?.Mass ?? 0f) * closing) / step;
        RamOutcome ram = PursuitRam.Judge(Tuning.Rams, degrees, impact, byPlayer, other.Layer == DrivingLayers.Traffic, sideways, contact.Normal.X);
        if ((ram.Answer || ram.Damage > 0f) && Log.MinimumLevel <= LogLevel.Info)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"police: hit by {other.Name} at {degrees:F0} degrees, {impact:F0} N: damage {ram.Damage}"));
        Take(ram, contact.OtherCollider);
    }

    /// <summary>Applies one judged hit: the push, the damage, the swerve, the shake, smoke and the wreck.</summary>
    private void Take(RamOutcome ram, Collider? other)
    {
        if (ram.ForwardImpulse > 0f) _body?.AddForce(Vector3.UnitZ * ram.ForwardImpulse, ForceKind.Impulse);
        if (ram.Answer)
        {
            Answering = true;
            _answerTime = 0f;
            float swerve = ram.SideVelocity;
            if (ram.ForwardImpulse > 0f) swerve = GameRandom.Value < 0.5f ? -swerve : swerve;
            TargetSideVelocity = swerve;
        }
        if (ram.Damage > 0f) Health -= ram.Damage;
        if (ram.Shake && DrivingShake.Current.IsAlive() && other is not null)
            DrivingShake.Current.Jolt(other, 1f, 1f, true, _playerBody?.Velocity ?? Vector3.Zero);
        if (Health <= SmokeHealth && Smoke is not null && !Smoke.ActiveSelf) Smoke.SetActive(true);
        if (Health <= WreckHealth && !Wrecked)
        {
            AudioManager.Play(static a => a.Crash);
            Wrecked = true;
            WreckThrow();
        }
    }

    protected override void OnContactStay(Contact contact)
    {
        if (Gap > ContactGap) return;
        if (contact.Other.CompareTag(Tags.Player))
        {
            _touchingPlayer = true;
            if (_playerBody is not null) _playerBody.Transform.Rotation = Quaternion.Identity;
        }
        if (contact.Other.Layer == DrivingLayers.Fence)
        {
            _fenceSeconds = Math.Max(0f, _fenceSeconds - Clock.PhysicsStep);
            Health = _fenceSeconds / FenceScrapeSeconds;
        }
    }

    protected override void OnContactExit(Contact contact) => _touchingPlayer = false;

    /// <summary>
    /// The wreck counts as an escape: the car tumbles off and, a tenth of a second later, the player drives through what
    /// is left.
    /// </summary>
    private void WreckThrow()
    {
        GameState.PoliceWon = true;
        if (_body is not null)
        {
            _body.Freeze = BodyFreeze.None;
            _body.UseGravity = true;
            float speed = Math.Max(GameState.Speed, 30f);
            _body.AddForce(Vector3.UnitZ * (100f * speed), ForceKind.Impulse);
            _body.AddTorque(Vector3.UnitY * (200f * speed), ForceKind.Impulse);
        }
        SetLayer(Object, DrivingLayers.WreckedPursuit);
        HealthBar?.Object.SetActive(false);
        _wreckPassAt = Clock.RealTime + WreckPassSeconds;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        for (int i = 0; i < o.Transform.ChildCount; i++) SetLayer(o.Transform.GetChild(i).Object, layer);
    }

    /// <summary>The pause menu stops the siren and starts it again on resume.</summary>
    public void SirenOn(bool on)
    {
        if (Siren is null) return;
        if (on && !Siren.IsPlaying) Siren.Play();
        else if (!on) Siren.Stop();
    }
}
