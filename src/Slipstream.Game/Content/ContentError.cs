namespace Slipstream.Game.Content;

/// <summary>A broken authored data file: the message names the file and the field.</summary>
public sealed class ContentError(string file, string field, string problem) : Exception($"{file}: {field}: {problem}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
}
