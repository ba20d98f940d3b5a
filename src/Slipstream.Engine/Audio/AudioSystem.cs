namespace Slipstream.Engine.Audio;

/// <summary>The sound state of a runtime: sources, mixer groups and the listener.</summary>
public sealed class AudioSystem
{
}
