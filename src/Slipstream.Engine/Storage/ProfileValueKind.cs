namespace Slipstream.Engine.Storage;

/// <summary>The type a profile value was written with. The numbers are stored on disk; never renumber them.</summary>
public enum ProfileValueKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
