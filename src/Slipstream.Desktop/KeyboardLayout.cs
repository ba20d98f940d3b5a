using System.Runtime.InteropServices;
using Slipstream.Engine.Input;

namespace Slipstream.Desktop;

/// <summary>
/// What the keys the game binds are called on the player's keyboard layout. raylib reads keys by their place on a US
/// keyboard, so on another layout the key bound as Q may say A; the X server's keyboard map turns each place into the
/// character printed there (its current layout group). Keys that print nothing (arrows, Shift, F-keys) have no layout
/// name and keep the engine's.
/// </summary>
internal sealed partial class KeyboardLayout : IDisposable
{
    private const uint UseCoreKeyboard = 0x0100;
    private static readonly byte[] KeyCodes = BuildKeyCodes();
    private IntPtr _display;
    private bool _tried;

    /// <summary>The character on the key at that place, upper case; null for keys that print nothing or without an X display.</summary>
    public string? Name(Key key)
    {
        int index = (int)key;
        if (index <= 0 || index >= KeyCodes.Length || KeyCodes[index] == 0 || !Open()) return null;
        try
        {
            Span<byte> state = stackalloc byte[32];
            int group = XkbGetState(_display, UseCoreKeyboard, ref MemoryMarshal.GetReference(state)) == 0 ? state[0] : 0;
            ulong keysym = XkbKeycodeToKeysym(_display, KeyCodes[index], group, 0);
            int code = keysym switch
            {
                >= 0x20 and <= 0x7e or >= 0xa0 and <= 0xff => (int)keysym,
                _ when (keysym & 0xff000000) == 0x01000000 => (int)(keysym & 0x00ffffff),
                _ => -1,
            };
            if (code < 0x20 || code > 0x10ffff || code is >= 0xd800 and <= 0xdfff) return null;
            return char.ConvertFromUtf32(code).ToUpperInvariant();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    private bool Open()
    {
        if (_tried) return _display != IntPtr.Zero;
        _tried = true;
        try { _display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _display = IntPtr.Zero; }
        return _display != IntPtr.Zero;
    }

    // X key codes (evdev code + 8) of the keys that print something, by their place on a US keyboard.
    private static byte[] BuildKeyCodes()
    {
        var codes = new byte[(int)Key.Count];
        ReadOnlySpan<byte> letters = [38, 56, 54, 40, 26, 41, 42, 43, 31, 44, 45, 46, 58, 57, 32, 33, 24, 27, 39, 28, 30, 55, 25, 53, 29, 52];
        for (int i = 0; i < letters.Length; i++) codes[(int)Key.A + i] = letters[i];
        codes[(int)Key.Digit0] = 19;
        for (int i = 1; i <= 9; i++) codes[(int)Key.Digit0 + i] = (byte)(9 + i);
        codes[(int)Key.Minus] = 20;
        codes[(int)Key.Equals] = 21;
        codes[(int)Key.Comma] = 59;
        codes[(int)Key.Period] = 60;
        codes[(int)Key.Slash] = 61;
        return codes;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XkbGetState(IntPtr display, uint deviceSpec, ref byte state);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XkbKeycodeToKeysym(IntPtr display, byte keycode, int group, int level);
}
