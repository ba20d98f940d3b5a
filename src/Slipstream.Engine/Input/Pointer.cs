using System.Numerics;

namespace Slipstream.Engine.Input;

public enum PointerPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse as finger 0) this frame, in window pixels with y down.</summary>
public struct Pointer
{
    public int FingerId;
    public PointerPhase Phase;
    public Vector2 Position;
    public Vector2 Delta;
}
