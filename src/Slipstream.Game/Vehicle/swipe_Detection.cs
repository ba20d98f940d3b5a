/*
 * Reads the pointers and sets the steering, brake and nitrous flags of MyInputManager, which
 * PlayerHandler reads or clears in its nitrous and barrier steps. New fingers are noted in
 * OnFrame; the phases that follow are handled in OnPhysicsStep, which measures each finger against
 * the point where it landed. The first entry in the list is the steering finger, and when it lifts
 * the next one takes over. Finished entries wait on a stack for reuse.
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
public sealed class swipe_Detection : Component
{
    /// <summary>A vertical move must exceed this many pixels to count as a swipe.</summary>
    public const float SwipePixels = 50f;

    private readonly List<For_first_touch> first_touch_array = new();
    private Vector2 touch_distance;
    /// <summary>
    /// Zero while no swipe is in force. A swipe stores more than 50 or less than -50 here, which
    /// shuts off steering by a moving finger until it returns to zero.
    /// </summary>
    private float swipe_direction;
    private Pointer my_touch;
    /// <summary>
    /// Falls while the first finger steers by dragging. At zero or below, vertical movement no
    /// longer counts as a swipe, so a long steering drag cannot set off the brake or nitrous by
    /// accident.
    /// </summary>
    private float timer = 0.1f;
    private For_first_touch? t;

    private readonly Stack<For_first_touch> _spare = new();

    protected override void OnFrame()
    {
        InputState input = Runtime.Current.Input;
        for (int i = 0; i < input.PointerCount; i++)
        {
            Pointer p = input.GetPointer(i);
            if (p.Phase != PointerPhase.Began) continue;
            // Takes an entry from the stack before making a new one. The lines below overwrite the
            // start point, finger and brake mark left by its last use.
            For_first_touch r = _spare.Count > 0 ? _spare.Pop() : new For_first_touch();
            r.first_touch = Flip(input, p.Position);
            r.finger_id = p.FingerId;
            r.brake_id = false;
            first_touch_array.Add(r);
        }
    }

    protected override void OnPhysicsStep()
    {
        InputState input = Runtime.Current.Input;
        // Both conditions matter: entries without pointers are left over from fingers already
        // gone, and pointers without entries have no start point to measure from.
        if (first_touch_array.Count == 0 || input.PointerCount == 0)
        {
            set_left_right_false();
            swipe_direction = 0f;
            ClearRecords();
            return;
        }
        for (int i = 0; i < input.PointerCount; i++)
        {
            my_touch = input.GetPointer(i);
            // Null when this finger has no entry; the Moved and Ended cases test for that before
            // using it.
            t = Find(my_touch.FingerId);
            Vector2 pos = Flip(input, my_touch.Position);
            bool firstIsMine = first_touch_array.Count > 0 && first_touch_array[0].finger_id == my_touch.FingerId;
            switch (my_touch.Phase)
            {
                case PointerPhase.Stationary:
                    // Needs the full 0.1 on the timer, which any steering drag lowers. From then
                    // on a resting finger keeps the direction last set.
                    if (firstIsMine && timer >= 0.1f) SteerBySide(input, pos);
                    break;
                case PointerPhase.Moved:
                    if (t is null) break;
                    touch_distance = t.first_touch - pos;
                    if (MathF.Abs(touch_distance.Y) > SwipePixels && timer > 0f)
                    {
                        // The sign gives the direction because Flip makes y grow upward: landing
                        // at 500 and moving to 440 gives 60, a brake, while moving to 560 gives
                        // -60, nitrous.
                        swipe_direction = t.first_touch.Y - pos.Y;
                        if (swipe_direction < 0f)
                        {
                            MyInputManager.nos = true;
                            // Nitrous and brake exclude each other here, so an upward swipe lets
                            // go of a brake held by an earlier one.
                            if (MyInputManager.instance.IsAlive()) MyInputManager.instance.brakeBool = false;
                        }
                        else
                        {
                            if (MyInputManager.instance.IsAlive()) MyInputManager.instance.brakeBool = true;
                            // Marks this finger as the one holding the brake, so that its lifting,
                            // and not another finger's, lets go.
                            t.brake_id = true;
                        }
                        // A swipe is not meant to steer as well, so the direction set at the start
                        // of the movement is dropped.
                        set_left_right_false();
                    }
                    else if (swipe_direction >= 0f && swipe_direction <= 10f && firstIsMine)
                    {
                        SteerBySide(input, pos);
                        timer -= Clock.FrameTime;
                    }
                    break;
                case PointerPhase.Ended:
                case PointerPhase.Canceled:
                    if (t is not null)
                    {
                        if (t.brake_id && MyInputManager.instance.IsAlive()) MyInputManager.instance.brakeBool = false;
                        if (firstIsMine) timer = 0.1f;
                        // Leaves the list before going onto the stack, so an entry is not in use
                        // and up for reuse at the same time.
                        first_touch_array.Remove(t);
                        _spare.Push(t);
                        t = null;
                    }
                    swipe_direction = 0f;
                    set_left_right_false();
                    break;
            }
        }
    }

    /// <summary>
    /// Compares the finger with the middle of the screen, so steering is full left or full right
    /// with nothing in between. The exact middle, or a pressed brake, releases both sides and also
    /// ends the block left by a swipe.
    /// </summary>
    private void SteerBySide(InputState input, Vector2 pos)
    {
        float middle = input.ScreenSize.X * 0.5f;
        if (MyInputManager.brakeButtonbool || pos.X == middle)
        {
            set_left_right_false();
            swipe_direction = 0f;
        }
        else if (pos.X < middle) { MyInputManager.leftBool = true; MyInputManager.rightBool = false; }
        else { MyInputManager.rightBool = true; MyInputManager.leftBool = false; }
    }

    /// <summary>
    /// Clears both static flags; it touches neither the brake nor nitrous.
    /// </summary>
    public void set_left_right_false()
    {
        MyInputManager.leftBool = false;
        MyInputManager.rightBool = false;
    }

    private For_first_touch? Find(int finger)
    {
        for (int i = 0; i < first_touch_array.Count; i++)
            if (first_touch_array[i].finger_id == finger) return first_touch_array[i];
        return null;
    }

    /// <summary>
    /// Hands each entry to the stack before emptying the list; clearing first would lose them for
    /// reuse.
    /// </summary>
    private void ClearRecords()
    {
        for (int i = 0; i < first_touch_array.Count; i++) _spare.Push(first_touch_array[i]);
        first_touch_array.Clear();
    }

    /// <summary>
    /// Mirrors y within the screen height: on a screen 1920 high, a window y of 100 becomes 1820.
    /// Start and current points both pass through here, so their difference is consistent.
    /// </summary>
    private static Vector2 Flip(InputState input, Vector2 p) => new(p.X, input.ScreenSize.Y - p.Y);
}
