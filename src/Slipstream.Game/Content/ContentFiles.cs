using System.Text.Json;
using Slipstream.Engine.Hosting;

namespace Slipstream.Game.Content;

/// <summary>Where authored data files live and how they are opened.</summary>
public static class ContentFiles
{
    /// <summary>The folder of the data files, next to the game's assemblies.</summary>
    public static string Folder { get; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The fastest speed, in km/h, any data file may name.</summary>
    internal const int FastestKmh = 400;

    public static string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>Parses a data file; a missing or malformed file is a <see cref="ContentError"/>.</summary>
    internal static JsonDocument Open(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentError(name, "(file)", $"cannot be read ({e.Message})");
        }
        try { return JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            throw new ContentError(name, $"(line {e.LineNumber + 1})", "is not valid JSON: " + e.Message);
        }
    }

    internal static void Report(ContentError error, string fallback) => Log.Error($"{error.Message} -- {fallback}");
}
