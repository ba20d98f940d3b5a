using System.Globalization;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;
using Slipstream.Game.Content;

namespace Slipstream.Game.Modes;

/// <summary>
/// Where the best time-trial run of each place is kept: one file per place in a "ghosts" folder beside the profile.
/// A profile that is not saved (a temporary one, a second copy of the game) keeps no ghosts either.
/// </summary>
public static class GhostStore
{
    public const string FolderName = "ghosts";

    /// <summary>The ghost folder, or null when the profile is not saved to a file.</summary>
    public static string? Folder
    {
        get
        {
            ProfileStore store = Profile.Current;
            if (!store.IsPersistent || store.Path is not { } path || Path.GetDirectoryName(Path.GetFullPath(path)) is not { } dir) return null;
            return Path.Combine(dir, FolderName);
        }
    }

    public static string? PathOf(int environment)
        => Folder is { } f ? Path.Combine(f, "place" + environment.ToString(CultureInfo.InvariantCulture) + ".ghost") : null;

    public static bool Exists(int environment) => PathOf(environment) is { } p && File.Exists(p);

    public static GhostRun? Load(int environment)
        => PathOf(environment) is { } p ? GhostFile.Read(p, environment, CarCatalog.Shared.Cars.Count) : null;

    /// <summary>Keeps <paramref name="run"/> as its place's ghost; false (with a warning) when it cannot be written.</summary>
    public static bool Save(GhostRun run)
    {
        if (PathOf(run.Environment) is not { } p) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            GhostFile.Write(p, run);
            Log.Info($"Ghost: the best run of place {run.Environment} ({run.Kilometres.ToString("F2", CultureInfo.InvariantCulture)} km) is kept in {p}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ghost: {p} cannot be written ({e.Message}); the run is not kept as a ghost.");
            return false;
        }
    }

    /// <summary>Deletes the ghost of a place; true when there was one and it is gone.</summary>
    public static bool Delete(int environment)
    {
        if (PathOf(environment) is not { } p || !File.Exists(p)) return false;
        try
        {
            File.Delete(p);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ghost: {p} cannot be deleted ({e.Message}).");
            return false;
        }
    }
}
