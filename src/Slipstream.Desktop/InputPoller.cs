using System.Numerics;
using Raylib_cs;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using EngineKey = Slipstream.Engine.Input.Key;
using EngineMouse = Slipstream.Engine.Input.MouseButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Slipstream.Desktop;

/// <summary>
/// Copies raylib's keyboard, mouse and gamepad into the engine's input state once a frame. The pad is the first one
/// connected, looked for every frame, so a pad plugged in mid-game works at once; while none is connected every pad
/// button reads up and every axis at rest, so a pad pulled out leaves nothing held.
/// </summary>
internal sealed unsafe class InputPoller
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly GamepadButton[] PadMap =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2,
    ];

    /// <summary>When true the mouse's x across the window is the tilt; otherwise the pad's left stick.</summary>
    public bool MouseTilt { get; set; }

    /// <summary>Stick travel around the centre that reads as none; the rest is stretched back over 0..1.</summary>
    public float StickDeadZone { get; set; } = IPlatformSettings.DefaultStickDeadZone;

    /// <summary>How steeply stick travel past the dead zone turns into a reading (<see cref="StickResponse"/>).</summary>
    public float StickSensitivity { get; set; } = IPlatformSettings.DefaultStickSensitivity;

    private const int PadSlots = 4;

    public void Poll(InputState input, bool focused)
    {
        input.BeginFrame();
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!focused)
        {
            input.ReleaseAll();
            input.Tilt = 0f;
            input.Commit();
            // Drain typed characters so nothing arrives late on return.
            while (Raylib.GetCharPressed() != 0) { }
            return;
        }

        for (int k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != KeyboardKey.Null) input.SetKey((EngineKey)k, Raylib.IsKeyDown(KeyMap[k]));

        Vector2 mouse = Raylib.GetMousePosition();
        input.SetMouse(mouse, Raylib.IsMouseButtonDown(RlMouse.Left), Raylib.IsMouseButtonDown(RlMouse.Right), Raylib.IsMouseButtonDown(RlMouse.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddWheel(wheel);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 32 || c == 127) continue;
            if (c <= 0xFFFF) input.AddTypedChar((char)c);
            else
            {
                string pair = char.ConvertFromUtf32(c);
                input.AddTypedChar(pair[0]);
                input.AddTypedChar(pair[1]);
            }
        }
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            sbyte* clip = Raylib.GetClipboardText();
            if (clip is not null) input.Pasted = new string(clip, 0, Length(clip), System.Text.Encoding.UTF8);
        }

        int slot = ConnectedPad();
        bool pad = slot >= 0;
        input.PadConnected = pad;
        for (int b = 0; b < PadMap.Length; b++) input.SetPadButton((PadButton)b, pad && Raylib.IsGamepadButtonDown(slot, PadMap[b]));
        input.SetAxis(PadAxis.LeftX, pad ? Stick(slot, GamepadAxis.LeftX) : 0f);
        input.SetAxis(PadAxis.LeftY, pad ? Stick(slot, GamepadAxis.LeftY) : 0f);
        input.SetAxis(PadAxis.RightX, pad ? Stick(slot, GamepadAxis.RightX) : 0f);
        input.SetAxis(PadAxis.RightY, pad ? Stick(slot, GamepadAxis.RightY) : 0f);
        // Triggers rest at -1 and go to 1; the engine reads 0..1.
        input.SetAxis(PadAxis.LeftTrigger, pad ? (Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftTrigger) + 1f) * 0.5f : 0f);
        input.SetAxis(PadAxis.RightTrigger, pad ? (Raylib.GetGamepadAxisMovement(slot, GamepadAxis.RightTrigger) + 1f) * 0.5f : 0f);
        // Some pads report their triggers only as axes.
        if (input.Axis(PadAxis.LeftTrigger) > 0.5f) input.SetPadButton(PadButton.LeftTrigger, true);
        if (input.Axis(PadAxis.RightTrigger) > 0.5f) input.SetPadButton(PadButton.RightTrigger, true);

        input.Tilt = MouseTilt ? MouseTiltOf(mouse.X, input.ScreenSize.X) : input.Axis(PadAxis.LeftX);
        input.Commit();
    }

    /// <summary>-1 at the window's left edge, 1 at its right edge.</summary>
    public static float MouseTiltOf(float mouseX, float width) => width <= 1f ? 0f : Math.Clamp(mouseX / width * 2f - 1f, -1f, 1f);

    private float Stick(int slot, GamepadAxis axis) => StickResponse.Shape(Raylib.GetGamepadAxisMovement(slot, axis), StickDeadZone, StickSensitivity);

    /// <summary>The first pad slot with a pad in it, or -1.</summary>
    private static int ConnectedPad()
    {
        for (int i = 0; i < PadSlots; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    private static int Length(sbyte* s)
    {
        int n = 0;
        while (s[n] != 0) n++;
        return n;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)EngineKey.Count];
        for (int i = 0; i < 26; i++) map[(int)EngineKey.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)EngineKey.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)EngineKey.F1 + i] = KeyboardKey.F1 + i;
        map[(int)EngineKey.Space] = KeyboardKey.Space;
        map[(int)EngineKey.Enter] = KeyboardKey.Enter;
        map[(int)EngineKey.Escape] = KeyboardKey.Escape;
        map[(int)EngineKey.Backspace] = KeyboardKey.Backspace;
        map[(int)EngineKey.Tab] = KeyboardKey.Tab;
        map[(int)EngineKey.Delete] = KeyboardKey.Delete;
        map[(int)EngineKey.Home] = KeyboardKey.Home;
        map[(int)EngineKey.End] = KeyboardKey.End;
        map[(int)EngineKey.PageUp] = KeyboardKey.PageUp;
        map[(int)EngineKey.PageDown] = KeyboardKey.PageDown;
        map[(int)EngineKey.Left] = KeyboardKey.Left;
        map[(int)EngineKey.Right] = KeyboardKey.Right;
        map[(int)EngineKey.Up] = KeyboardKey.Up;
        map[(int)EngineKey.Down] = KeyboardKey.Down;
        map[(int)EngineKey.LeftShift] = KeyboardKey.LeftShift;
        map[(int)EngineKey.RightShift] = KeyboardKey.RightShift;
        map[(int)EngineKey.LeftControl] = KeyboardKey.LeftControl;
        map[(int)EngineKey.RightControl] = KeyboardKey.RightControl;
        map[(int)EngineKey.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)EngineKey.RightAlt] = KeyboardKey.RightAlt;
        map[(int)EngineKey.Minus] = KeyboardKey.Minus;
        map[(int)EngineKey.Equals] = KeyboardKey.Equal;
        map[(int)EngineKey.Comma] = KeyboardKey.Comma;
        map[(int)EngineKey.Period] = KeyboardKey.Period;
        map[(int)EngineKey.Slash] = KeyboardKey.Slash;
        return map;
    }
}
