using Raylib_cs;
using Slipstream.Engine.Hosting;

namespace Slipstream.Desktop;

/// <summary>Saves what is on screen as an opaque PNG at a full path (raylib's own screenshot call drops folders).</summary>
internal static class Screenshot
{
    /// <summary>Reads the back buffer (call before the frame is shown) and writes it without alpha.</summary>
    public static bool Save(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // whatever is still batched must reach the buffer first
            Image image = Raylib.LoadImageFromScreen();
            // Translucent interface leaves alpha below 255 in the buffer; RGB forces the picture opaque.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Log.Warning($"Screenshot: could not write '{full}'.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Screenshot: could not write '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The user's pictures folder ($XDG_PICTURES_DIR, the user-dirs entry, ~/Pictures), else the working folder.</summary>
    public static string PicturesFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? env = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        try
        {
            string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
            string dirs = Path.Combine(config, "user-dirs.dirs");
            if (File.Exists(dirs))
            {
                foreach (string line in File.ReadLines(dirs))
                {
                    if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    string value = line["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                    if (Directory.Exists(value)) return value;
                }
            }
        }
        catch (IOException) { }
        string pictures = Path.Combine(home, "Pictures");
        return Directory.Exists(pictures) ? pictures : Directory.GetCurrentDirectory();
    }
}
