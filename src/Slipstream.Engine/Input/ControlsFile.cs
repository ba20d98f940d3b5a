using System.Text;
using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Input;

/// <summary>
/// The player's controls on disk (<c>$XDG_CONFIG_HOME/slipstream/controls.json</c> on the desktop). A missing file is
/// written with the defaults so the player has something to edit; a file that cannot be read or is not a valid table
/// gives the defaults with one warning and is left as it is; a rebinding made in the game moves it aside before writing
/// (<see cref="Save"/>).
/// </summary>
public static class ControlsFile
{
    public static InputBindings Load(string path) => Load(path, out _);

    /// <summary>As <see cref="Load(string)"/>; <paramref name="unreadable"/> tells that a file is there but could not be used.</summary>
    public static InputBindings Load(string path, out bool unreadable)
    {
        unreadable = false;
        string json;
        try
        {
            if (!File.Exists(path))
            {
                InputBindings defaults = InputBindings.Defaults();
                WriteDefaults(path, defaults);
                return defaults;
            }
            json = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Controls: '{path}' could not be read ({e.Message}); using the default controls.");
            unreadable = true;
            return InputBindings.Defaults();
        }

        if (!InputBindings.TryFromJson(json, out InputBindings bindings, out string error))
        {
            Log.Warning($"Controls: '{path}' is not a valid controls file ({error}); using the default controls and leaving the file as it is.");
            unreadable = true;
            return bindings;
        }
        foreach (string action in bindings.Actions)
            if (!InputBindings.IsKnownAction(action))
                Log.Warning($"Controls: '{path}' names an action the game does not have ('{action}'); it is ignored.");
        return bindings;
    }

    /// <summary>
    /// Writes the player's bindings (a rebinding in the game). A file that could not be read when the game started
    /// (<paramref name="keepOld"/>) is first moved aside as <c>controls.json.unread</c>, so nothing the player wrote
    /// is lost. False, with a warning, when the file cannot be written.
    /// </summary>
    public static bool Save(string path, InputBindings bindings, bool keepOld = false)
    {
        try
        {
            if (keepOld && File.Exists(path))
            {
                File.Move(path, path + ".unread", overwrite: true);
                Log.Warning($"Controls: the unreadable '{path}' is kept as '{path}.unread'; the new bindings are written in its place.");
            }
            Write(path, bindings, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Controls: the new bindings could not be written to '{path}' ({e.Message}); they last until the game closes.");
            return false;
        }
    }

    private static void WriteDefaults(string path, InputBindings defaults)
    {
        try { Write(path, defaults, overwrite: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Controls: the default controls could not be written to '{path}' ({e.Message}); they are used all the same.");
        }
    }

    // Through a temporary file, so an interrupted write never leaves half a file where the player looks.
    private static void Write(string path, InputBindings bindings, bool overwrite)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = path + ".tmp";
        File.WriteAllText(temp, bindings.ToJson() + "\n", new UTF8Encoding(false));
        File.Move(temp, path, overwrite);
    }
}
