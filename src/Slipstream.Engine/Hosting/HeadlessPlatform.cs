using Slipstream.Engine.Input;

namespace Slipstream.Engine.Hosting;

/// <summary>
/// The platform settings of a game without a window: remembered for the session, nothing to apply and no file kept.
/// It counts the pad shakes it was asked for while rumble was on and the bindings it was asked to keep.
/// </summary>
public sealed class HeadlessPlatform : IPlatformSettings
{
    private static readonly WindowSize Monitor = new(1920, 1080);
    private WindowSize _size = new(1280, 720);
    private int _cap = 144;
    private float _deadZone = IPlatformSettings.DefaultStickDeadZone;
    private float _sensitivity = IPlatformSettings.DefaultStickSensitivity;
    private int _quality = IPlatformSettings.HighQuality;

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    public WindowSize WindowSize
    {
        get => _size;
        set => _size = new WindowSize(Math.Clamp(value.Width, 640, Monitor.Width), Math.Clamp(value.Height, 360, Monitor.Height));
    }

    public IReadOnlyList<WindowSize> WindowSizes => IPlatformSettings.SizesWithin(Monitor, _size);
    public bool VSync { get; set; } = true;

    public int FrameRateCap
    {
        get => _cap;
        set => _cap = IPlatformSettings.SaneFrameRateCap(value);
    }

    public bool PauseOnFocusLoss { get; set; } = true;
    public bool MuteOnFocusLoss { get; set; } = true;
    public bool ShowFrameRate { get; set; }
    public bool MouseTilt { get; set; }

    public float StickDeadZone
    {
        get => _deadZone;
        set => _deadZone = IPlatformSettings.SaneStickDeadZone(value);
    }

    public float StickSensitivity
    {
        get => _sensitivity;
        set => _sensitivity = IPlatformSettings.SaneStickSensitivity(value);
    }

    public bool Rumble { get; set; } = true;

    public int QualityLevel
    {
        get => _quality;
        set => _quality = Math.Clamp(value, IPlatformSettings.LowQuality, IPlatformSettings.HighQuality);
    }

    /// <summary>Pad shakes asked for while rumble was on.</summary>
    public int Vibrations { get; private set; }

    /// <summary>Times the bindings were handed over to be kept.</summary>
    public int BindingsSaved { get; private set; }

    public string? KeyName(Key key) => null;

    public void Vibrate(float strength, float seconds)
    {
        if (Rumble && strength > 0f && seconds > 0f) Vibrations++;
    }

    public void SaveBindings(InputBindings bindings) => BindingsSaved++;
}
