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

namespace Slipstream.Game.Vehicle;

/// <summary>
/// Drives the player's car through the keys a player presses (the first key bound to each action, else its first
/// pad button): holds a lane, weaves to another now and then or
/// around a car ahead, burns nitrous, brakes now and then, and sometimes misjudges a gap and crashes. Its choices
/// come from <see cref="GameRandom"/>, so a seeded run drives the same way every time. In the guided first run it
/// takes the lessons instead: it presses what each one asks for, when it asks.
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

        _nextWeave -= FrameSeconds;
        if (PursuitController.Current?.RoadBlock is { Standing: true, Distance: > 0f and < RoadBlockRange } block)
        {
            // A police road block ahead: lane by lane to the open one the warning shows, each lane once the probe finds it clear.
            int next = _lane + Math.Sign(block.OpenLane - _lane);
            if (next != _lane && MathF.Abs(LaneX[_lane] - p.X) < 0.6f && !Blocked(LaneX[next], p, out _, out _)) _lane = next;
        }
        else if (_nextWeave <= 0f)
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

        float error = LaneX[_lane] - p.X;
        if (error > 0.3f) Hold(input, bindings, InputBindings.SteerRight, true);
        else if (error < -0.3f) Hold(input, bindings, InputBindings.SteerLeft, true);

        if (DrivingInput.Nitrous >= 0.3f && !DrivingInput.NitrousOn && GameRandom.Value < 1f / 400f) Hold(input, bindings, InputBindings.Nitro, true);
        if (_brakeLeft <= 0f && GameRandom.Value < 1f / 900f) _brakeLeft = GameRandom.Range(0.3f, 1f);
        if (_brakeLeft > 0f)
        {
            _brakeLeft -= FrameSeconds;
            Hold(input, bindings, InputBindings.Brake, true);
        }
    }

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
    {
        gap = LookAhead;
        // From the car's middle, so a car already alongside in that lane blocks it too.
        var origin = new Vector3(laneX, 0.9f, p.Z);
        int mask = TuningProperties.Shared.TrafficLayerMask | DrivingLayers.Bit(DrivingLayers.AiCar);
        if (PhysicsQuery.BoxCast(origin, new Vector3(1.1f, 0.4f, 0.2f), Vector3.UnitZ, Quaternion.Identity, LookAhead, mask, out RayHit hit))
        {
            ahead = hit.Object;
            gap = hit.Distance;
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
