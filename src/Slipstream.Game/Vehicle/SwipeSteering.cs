/*
 * Turns finger movement into the held steering, brake and nitrous flags of DrivingInput. OnFrame
 * records where each new finger lands, and OnPhysicsStep compares the current pointers with those
 * records and acts on their phase. Only the finger with the oldest record steers, while any
 * recorded finger can swipe. Records move between the active list and a spare stack, so they are
 * reused rather than created for each touch.
 */
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Vehicle;

/// <summary>
/// Swipe steering on the full-screen swipe panel: holding a finger left or right of the middle steers that way, an
/// upward swipe fires nitrous, a downward swipe holds the brake until that finger lifts. Positions are in pixels
/// with y up (the pointer's window y is flipped).
/// </summary>
public sealed class SwipeSteering : Component
{
    /// <summary>A vertical move must exceed this many pixels to count as a swipe.</summary>
    public const float SwipePixels = 50f;

    private readonly List<SwipeTouch> _touches = new();
    private Vector2 _travel;
    /// <summary>
    /// Vertical travel of the last swipe, positive for downward. Beyond the range 0 to 10 it stops
    /// a moving finger from steering until it is zeroed again.
    /// </summary>
    private float _swipe;
    private Pointer _pointer;
    /// <summary>
    /// Time left in which a steering drag may still turn into a swipe. Moving steers it down from
    /// 0.1, and lifting the first finger restores it.
    /// </summary>
    private float _steerTimer = 0.1f;
    private SwipeTouch? _touch;

    private readonly Stack<SwipeTouch> _spare = new();

    protected override void OnFrame()
    {
        InputState input = Controls.State;
        for (int i = 0; i < input.PointerCount; i++)
        {
            Pointer p = input.GetPointer(i);
            if (p.Phase != PointerPhase.Began) continue;
            // A reused record still holds its old values, so all three are set again before it
            // joins the list.
            SwipeTouch r = _spare.Count > 0 ? _spare.Pop() : new SwipeTouch();
            r.Start = Flip(input, p.Position);
            r.FingerId = p.FingerId;
            r.HoldsBrake = false;
            _touches.Add(r);
        }
    }

    protected override void OnPhysicsStep()
    {
        InputState input = Controls.State;
        // With no finger to follow, steering is released and leftover records are dropped, so an
        // old one cannot pass for the first finger later.
        if (_touches.Count == 0 || input.PointerCount == 0)
        {
            ReleaseSteering();
            _swipe = 0f;
            ClearRecords();
            return;
        }
        for (int i = 0; i < input.PointerCount; i++)
        {
            _pointer = input.GetPointer(i);
            _touch = Find(_pointer.FingerId);
            Vector2 pos = Flip(input, _pointer.Position);
            // Worked out before a lifted finger's record is removed, since the removal makes the
            // next record the first.
            bool firstIsMine = _touches.Count > 0 && _touches[0].FingerId == _pointer.FingerId;
            switch (_pointer.Phase)
            {
                case PointerPhase.Stationary:
                    // A resting finger sets the direction only until a drag has used up part of
                    // the timer; after that the flags simply stay as they were.
                    if (firstIsMine && _steerTimer >= 0.1f) SteerBySide(input, pos);
                    break;
                case PointerPhase.Moved:
                    if (_touch is null) break;
                    _travel = _touch.Start - pos;
                    if (MathF.Abs(_travel.Y) > SwipePixels && _steerTimer > 0f)
                    {
                        // Start minus current, with y up: from 300 to 360 gives -60 and fires
                        // nitrous, from 300 to 240 gives 60 and brakes.
                        _swipe = _touch.Start.Y - pos.Y;
                        if (_swipe < 0f)
                        {
                            DrivingInput.NitrousOn = true;
                            if (DrivingInput.Current.IsAlive()) DrivingInput.Current.BrakeHeld = false;
                        }
                        else
                        {
                            if (DrivingInput.Current.IsAlive()) DrivingInput.Current.BrakeHeld = true;
                            _touch.HoldsBrake = true;
                        }
                        ReleaseSteering();
                    }
                    else if (_swipe >= 0f && _swipe <= 10f && firstIsMine)
                    {
                        SteerBySide(input, pos);
                        _steerTimer -= Clock.FrameTime;
                    }
                    break;
                case PointerPhase.Ended:
                case PointerPhase.Canceled:
                    if (_touch is not null)
                    {
                        // Only the finger that swiped down releases the brake, so lifting another
                        // one leaves it held.
                        if (_touch.HoldsBrake && DrivingInput.Current.IsAlive()) DrivingInput.Current.BrakeHeld = false;
                        if (firstIsMine) _steerTimer = 0.1f;
                        _touches.Remove(_touch);
                        _spare.Push(_touch);
                        _touch = null;
                    }
                    _swipe = 0f;
                    // Lifting any finger releases the steering; a first finger still down sets it
                    // again when a later step handles it.
                    ReleaseSteering();
                    break;
            }
        }
    }

    /// <summary>
    /// Sets one side and clears the other, so both are not held at once. On a screen 1080 wide, x =
    /// 400 steers left and 700 right; exactly 540, or braking, steers neither way.
    /// </summary>
    private void SteerBySide(InputState input, Vector2 pos)
    {
        float middle = input.ScreenSize.X * 0.5f;
        if (DrivingInput.Braking || pos.X == middle)
        {
            ReleaseSteering();
            _swipe = 0f;
        }
        else if (pos.X < middle) { DrivingInput.LeftHeld = true; DrivingInput.RightHeld = false; }
        else { DrivingInput.RightHeld = true; DrivingInput.LeftHeld = false; }
    }

    public void ReleaseSteering()
    {
        DrivingInput.LeftHeld = false;
        DrivingInput.RightHeld = false;
    }

    /// <summary>
    /// Returns null for a finger whose landing was not recorded; the caller then ignores its
    /// movement.
    /// </summary>
    private SwipeTouch? Find(int finger)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].FingerId == finger) return _touches[i];
        return null;
    }

    private void ClearRecords()
    {
        for (int i = 0; i < _touches.Count; i++) _spare.Push(_touches[i]);
        _touches.Clear();
    }

    private static Vector2 Flip(InputState input, Vector2 p) => new(p.X, input.ScreenSize.Y - p.Y);
}
