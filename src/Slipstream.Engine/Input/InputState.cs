using System.Numerics;
using System.Text;

namespace Slipstream.Engine.Input;

/// <summary>
/// Everything the game reads of the player's hands this frame. The backend (or a test script) writes the raw state
/// between <see cref="BeginFrame"/> and <see cref="Commit"/>; game code reads it through the query members.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _keysBefore = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly bool[] _padBefore = new bool[(int)PadButton.Count];
    private readonly float[] _axes = new float[(int)PadAxis.Count];
    private readonly bool[] _mouse = new bool[(int)MouseButton.Count];
    private readonly bool[] _mouseBefore = new bool[(int)MouseButton.Count];
    private readonly List<Pointer> _pointers = new(4);
    private readonly StringBuilder _typed = new();
    private bool _mousePointerDown;
    private bool _padConnectedBefore;
    private Vector2 _lastMouse;

    /// <summary>Window size in pixels (for normalising the pointer and mouse tilt).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public bool PadConnected { get; set; }

    /// <summary>The pad went away since the last frame (it was connected then and is not now).</summary>
    public bool PadDisconnected => !PadConnected && _padConnectedBefore;

    /// <summary>Accelerometer x: -1 (tilted fully left) to 1 (fully right).</summary>
    public float Tilt { get; set; }

    /// <summary>Text typed this frame.</summary>
    public string TypedText => _typed.ToString();
    public bool HasTypedText => _typed.Length > 0;

    /// <summary>Text pasted this frame (the backend fills it on Ctrl+V).</summary>
    public string? Pasted { get; set; }

    public IReadOnlyList<Pointer> Pointers => _pointers;
    public int PointerCount => _pointers.Count;
    public Pointer GetPointer(int index) => _pointers[index];

    // ---- queries -----------------------------------------------------------------------------------------------

    public bool IsDown(Key key) => _keys[(int)key];
    public bool WasPressed(Key key) => _keys[(int)key] && !_keysBefore[(int)key];
    public bool WasReleased(Key key) => !_keys[(int)key] && _keysBefore[(int)key];

    public bool IsDown(PadButton button) => _pad[(int)button];
    public bool WasPressed(PadButton button) => _pad[(int)button] && !_padBefore[(int)button];
    public bool WasReleased(PadButton button) => !_pad[(int)button] && _padBefore[(int)button];

    public float Axis(PadAxis axis) => _axes[(int)axis];

    public bool IsDown(MouseButton button) => _mouse[(int)button];
    public bool WasPressed(MouseButton button) => _mouse[(int)button] && !_mouseBefore[(int)button];
    public bool WasReleased(MouseButton button) => !_mouse[(int)button] && _mouseBefore[(int)button];

    public bool AnyKeyPressed
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i] && !_keysBefore[i]) return true;
            return false;
        }
    }

    // ---- writing (backend or script) ------------------------------------------------------------------------------

    /// <summary>Carries this frame's state over as the previous one and clears per-frame values.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        Array.Copy(_mouse, _mouseBefore, _mouse.Length);
        _padConnectedBefore = PadConnected;
        _typed.Clear();
        Pasted = null;
        MouseWheel = 0f;
        MouseDelta = Vector2.Zero;
        // Ended pointers disappear; the rest become stationary until moved.
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            Pointer p = _pointers[i];
            if (p.Phase is PointerPhase.Ended or PointerPhase.Canceled) { _pointers.RemoveAt(i); continue; }
            p.Phase = PointerPhase.Stationary;
            p.Delta = Vector2.Zero;
            _pointers[i] = p;
        }
    }

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;
    public void SetPadButton(PadButton button, bool down) => _pad[(int)button] = down;
    public void SetAxis(PadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);
    public void AddTypedChar(char c) => _typed.Append(c);
    public void AddWheel(float amount) => MouseWheel += amount;

    /// <summary>Mouse position and buttons; the left button also drives finger 0 (began, moved, stationary, ended).</summary>
    public void SetMouse(Vector2 position, bool left, bool right, bool middle)
    {
        MouseDelta = position - _lastMouse;
        _lastMouse = position;
        MousePosition = position;
        _mouse[(int)MouseButton.Left] = left;
        _mouse[(int)MouseButton.Right] = right;
        _mouse[(int)MouseButton.Middle] = middle;
        if (left && !_mousePointerDown) { _mousePointerDown = true; Touch(0, position, PointerPhase.Began); }
        else if (left) Touch(0, position, PointerPhase.Moved);
        else if (_mousePointerDown) { _mousePointerDown = false; Touch(0, position, PointerPhase.Ended); }
    }

    /// <summary>Records a finger. A Moved touch that did not move reads as Stationary.</summary>
    public void Touch(int fingerId, Vector2 position, PointerPhase phase)
    {
        int index = -1;
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].FingerId == fingerId) { index = i; break; }
        if (index < 0)
        {
            if (phase is PointerPhase.Moved or PointerPhase.Stationary) phase = PointerPhase.Began;
            _pointers.Add(new Pointer { FingerId = fingerId, Phase = phase, Position = position });
            return;
        }
        Pointer p = _pointers[index];
        Vector2 delta = position - p.Position;
        if (phase == PointerPhase.Moved && delta == Vector2.Zero) phase = p.Phase == PointerPhase.Began ? PointerPhase.Began : PointerPhase.Stationary;
        p.Delta = delta;
        p.Position = position;
        p.Phase = phase;
        _pointers[index] = p;
    }

    /// <summary>Ends writing for this frame: a frame in which nothing touched keeps no stale typed text.</summary>
    public void Commit()
    {
        if (Pasted is { Length: 0 }) Pasted = null;
    }

    /// <summary>Makes this state an exact copy of <paramref name="other"/>, this frame and the last (replays).</summary>
    internal void CopyFrom(InputState other)
    {
        Array.Copy(other._keys, _keys, _keys.Length);
        Array.Copy(other._keysBefore, _keysBefore, _keysBefore.Length);
        Array.Copy(other._pad, _pad, _pad.Length);
        Array.Copy(other._padBefore, _padBefore, _padBefore.Length);
        Array.Copy(other._axes, _axes, _axes.Length);
        Array.Copy(other._mouse, _mouse, _mouse.Length);
        Array.Copy(other._mouseBefore, _mouseBefore, _mouseBefore.Length);
        _pointers.Clear();
        _pointers.AddRange(other._pointers);
        _typed.Clear();
        _typed.Append(other._typed);
        _mousePointerDown = other._mousePointerDown;
        _lastMouse = other._lastMouse;
        ScreenSize = other.ScreenSize;
        MousePosition = other.MousePosition;
        MouseDelta = other.MouseDelta;
        MouseWheel = other.MouseWheel;
        PadConnected = other.PadConnected;
        _padConnectedBefore = other._padConnectedBefore;
        Tilt = other.Tilt;
        Pasted = other.Pasted;
    }

    /// <summary>Characters typed this frame, one at a time (no string is made).</summary>
    internal int TypedLength => _typed.Length;
    internal char TypedAt(int index) => _typed[index];

    /// <summary>Releases everything (focus loss), so no key stays stuck.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_pad);
        Array.Clear(_mouse);
        Array.Clear(_axes);
        for (int i = 0; i < _pointers.Count; i++)
        {
            Pointer p = _pointers[i];
            p.Phase = PointerPhase.Canceled;
            _pointers[i] = p;
        }
        _mousePointerDown = false;
    }
}
