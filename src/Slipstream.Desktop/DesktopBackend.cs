using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Rectangle = System.Drawing.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Slipstream.Desktop;

/// <summary>
/// The desktop platform on raylib: a resizable window (windowed, borderless or full screen; F11), frame pacing,
/// input polling and the player's controls file, the 3D view and the interface, the F3 frame overlay, F12
/// screenshots, and pause and mute when the window loses focus. It is the game's <see cref="IPlatformSettings"/>
/// (DesktopBackend.Platform.cs). Check <see cref="HasDisplay"/> before creating one: raylib crashes without a display.
/// </summary>
public sealed partial class DesktopBackend : IBackend
{
    private readonly DesktopSettings _settings;
    private readonly string? _settingsPath;
    private readonly InputPoller _input = new();
    private readonly Stopwatch _clock = new();
    private readonly RaylibAudioOutput _audio = new();
    private readonly KeyboardLayout _layout = new();
    private SceneRenderer? _renderer;
    private FontSet? _fonts;
    private UiPainter? _painter;
    private FrameOverlay? _overlay;
    private GameHost? _host;
    private WindowMode _applied = WindowMode.Windowed;
    private WindowMode _preferredFullscreen = WindowMode.Borderless;
    private bool _everFocused;
    private bool _focused = true;
    private bool _windowOpen;
    private bool _screenshotRequested;
    private bool _muted;
    private bool _controlsUnreadable;
    private double _lastTicks;

    public DesktopBackend(DesktopSettings settings, string? settingsPath)
    {
        _settings = settings.Sanitised();
        _settingsPath = settingsPath;
        _input.MouseTilt = settings.MouseTilt;
        _input.StickDeadZone = settings.StickDeadZone;
        _input.StickSensitivity = settings.StickSensitivity;
    }

    public string Name => "desktop";

    /// <summary>The live settings; quality changes (render scale, lights) apply from the next frame.</summary>
    public DesktopSettings Settings => _settings;

    /// <summary>
    /// The player's controls file, read when the window opens (and written with the defaults when missing); null keeps
    /// the default controls and touches no file (smoke runs).
    /// </summary>
    public string? ControlsPath { get; init; }

    /// <summary>No frame cap and no vsync (smoke runs and benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>When above zero, every frame counts as this long whatever the clock says (repeatable screenshots).</summary>
    public float FixedFrameSeconds { get; init; }

    /// <summary>Called once the window is open, before the renderer, the fonts and the sound device are set up.</summary>
    public Action? WindowOpened { get; init; }

    /// <summary>Saves the frame numbered <see cref="ScreenshotFrame"/> as an opaque PNG at this full path.</summary>
    public string? ScreenshotPath { get; init; }
    public long ScreenshotFrame { get; init; }
    public bool ScreenshotSaved { get; private set; }

    /// <summary>Called with the interface draw list after painting it, before it is cleared (render benchmark).</summary>
    internal Action<UiDrawList>? InterfacePainted { get; set; }
    internal SceneRenderer? Renderer => _renderer;
    internal UiPainter? Painter => _painter;

    /// <summary>Lights listed per instance in the last frame, summed.</summary>
    public int LightInstances => _renderer?.LightInstances ?? 0;

    /// <summary>Draw calls and instances of the last frame.</summary>
    public int DrawCalls => _renderer?.DrawCalls ?? 0;
    public int Instances => _renderer?.Instances ?? 0;

    /// <summary>
    /// Whether a window can be opened: DISPLAY names an X display that answers (opened and closed again here, as the
    /// window code will). The shipped raylib draws through X11 only, so a Wayland session needs Xwayland. raylib
    /// crashes when it cannot open a display, so this is checked before any window call.
    /// </summary>
    public static bool HasDisplay(out string message)
    {
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string? why = null;
        if (string.IsNullOrEmpty(x))
        {
            why = string.IsNullOrEmpty(wayland)
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "WAYLAND_DISPLAY is set, but the game draws through X11 and DISPLAY is not set; start Xwayland";
        }
        else if (!CanOpenXDisplay(out string problem)) why = $"DISPLAY is '{x}', but {problem}";
        message = why is null ? "" : $"no display found ({why}). Run it on a desktop, under xvfb-run, or with --headless --frames N.";
        return why is null;
    }

    private static bool CanOpenXDisplay(out string problem)
    {
        problem = "";
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                problem = "no display answers there";
                return false;
            }
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public unsafe void Start(GameHost host)
    {
        if (!HasDisplay(out string why)) throw new InvalidOperationException(why);
        _host = host;
        FontSet.FindFileInBackground();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (_settings.VSync && !Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_settings.Width, _settings.Height, "Slipstream");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (see raylib's messages above).");
        _windowOpen = true;
        WindowOpened?.Invoke();
        Raylib.SetExitKey(KeyboardKey.Null); // Escape pauses the game; it never quits.
        Raylib.SetWindowMinSize(DesktopSettings.MinWidth, DesktopSettings.MinHeight);
        if (_settings.PlaceOnMonitors(ConnectedMonitors()))
        {
            Log.Info($"Window: the remembered position is off the connected monitors; the window opens at {_settings.X},{_settings.Y}.");
            Raylib.SetWindowSize(_settings.Width, _settings.Height);
        }
        if (_settings.X is int wx && _settings.Y is int wy && _settings.Mode == WindowMode.Windowed) Raylib.SetWindowPosition(wx, wy);
        Raylib.SetTargetFPS(Uncapped ? 0 : _settings.FrameRateCap);
        if (_settings.Mode != WindowMode.Windowed) ApplyMode(_settings.Mode);

        _renderer = new SceneRenderer { LightLimit = _settings.MaxLights };
        _fonts = new FontSet();
        _painter = new UiPainter(_fonts, _renderer);
        _overlay = new FrameOverlay(_fonts) { Visible = _settings.ShowFrameOverlay };
        host.Runtime.TextMeasurer = _fonts;
        if (ControlsPath is not null) host.Runtime.Bindings = ControlsFile.Load(ControlsPath, out _controlsUnreadable);
        host.Runtime.Platform = this;
        _audio.Start(host.Runtime);
        _clock.Start();
        _lastTicks = _clock.Elapsed.TotalSeconds;
    }

    private bool _closeAsked;

    public bool BeginFrame(GameHost host, out float realSeconds)
    {
        double now = _clock.Elapsed.TotalSeconds;
        realSeconds = FixedFrameSeconds > 0f ? FixedFrameSeconds : (float)(now - _lastTicks);
        _lastTicks = now;
        // The close button asks the game to quit like its own Exit does: the profile saves while the window is open,
        // and the game may keep it open to ask the player when it cannot.
        bool close = Raylib.WindowShouldClose();
        if (close && !_closeAsked) host.Runtime.RequestQuit();
        _closeAsked = close;

        UpdateFocus(host);
        if (_focused)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay!.Visible = _settings.ShowFrameOverlay = !_overlay.Visible;
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) _screenshotRequested = true;
        }
        _input.Poll(host.Runtime.Input, _focused);
        RememberWindow();
        return true;
    }

    public void Present(GameHost host)
    {
        Runtime runtime = host.Runtime;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        _settings.Sanitised();
        _renderer!.LightLimit = _settings.MaxLights;
        _renderer.Quality = _settings.Quality;
        _renderer.Prepare(runtime);
        _renderer.RenderTargets(runtime);

        Raylib.BeginDrawing();
        _renderer.RenderMain(runtime, w, h, _settings.RenderScale);
        _painter!.Paint(runtime.UiDrawList, w, h);
        InterfacePainted?.Invoke(runtime.UiDrawList);
        runtime.UiDrawList.Clear();
        _overlay!.Draw(Clock.RealFrameTime, _renderer.DrawCalls + _painter!.Commands, _renderer.Instances);

        if (ScreenshotPath is not null && Clock.FrameCount == ScreenshotFrame)
            ScreenshotSaved = Screenshot.Save(ScreenshotPath);
        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            string path = Path.Combine(Screenshot.PicturesFolder(), string.Create(CultureInfo.InvariantCulture, $"slipstream-{WallClock.Now:yyyyMMdd-HHmmss}.png"));
            if (Screenshot.Save(path)) Log.Info($"Screenshot saved to {path}");
        }
        Raylib.EndDrawing();
        _audio.Update(runtime);
    }

    public void Dispose()
    {
        if (!_windowOpen) return;
        _windowOpen = false;
        if (_settingsPath is not null) _settings.Save(_settingsPath);
        _audio.Dispose();
        _layout.Dispose();
        _renderer?.Dispose();
        _fonts?.Dispose();
        Raylib.CloseWindow();
    }

    private void UpdateFocus(GameHost host)
    {
        bool focused = Raylib.IsWindowFocused();
        // A window that never had focus (a virtual screen without a window manager) is treated as focused.
        if (focused) _everFocused = true;
        else if (!_everFocused) focused = true;
        if (focused == _focused) return;
        _focused = focused;
        host.NotifyFocus(focused);
        if (_settings.PauseOnFocusLoss) host.NotifyPause(!focused);
        if (_settings.MuteOnFocusLoss) Mute(!focused);
    }

    /// <summary>Switches between a window and the preferred full-screen kind (borderless unless set to exclusive); F11.</summary>
    private void ToggleFullscreen()
        => WindowMode = _applied == WindowMode.Windowed ? _preferredFullscreen : WindowMode.Windowed;

    private void ApplyMode(WindowMode mode)
    {
        if (mode == _applied) return;
        // Back to a window first, then into the new mode.
        if (_applied == WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        else if (_applied == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        if (mode == WindowMode.Windowed)
        {
            Raylib.SetWindowSize(_settings.Width, _settings.Height);
            if (_settings.X is int x && _settings.Y is int y) Raylib.SetWindowPosition(x, y);
        }
        else
        {
            int monitor = Raylib.GetCurrentMonitor();
            if (mode == WindowMode.Fullscreen)
            {
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
            }
            else Raylib.ToggleBorderlessWindowed();
        }
        _applied = mode;
        if (mode != WindowMode.Windowed) _preferredFullscreen = mode;
    }

    private static Rectangle[] ConnectedMonitors()
    {
        var monitors = new Rectangle[Math.Max(0, Raylib.GetMonitorCount())];
        for (int i = 0; i < monitors.Length; i++)
        {
            Vector2 p = Raylib.GetMonitorPosition(i);
            monitors[i] = new Rectangle((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return monitors;
    }

    private void RememberWindow()
    {
        if (_applied != WindowMode.Windowed || Raylib.IsWindowMinimized()) return;
        _settings.Width = Raylib.GetScreenWidth();
        _settings.Height = Raylib.GetScreenHeight();
        Vector2 p = Raylib.GetWindowPosition();
        _settings.X = (int)p.X;
        _settings.Y = (int)p.Y;
    }
}
