using System.Numerics;
using Raylib_cs;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;

namespace Slipstream.Desktop;

/// <summary>
/// The desktop's side of the game's platform settings: each change is applied to the window, the frame pacing, the
/// input or the renderer at once and written to window.json (the bindings to controls.json) at once. The quality level
/// is the renderer's preset (<see cref="RenderQuality"/>); it belongs to the player's profile, so it is applied but not
/// written here.
/// </summary>
public sealed partial class DesktopBackend : IPlatformSettings
{
    /// <summary>The window mode in effect; setting it changes the window now and is remembered for the next start.</summary>
    public WindowMode WindowMode
    {
        get => _windowOpen ? _applied : _settings.Mode;
        set
        {
            if (!Enum.IsDefined(value)) return;
            if (_windowOpen) ApplyMode(value);
            _settings.Mode = value;
            SaveSettings();
        }
    }

    public WindowSize WindowSize
    {
        get => new(_settings.Width, _settings.Height);
        set
        {
            _settings.Width = value.Width;
            _settings.Height = value.Height;
            _settings.Sanitised();
            if (_windowOpen && _applied == WindowMode.Windowed) Raylib.SetWindowSize(_settings.Width, _settings.Height);
            SaveSettings();
        }
    }

    public IReadOnlyList<WindowSize> WindowSizes
    {
        get
        {
            var monitor = new WindowSize(DesktopSettings.MaxWidth, DesktopSettings.MaxHeight);
            if (_windowOpen)
            {
                int m = Raylib.GetCurrentMonitor();
                monitor = new WindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            }
            return IPlatformSettings.SizesWithin(monitor, WindowSize);
        }
    }

    public bool VSync
    {
        get => _settings.VSync;
        set
        {
            _settings.VSync = value;
            if (_windowOpen && !Uncapped)
            {
                if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            SaveSettings();
        }
    }

    public int FrameRateCap
    {
        get => _settings.FrameRateCap;
        set
        {
            _settings.FrameRateCap = IPlatformSettings.SaneFrameRateCap(value);
            if (_windowOpen && !Uncapped) Raylib.SetTargetFPS(_settings.FrameRateCap);
            SaveSettings();
        }
    }

    public bool PauseOnFocusLoss
    {
        get => _settings.PauseOnFocusLoss;
        set
        {
            _settings.PauseOnFocusLoss = value;
            // Switched off while the window is away: the game comes back from that pause.
            if (!value && !_focused) _host?.NotifyPause(false);
            SaveSettings();
        }
    }

    public bool MuteOnFocusLoss
    {
        get => _settings.MuteOnFocusLoss;
        set
        {
            _settings.MuteOnFocusLoss = value;
            if (!value) Mute(false);
            SaveSettings();
        }
    }

    public bool ShowFrameRate
    {
        get => _settings.ShowFrameOverlay;
        set
        {
            _settings.ShowFrameOverlay = value;
            if (_overlay is not null) _overlay.Visible = value;
            SaveSettings();
        }
    }

    public bool MouseTilt
    {
        get => _settings.MouseTilt;
        set
        {
            _settings.MouseTilt = _input.MouseTilt = value;
            SaveSettings();
        }
    }

    public float StickDeadZone
    {
        get => _settings.StickDeadZone;
        set
        {
            _settings.StickDeadZone = _input.StickDeadZone = IPlatformSettings.SaneStickDeadZone(value);
            SaveSettings();
        }
    }

    public float StickSensitivity
    {
        get => _settings.StickSensitivity;
        set
        {
            _settings.StickSensitivity = _input.StickSensitivity = IPlatformSettings.SaneStickSensitivity(value);
            SaveSettings();
        }
    }

    public bool Rumble
    {
        get => _settings.Rumble;
        set
        {
            _settings.Rumble = value;
            if (!value && _windowOpen && Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 0f, 0f, 0f);
            SaveSettings();
        }
    }

    public int QualityLevel
    {
        get => (int)_settings.Quality;
        set => _settings.Quality = (RenderQuality)Math.Clamp(value, IPlatformSettings.LowQuality, IPlatformSettings.HighQuality);
    }

    public string? KeyName(Key key) => _windowOpen ? _layout.Name(key) : null;

    public void Vibrate(float strength, float seconds)
    {
        if (!_settings.Rumble || !_windowOpen || !Raylib.IsGamepadAvailable(0) || !(strength > 0f) || !(seconds > 0f)) return;
        float s = Math.Min(strength, 1f);
        Raylib.SetGamepadVibration(0, s, s, Math.Min(seconds, 2f));
    }

    public void SaveBindings(InputBindings bindings)
    {
        if (ControlsPath is null) return;
        if (ControlsFile.Save(ControlsPath, bindings, keepOld: _controlsUnreadable)) _controlsUnreadable = false;
    }

    /// <summary>Writes window.json now (nothing for timed runs, which have no path, or for a file kept as it was).</summary>
    private void SaveSettings()
    {
        if (_settingsPath is not null) _settings.Save(_settingsPath);
    }

    private void Mute(bool mute)
    {
        if (mute == _muted || !Raylib.IsAudioDeviceReady()) return;
        _muted = mute;
        Raylib.SetMasterVolume(mute ? 0f : 1f);
    }
}
