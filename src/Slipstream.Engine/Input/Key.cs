namespace Slipstream.Engine.Input;

/// <summary>Keyboard keys the game can bind. Backends map their own codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash,
    Count,
}

/// <summary>Gamepad buttons, laid out like the common controller (A bottom, B right).</summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    /// <summary>The triggers read as buttons: down once pulled past half way (their travel is <see cref="PadAxis"/>).</summary>
    LeftTrigger, RightTrigger,
    Count,
}

public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

public enum MouseButton { Left, Right, Middle, Count }
