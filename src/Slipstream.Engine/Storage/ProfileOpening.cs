namespace Slipstream.Engine.Storage;

/// <summary>How a <see cref="ProfileStore"/> came to be what it is: whether it saves, and if not, why.</summary>
public enum ProfileOpening
{
    /// <summary>The profile file is in use and every change is saved to it.</summary>
    Saving,

    /// <summary>The file was damaged: it was kept under another name and a fresh profile is saved in its place.</summary>
    StartedFresh,

    /// <summary>Another copy of the game has the profile; this one plays on a temporary copy of its values.</summary>
    InUse,

    /// <summary>The file cannot be written; the game plays on a temporary copy of its values.</summary>
    ReadOnly,

    /// <summary>No file can be used now (full disk, permissions, a file of another kind or a newer version); temporary.</summary>
    CannotSave,

    /// <summary>Made in memory on purpose (tests, demos): nothing is ever saved.</summary>
    InMemory,
}
