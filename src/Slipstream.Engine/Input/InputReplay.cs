using System.Numerics;
using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Input;

/// <summary>
/// Any backend with its keyboard, pad and mouse replaced by an <see cref="InputRecording"/>: each frame the backend
/// polls as usual (its window, clock and drawing go on), then the input state becomes exactly what the recording holds
/// for that frame, and the recorded focus and pause changes are raised. The run stops after the recording's last frame.
/// With the headless backend's fixed frame time and the same seed, first scene and profile, a replay repeats the
/// recorded run exactly.
/// </summary>
public sealed class InputReplay(IBackend inner, InputRecording recording) : IBackend
{
    private readonly InputState _played = new();
    private int _next;
    private Vector2 _pointer;
    private bool _left, _right, _middle;

    public string Name => inner.Name + "+replay";

    public void Start(GameHost host) => inner.Start(host);

    public bool BeginFrame(GameHost host, out float realSeconds)
    {
        realSeconds = 0f;
        if (recording.EndFrame is long end && host.Frames >= end) return false;
        if (!inner.BeginFrame(host, out realSeconds)) return false;

        long frame = host.Frames + 1;
        _played.BeginFrame();
        IReadOnlyList<InputEvent> events = recording.Events;
        while (_next < events.Count && events[_next].Frame <= frame) Apply(host, events[_next++]);
        _played.SetMouse(_pointer, _left, _right, _middle);
        _played.Commit();
        host.Runtime.Input.CopyFrom(_played);
        return true;
    }

    public void Present(GameHost host) => inner.Present(host);

    public void Dispose() => inner.Dispose();

    private void Apply(GameHost host, InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: _played.SetKey((Key)e.Code, true); break;
            case InputEventKind.KeyUp: _played.SetKey((Key)e.Code, false); break;
            case InputEventKind.PadDown: _played.SetPadButton((PadButton)e.Code, true); break;
            case InputEventKind.PadUp: _played.SetPadButton((PadButton)e.Code, false); break;
            case InputEventKind.PadConnected: _played.PadConnected = true; break;
            case InputEventKind.PadDisconnected: _played.PadConnected = false; break;
            case InputEventKind.Axis: _played.SetAxis((PadAxis)e.Code, e.X); break;
            case InputEventKind.PointerMove: _pointer = new Vector2(e.X, e.Y); break;
            case InputEventKind.PointerDown or InputEventKind.PointerUp:
                bool down = e.Kind == InputEventKind.PointerDown;
                switch ((MouseButton)e.Code)
                {
                    case MouseButton.Left: _left = down; break;
                    case MouseButton.Right: _right = down; break;
                    default: _middle = down; break;
                }
                break;
            case InputEventKind.Wheel: _played.AddWheel(e.X); break;
            case InputEventKind.Tilt: _played.Tilt = e.X; break;
            case InputEventKind.Text:
                foreach (char c in e.Text!) _played.AddTypedChar(c);
                break;
            case InputEventKind.Paste: _played.Pasted = e.Text; break;
            case InputEventKind.Screen: _played.ScreenSize = new Vector2(e.X, e.Y); break;
            case InputEventKind.FocusLost: host.NotifyFocus(false); break;
            case InputEventKind.FocusGained: host.NotifyFocus(true); break;
            case InputEventKind.PauseOn: host.NotifyPause(true); break;
            case InputEventKind.PauseOff: host.NotifyPause(false); break;
        }
    }
}
