using System.Text;
using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Input;

/// <summary>
/// The player's controls on disk (<c>$XDG_CONFIG_HOME/slipstream/controls.json</c> on the desktop). A missing file is
/// written with the defaults so the player has something to edit; a file that cannot be read or is not a valid table
/// gives the defaults with one warning and is never written over.
/// </summary>
public static class ControlsFile
{
    public static InputBindings Load(string path)
    {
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
            return InputBindings.Defaults();
        }

        if (!InputBindings.TryFromJson(json, out InputBindings bindings, out string error))
        {
            Log.Warning($"Controls: '{path}' is not a valid controls file ({error}); using the default controls and leaving the file as it is.");
            return bindings;
        }
        foreach (string action in bindings.Actions)
            if (!InputBindings.IsKnownAction(action))
                Log.Warning($"Controls: '{path}' names an action the game does not have ('{action}'); it is ignored.");
        return bindings;
    }

    // Through a temporary file, so an interrupted write never leaves half a file where the player looks.
    private static void WriteDefaults(string path, InputBindings defaults)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            string temp = path + ".tmp";
            File.WriteAllText(temp, defaults.ToJson() + "\n", new UTF8Encoding(false));
            File.Move(temp, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Controls: the default controls could not be written to '{path}' ({e.Message}); they are used all the same.");
        }
    }
}
