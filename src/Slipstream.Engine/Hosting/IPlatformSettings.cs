using System.Globalization;
using Slipstream.Engine.Input;

namespace Slipstream.Engine.Hosting;

/// <summary>How the game's window sits on the screen.</summary>
public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width} x {Height}");
}

/// <summary>
/// What the player sets of the platform the game runs on: the window, frame pacing, what losing focus does, the pad,
/// and the renderer's quality level. Every change applies at once and the platform keeps it for the next start (the
/// desktop in window.json, the bindings in controls.json); headless it lasts as long as the game runs. The game reaches
/// it through <see cref="Application.Platform"/>.
/// </summary>
public interface IPlatformSettings
{
    WindowMode WindowMode { get; set; }

    /// <summary>The window's size when it is a window (full-screen modes fill the monitor).</summary>
    WindowSize WindowSize { get; set; }

    /// <summary>Window sizes that fit this monitor, smallest first, the current size among them.</summary>
    IReadOnlyList<WindowSize> WindowSizes { get; }

    bool VSync { get; set; }

    /// <summary>Frames a second at most; 0 for no cap.</summary>
    int FrameRateCap { get; set; }

    bool PauseOnFocusLoss { get; set; }
    bool MuteOnFocusLoss { get; set; }

    /// <summary>The frame-time overlay (F3).</summary>
    bool ShowFrameRate { get; set; }

    /// <summary>The tilt comes from the mouse's x across the window instead of the pad's left stick.</summary>
    bool MouseTilt { get; set; }

    /// <summary>Stick travel around the centre that reads as none (0..<see cref="MaxStickDeadZone"/>).</summary>
    float StickDeadZone { get; set; }

    /// <summary>How steeply the stick's travel past the dead zone turns into a reading (<see cref="MinStickSensitivity"/>..<see cref="MaxStickSensitivity"/>, 1 straight).</summary>
    float StickSensitivity { get; set; }

    /// <summary>Whether <see cref="Vibrate"/> shakes the pad.</summary>
    bool Rumble { get; set; }

    /// <summary>The renderer's preset: 0 low, 1 medium, 2 high.</summary>
    int QualityLevel { get; set; }

    /// <summary>The key's name on the player's keyboard layout, or null where the platform has none to give.</summary>
    string? KeyName(Key key);

    /// <summary>Shakes the pad at <paramref name="strength"/> (0..1) for a moment, when rumble is on and a pad is there.</summary>
    void Vibrate(float strength, float seconds);

    /// <summary>Keeps the player's key and pad bindings for the next start.</summary>
    void SaveBindings(InputBindings bindings);

    public const float MaxStickDeadZone = 0.6f;
    public const float DefaultStickDeadZone = 0.2f;
    public const float MinStickSensitivity = 0.5f, MaxStickSensitivity = 2f, DefaultStickSensitivity = 1f;
    public const int MinFrameRateCap = 30, MaxFrameRateCap = 1000;
    public const int LowQuality = 0, HighQuality = 2;

    /// <summary>Window sizes offered where they fit, smallest first.</summary>
    public static readonly WindowSize[] CommonSizes =
        [new(960, 540), new(1280, 720), new(1280, 800), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160)];

    /// <summary>The common sizes up to <paramref name="monitor"/>, with <paramref name="current"/> put in its place when missing.</summary>
    public static List<WindowSize> SizesWithin(WindowSize monitor, WindowSize current)
    {
        var sizes = new List<WindowSize>();
        foreach (WindowSize s in CommonSizes)
            if (s.Width <= monitor.Width && s.Height <= monitor.Height) sizes.Add(s);
        if (!sizes.Contains(current)) sizes.Add(current);
        sizes.Sort((a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        return sizes;
    }

    /// <summary>A cap the platform honours: 0 (none) or 30..1000.</summary>
    public static int SaneFrameRateCap(int cap) => cap <= 0 ? 0 : Math.Clamp(cap, MinFrameRateCap, MaxFrameRateCap);

    public static float SaneStickDeadZone(float zone) => float.IsFinite(zone) ? Math.Clamp(zone, 0f, MaxStickDeadZone) : DefaultStickDeadZone;

    public static float SaneStickSensitivity(float sensitivity)
        => float.IsFinite(sensitivity) ? Math.Clamp(sensitivity, MinStickSensitivity, MaxStickSensitivity) : DefaultStickSensitivity;
}
