using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Modes;
using Slipstream.Game.Session;
using Slipstream.Game.World;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Vehicle;

/// <summary>
/// Drives the player's car through the keys a player presses (the first key bound to each action, else its first
/// pad button): holds a lane, weaves to another now and then or
/// around a car ahead, burns nitrous, brakes now and then, and sometimes misjudges a gap and crashes. Its choices
/// come from <see cref="GameRandom"/>, so a seeded run drives the same way every time. In the guided first run it
/// takes the lessons instead: it presses what each one asks for, when it asks. With the police gate coming up or a
/// pursuit on, it drives as a chased player does (see <see cref="DriveChased"/>).
/// </summary>
public sealed class Autopilot
{
    public const float FrameSeconds = 1f / 60f;
    public const float LookAhead = 45f;
    /// <summary>Chance that a car ahead is not avoided (the run then usually crashes).</summary>
    public const float RecklessChance = 0.08f;
    /// <summary>A road block this close ahead sends the car to its open lane.</summary>
    public const float RoadBlockRange = 350f;

    private static readonly float[] LaneX = HighwayLayout.LaneX;

    private int _lane = -1;
    private float _nextWeave = 3f;
    private float _brakeLeft;
    private float _clock;
    private float _ignoreUntil;
    private SceneObject? _judged;
    /// <summary>The lane a lesson sent the car to, until it is there (-1: none).</summary>
    private int _lessonLane = -1;
    private bool _braked;
    private float _askedSince = -1f;
    private const float LessonBrakeSeconds = 0.8f;
    /// <summary>Units a second above which a car ahead counts as driving, not standing in the way.</summary>
    private const float KeepsPaceAbove = 5f;
    /// <summary>With every lane blocked it brakes only once the car ahead is this close; until then a lane may open.</summary>
    private const float BrakeGap = 20f;
    /// <summary>A player reads the prompt before pressing.</summary>
    private const float LessonReactionSeconds = 0.6f;
    /// <summary>How far the car drifts on across the road after the steer key is let go.</summary>
    private const float LessonDrift = 1.8f;
    /// <summary>Within this distance of the police gate the autopilot starts to drive as a chased player.</summary>
    private const float GateApproach = 600f;
    /// <summary>Chased, it looks this many seconds of its own travel ahead in its own lanes.</summary>
    private const float ChasedLookAheadSeconds = 1.2f;
    /// <summary>Chased, an oncoming lane must be clear for this many seconds of closing speed.</summary>
    private const float OncomingClearSeconds = 1.2f;
    /// <summary>A guess at the speed of oncoming traffic (units a second), for how far an oncoming lane must be clear.</summary>
    private const float OncomingSpeed = 40f;
    /// <summary>Deceleration of the brake, units/s² (for when to start braking behind a slower car).</summary>
    private const float BrakeDeceleration = 19f;
    /// <summary>Chased, it brakes behind traffic only while this far above the chase speed (km/h).</summary>
    private const float ChaseSpeedMargin = 5f;
    /// <summary>About a car's length: how far back a lane must be clear before the autopilot moves into it, chased.</summary>
    private const float CarLength = 5f;

    /// <summary>Fills this frame's keys (call before the frame runs).</summary>
    public void Drive(long frame, InputState input)
    {
        InputBindings bindings = Controls.Bindings;
        Release(input, bindings);
        PlayerCar? player = PlayerCar.Current;
        if (!player.IsAlive() || !SessionController.RunStarted || SessionController.RunOver) return;
        _clock += FrameSeconds;
        Vector3 p = player.Transform.Position;
        if (GuidedLesson.Current is { } lesson && lesson.IsAlive())
        {
            TakeLesson(lesson, p.X, input, bindings);
            return;
        }
        if (_lane < 0) _lane = Nearest(p.X);

        // A police road block ahead: lane by lane to the open one the warning shows, each lane once the probe finds it
        // clear; chased or not, the open lane comes first.
        bool roadBlock = PursuitController.Current?.RoadBlock is { Standing: true, Distance: > 0f and < RoadBlockRange };
        if (roadBlock)
        {
            int open = PursuitController.Current!.RoadBlock!.OpenLane;
            int next = _lane + Math.Sign(open - _lane);
            if (next != _lane && MathF.Abs(LaneX[_lane] - p.X) < 0.6f && !Blocked(LaneX[next], p, out _, out _)) _lane = next;
        }

        float chaseSpeed = ChaseSpeedKmh();
        if (chaseSpeed > 0f)
        {
            if (!roadBlock) DriveChased(p, chaseSpeed);
            Steer(p.X, input, bindings);
            if (_brakeLeft > 0f)
            {
                _brakeLeft -= FrameSeconds;
                Hold(input, bindings, InputBindings.Brake, true);
            }
            return;
        }

        _nextWeave -= FrameSeconds;
        if (!roadBlock && _nextWeave <= 0f)
        {
            _lane = Math.Clamp(_lane + (GameRandom.Value < 0.5f ? -1 : 1), 0, LaneX.Length - 1);
            _nextWeave = GameRandom.Range(2.5f, 7f);
        }

        if (Blocked(LaneX[_lane], p, out SceneObject? ahead, out float gap) && _clock >= _ignoreUntil)
        {
            if (ahead != _judged)
            {
                _judged = ahead;
                if (GameRandom.Value < RecklessChance) _ignoreUntil = _clock + 3f;
            }
            if (_clock >= _ignoreUntil)
            {
                int best = -1;
                for (int d = 1; d < LaneX.Length && best < 0; d++)
                {
                    if (_lane - d >= 0 && !Blocked(LaneX[_lane - d], p, out _, out _)) best = _lane - d;
                    else if (_lane + d < LaneX.Length && !Blocked(LaneX[_lane + d], p, out _, out _)) best = _lane + d;
                }
                if (best >= 0) _lane = best;
                else if (gap < BrakeGap && !KeepsPace(ahead)) _brakeLeft = 0.8f;
            }
        }

        Steer(p.X, input, bindings);

        if (DrivingInput.Nitrous >= 0.3f && !DrivingInput.NitrousOn && GameRandom.Value < 1f / 400f) Hold(input, bindings, InputBindings.Nitro, true);
        if (_brakeLeft <= 0f && GameRandom.Value < 1f / 900f) _brakeLeft = GameRandom.Range(0.3f, 1f);
        if (_brakeLeft > 0f)
        {
            _brakeLeft -= FrameSeconds;
            Hold(input, bindings, InputBindings.Brake, true);
        }
    }

    private void Steer(float x, InputState input, InputBindings bindings)
    {
        float error = LaneX[_lane] - x;
        if (error > 0.3f) Hold(input, bindings, InputBindings.SteerRight, true);
        else if (error < -0.3f) Hold(input, bindings, InputBindings.SteerLeft, true);
    }

    /// <summary>
    /// The chase speed (km/h) while the police matter to this run: a pursuit under way, or the gate close ahead, which
    /// only a fast car sets off. 0 otherwise.
    /// </summary>
    private static float ChaseSpeedKmh()
    {
        if (GameState.GameMode != GameModes.Endless || PursuitController.Current is not { } gate || !gate.IsAlive() || !gate.Enabled) return 0f;
        bool chased = GameState.PolicePursuit && !GameState.Busted && !GameState.PoliceWon;
        bool approaching = !GameState.PolicePursuit && gate.Distance > 0f && gate.Distance < GateApproach;
        return chased || approaching ? gate.Tuning.ChaseSpeedKmh : 0f;
    }

    /// <summary>
    /// Driving with the police after it, as a decent player does: no weaving for its own sake, no needless braking and
    /// no misjudged gaps. It keeps to its own side of the road (back there first from an oncoming lane), looks further
    /// ahead the faster it goes, moves only to the lane next to it and only when that is clear from a car's length
    /// behind, and overtakes what is slower, the police car too when it pulls in front to block. With both own lanes
    /// taken it follows the car ahead at that car's speed rather than hit it, but never brakes down to the chase
    /// speed, nor for the police car, nor for an oncoming car (it swerves from that, if it can).
    /// </summary>
    private void DriveChased(Vector3 p, float chaseSpeedKmh)
    {
        float speed = PlayerCar.Current?.Body?.Velocity.Z ?? 0f;
        bool blocked = Blocked(LaneX[_lane], p, Reach(_lane, speed), 0f, out SceneObject? ahead, out float gap);
        bool ownSide = LaneX[_lane] > 0f;
        if (!blocked && ownSide) return;
        int towards = ownSide ? OtherOwnLane(_lane) : _lane + 1;
        if (Better(towards, p, speed, blocked, gap))
        {
            _lane = towards;
            return;
        }
        if (!ownSide)
        {
            if (blocked && _lane > 0 && Better(_lane - 1, p, speed, blocked, gap)) _lane--;
            return;
        }
        if (ahead is null || ahead.Layer == DrivingLayers.AiCar || GameState.Speed < chaseSpeedKmh + ChaseSpeedMargin) return;
        float closing = speed - ForwardSpeed(ahead);
        if (closing > 0f && gap < BrakeGap + closing * closing / (2f * BrakeDeceleration)) _brakeLeft = FrameSeconds;
    }

    /// <summary>How fast a car ahead drives along the road, units a second (a traffic car moves itself, not its body).</summary>
    private static float ForwardSpeed(SceneObject car)
        => car.GetComponent<TrafficCar>() is { } traffic ? traffic.Speed * traffic.Transform.Forward.Z
            : car.GetComponent<RigidBody>()?.Velocity.Z ?? 0f;

    /// <summary>The other lane of the own side of the road.</summary>
    private static int OtherOwnLane(int lane)
    {
        for (int i = 0; i < LaneX.Length; i++)
            if (i != lane && LaneX[i] > 0f && Math.Abs(i - lane) == 1) return i;
        return lane;
    }

    /// <summary>
    /// Whether the autopilot, chased, moves into <paramref name="lane"/>: it is clear from a car's length behind to its
    /// reach, or, with the own lane blocked <paramref name="gap"/> ahead, its first car is clearly further away.
    /// </summary>
    private static bool Better(int lane, Vector3 p, float speed, bool blocked, float gap)
    {
        if (lane < 0 || lane >= LaneX.Length) return false;
        if (!Blocked(LaneX[lane], p, Reach(lane, speed), CarLength, out _, out float there)) return true;
        return blocked && there > CarLength && there > gap + 2f * CarLength;
    }

    /// <summary>How far ahead a lane must be clear, chased: a second or so of travel, more against oncoming traffic.</summary>
    private static float Reach(int lane, float speed)
        => LaneX[lane] > 0f
            ? MathF.Max(LookAhead, speed * ChasedLookAheadSeconds)
            : MathF.Max(LookAhead, (speed + OncomingSpeed) * OncomingClearSeconds);

    /// <summary>
    /// The guided lesson, as a player takes it: nothing until a lesson asks, then its keys: across to the next lane
    /// and let go there, the brake held for a moment, one tap of the nitrous.
    /// </summary>
    private void TakeLesson(GuidedLesson lesson, float x, InputState input, InputBindings bindings)
    {
        if (!lesson.Asking) _askedSince = -1f;
        else if (_askedSince < 0f) _askedSince = _clock;
        if (lesson.Asking && !lesson.SkipOffered && _clock - _askedSince >= LessonReactionSeconds)
        {
            switch (lesson.Lesson)
            {
                case GuidedLesson.Step.Right: _lessonLane = 3; break;
                case GuidedLesson.Step.Left: _lessonLane = 2; break;
                case GuidedLesson.Step.Brake when !_braked:
                    _braked = true;
                    _brakeLeft = LessonBrakeSeconds;
                    break;
                case GuidedLesson.Step.Boost when !DrivingInput.NitrousOn:
                    Hold(input, bindings, InputBindings.Nitro, true);
                    break;
            }
        }
        if (_lessonLane >= 0)
        {
            float error = LaneX[_lessonLane] - x;
            if (MathF.Abs(error) < LessonDrift) _lessonLane = -1;
            else Hold(input, bindings, error > 0f ? InputBindings.SteerRight : InputBindings.SteerLeft, true);
        }
        if (_brakeLeft > 0f)
        {
            _brakeLeft -= FrameSeconds;
            Hold(input, bindings, InputBindings.Brake, true);
        }
    }

    private static bool Blocked(float laneX, Vector3 p, out SceneObject? ahead, out float gap)
        => Blocked(laneX, p, LookAhead, 0f, out ahead, out gap);

    /// <summary>Whether a car is in the lane within <paramref name="reach"/> ahead of the car's middle (and <paramref name="behind"/> back from it).</summary>
    private static bool Blocked(float laneX, Vector3 p, float reach, float behind, out SceneObject? ahead, out float gap)
    {
        gap = reach;
        // From the car's middle, so a car already alongside in that lane blocks it too.
        var origin = new Vector3(laneX, 0.9f, p.Z - behind);
        int mask = TuningProperties.Shared.TrafficLayerMask | DrivingLayers.Bit(DrivingLayers.AiCar);
        if (PhysicsQuery.BoxCast(origin, new Vector3(1.1f, 0.4f, 0.2f), Vector3.UnitZ, Quaternion.Identity, reach + behind, mask, out RayHit hit))
        {
            ahead = hit.Object;
            gap = hit.Distance - behind;
            return true;
        }
        ahead = null;
        return false;
    }

    /// <summary>A car ahead that keeps pace (a race opponent) is no reason to brake: the autopilot sits in its slipstream.</summary>
    private static bool KeepsPace(SceneObject? ahead)
        => ahead?.GetComponent<RigidBody>() is { } car && PlayerCar.Current?.Body is { } own
            && car.Velocity.Z > KeepsPaceAbove && car.Velocity.Z >= own.Velocity.Z * 0.8f;

    private static int Nearest(float x)
    {
        int best = 0;
        for (int i = 1; i < LaneX.Length; i++)
            if (MathF.Abs(LaneX[i] - x) < MathF.Abs(LaneX[best] - x)) best = i;
        return best;
    }

    private static void Release(InputState input, InputBindings bindings)
    {
        Hold(input, bindings, InputBindings.SteerLeft, false);
        Hold(input, bindings, InputBindings.SteerRight, false);
        Hold(input, bindings, InputBindings.Brake, false);
        Hold(input, bindings, InputBindings.Nitro, false);
    }

    private static void Hold(InputState input, InputBindings bindings, string action, bool down)
    {
        IReadOnlyList<Key> keys = bindings.KeysOf(action);
        if (keys.Count > 0) { input.SetKey(keys[0], down); return; }
        IReadOnlyList<PadButton> buttons = bindings.ButtonsOf(action);
        if (buttons.Count > 0) input.SetPadButton(buttons[0], down);
    }
}
