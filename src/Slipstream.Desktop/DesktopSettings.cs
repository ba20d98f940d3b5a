using System.Drawing;
using System.Text.Json;
using System.Text.Json.Serialization;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;

namespace Slipstream.Desktop;

/// <summary>
/// Window, frame-pacing, focus and pad settings, remembered in <c>$XDG_CONFIG_HOME/slipstream/window.json</c>. A missing file gives
/// the defaults. A file that is there but cannot be read (not JSON, a wrong type, no permission) gives the defaults with
/// one warning and is left exactly as it is: nothing is written back to it, so the player can mend it.
/// </summary>
public sealed class DesktopSettings
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;
    public const int MaxWidth = 7680;
    public const int MaxHeight = 4320;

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
    /// <summary>Stick travel around the centre that reads as none.</summary>
    public float StickDeadZone { get; set; } = IPlatformSettings.DefaultStickDeadZone;
    /// <summary>How steeply stick travel past the dead zone turns into a reading (1 straight).</summary>
    public float StickSensitivity { get; set; } = IPlatformSettings.DefaultStickSensitivity;
    /// <summary>The pad shakes on hits.</summary>
    public bool Rumble { get; set; } = true;
    public bool ShowFrameOverlay { get; set; }
    /// <summary>Resolution of the 3D view as a fraction of the window (0.5..1); the interface stays sharp.</summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>Point and spot lights shaded per pixel (0..8): the main cost on a software renderer.</summary>
    public int MaxLights { get; set; } = 8;
    /// <summary>
    /// The renderer's preset: lights, far meshes, particles and highlights (see <see cref="RenderQuality"/>). The game
    /// sets it from the player's graphics quality, which its profile keeps, so it is not written here.
    /// </summary>
    [JsonIgnore]
    public RenderQuality Quality { get; set; } = RenderQuality.High;

    /// <summary>True when these are the defaults standing in for a file that could not be read; <see cref="Save"/> then writes nothing.</summary>
    [JsonIgnore]
    public bool KeepsFileAsItIs { get; private set; }

    public static string DefaultPath => StoragePaths.WindowSettingsPath;

    public static DesktopSettings Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return new DesktopSettings();
            DesktopSettings? s = JsonSerializer.Deserialize(File.ReadAllText(path), DesktopSettingsJson.Default.DesktopSettings);
            if (s is not null) return s.Sanitised();
            return Unreadable(path, "it holds no settings");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Unreadable(path, e.Message);
        }
    }

    /// <summary>Writes through a temporary file so a crash never leaves a half-written file; does nothing for a file kept as it is.</summary>
    public void Save(string path)
    {
        if (KeepsFileAsItIs) return;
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
        Width = Math.Clamp(Width, MinWidth, MaxWidth);
        Height = Math.Clamp(Height, MinHeight, MaxHeight);
        FrameRateCap = IPlatformSettings.SaneFrameRateCap(FrameRateCap);
        StickDeadZone = IPlatformSettings.SaneStickDeadZone(StickDeadZone);
        StickSensitivity = IPlatformSettings.SaneStickSensitivity(StickSensitivity);
        if (!Enum.IsDefined(Mode)) Mode = WindowMode.Windowed;
        if (!Enum.IsDefined(Quality)) Quality = RenderQuality.High;
        RenderScale = float.IsFinite(RenderScale) ? Math.Clamp(RenderScale, 0.5f, 1f) : 1f;
        MaxLights = Math.Clamp(MaxLights, 0, Shaders.MaxLights);
        return this;
    }

    /// <summary>
    /// Keeps the remembered window on the connected monitors (desktop rectangles in pixels). A window whose four corners
    /// are all on some monitor stays where it was, even across two of them; any other (left on a monitor since unplugged,
    /// or hanging off an edge) moves onto the monitor it overlaps most, else the first, shrunk to fit if it must.
    /// Returns true when it moved or shrank the window.
    /// </summary>
    public bool PlaceOnMonitors(IReadOnlyList<Rectangle> monitors)
    {
        if (X is not int x || Y is not int y || monitors.Count == 0) return false;
        if (OnAny(x, y) && OnAny(x + Width - 1, y) && OnAny(x, y + Height - 1) && OnAny(x + Width - 1, y + Height - 1)) return false;

        var window = new Rectangle(x, y, Width, Height);
        Rectangle target = monitors[0];
        long most = 0;
        foreach (Rectangle m in monitors)
        {
            Rectangle overlap = Rectangle.Intersect(window, m);
            long area = (long)overlap.Width * overlap.Height;
            if (area <= most) continue;
            most = area;
            target = m;
        }
        Width = Math.Min(Width, target.Width);
        Height = Math.Min(Height, target.Height);
        X = Math.Clamp(x, target.X, target.Right - Width);
        Y = Math.Clamp(y, target.Y, target.Bottom - Height);
        return true;

        bool OnAny(int px, int py)
        {
            foreach (Rectangle m in monitors)
                if (m.Contains(px, py)) return true;
            return false;
        }
    }

    private static DesktopSettings Unreadable(string path, string why)
    {
        Log.Warning($"Window settings in '{path}' could not be read ({why}); using the defaults. The file is left as it is.");
        return new DesktopSettings { KeepsFileAsItIs = true };
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(DesktopSettings))]
internal sealed partial class DesktopSettingsJson : JsonSerializerContext;
