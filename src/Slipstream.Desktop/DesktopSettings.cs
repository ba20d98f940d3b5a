using System.Text.Json;
using System.Text.Json.Serialization;
using Slipstream.Engine.Hosting;

namespace Slipstream.Desktop;

public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>
/// Window and frame-pacing settings, remembered in <c>$XDG_CONFIG_HOME/slipstream/window.json</c>. A missing or broken
/// file gives the defaults (with a warning for a broken one).
/// </summary>
public sealed class DesktopSettings
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Windowed position; null lets the system place the window.</summary>
    public int? X { get; set; }
    public int? Y { get; set; }
    public WindowMode Mode { get; set; } = WindowMode.Windowed;
    public bool VSync { get; set; } = true;
    /// <summary>Frame-rate cap; 0 = none.</summary>
    public int FrameRateCap { get; set; } = 144;
    public bool PauseOnFocusLoss { get; set; } = true;
    public bool MuteOnFocusLoss { get; set; } = true;
    /// <summary>Steer the tilt scheme with the mouse's x instead of the gamepad stick.</summary>
    public bool MouseTilt { get; set; }
    public bool ShowFrameOverlay { get; set; }
    /// <summary>Resolution of the 3D view as a fraction of the window (0.5..1); the interface stays sharp.</summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>Point and spot lights shaded per pixel (0..8): the main cost on a software renderer.</summary>
    public int MaxLights { get; set; } = 8;
    /// <summary>The renderer's preset: lights, far meshes, particles and highlights (see <see cref="RenderQuality"/>).</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.High;

    public static string DefaultPath
    {
        get
        {
            string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(config))
                config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            return Path.Combine(config, "slipstream", "window.json");
        }
    }

    public static DesktopSettings Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return new DesktopSettings();
            DesktopSettings? s = JsonSerializer.Deserialize(File.ReadAllText(path), DesktopSettingsJson.Default.DesktopSettings);
            return (s ?? new DesktopSettings()).Sanitised();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Window settings in '{path}' could not be read ({e.Message}); using the defaults.");
            return new DesktopSettings();
        }
    }

    /// <summary>Writes through a temporary file so a crash never leaves a half-written file.</summary>
    public void Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this, DesktopSettingsJson.Default.DesktopSettings));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window settings could not be saved to '{path}': {e.Message}");
        }
    }

    /// <summary>Clamps sizes and the cap into sane ranges.</summary>
    public DesktopSettings Sanitised()
    {
        Width = Math.Clamp(Width, 640, 7680);
        Height = Math.Clamp(Height, 360, 4320);
        FrameRateCap = FrameRateCap <= 0 ? 0 : Math.Clamp(FrameRateCap, 30, 1000);
        if (!Enum.IsDefined(Mode)) Mode = WindowMode.Windowed;
        if (!Enum.IsDefined(Quality)) Quality = RenderQuality.High;
        RenderScale = float.IsFinite(RenderScale) ? Math.Clamp(RenderScale, 0.5f, 1f) : 1f;
        MaxLights = Math.Clamp(MaxLights, 0, Shaders.MaxLights);
        return this;
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(DesktopSettings))]
internal sealed partial class DesktopSettingsJson : JsonSerializerContext;
