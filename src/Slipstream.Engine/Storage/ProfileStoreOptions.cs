using Microsoft.Data.Sqlite;

namespace Slipstream.Engine.Storage;

/// <summary>The timings of a <see cref="ProfileStore"/>'s background writer; tests shorten them and inject faults.</summary>
internal sealed class ProfileStoreOptions
{
    /// <summary>The wait before the first retry of a failed write; it doubles up to <see cref="LongestRetry"/>.</summary>
    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan LongestRetry { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>How long closing the store keeps retrying changes that have not reached the file.</summary>
    public TimeSpan ExitFlush { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Consulted before each step that touches the file ("inspect", "open", "write"); an error it returns is raised at
    /// that step exactly as SQLite raises its own (a full disk, a failing device).
    /// </summary>
    public Func<string, SqliteException?>? Fault { get; set; }
}
