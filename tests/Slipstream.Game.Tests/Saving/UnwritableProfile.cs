using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Slipstream.Game.Tests.Saving;

/// <summary>
/// Makes a profile that is open in the game refuse every write while alive, as a failing disk would. As root, its
/// write-ahead log is marked immutable (chattr +i), so SQLite's writes fail with an I/O error; otherwise another
/// connection holds the file's write lock, so they fail as busy. Either way the file itself is left whole.
/// </summary>
internal sealed class UnwritableProfile : IDisposable
{
    private readonly string _log;
    private readonly SqliteConnection? _holder;

    public UnwritableProfile(string profilePath)
    {
        _log = profilePath + "-wal";
        if (Environment.IsPrivilegedProcess)
        {
            Chattr("+i");
            return;
        }
        _holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = profilePath, Pooling = false }.ToString());
        _holder.Open();
        using SqliteCommand begin = _holder.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE;";
        begin.ExecuteNonQuery();
    }

    /// <summary>What the store says of the fault, in its plain words.</summary>
    public string Reason => _holder is null ? "could not be read or written" : "another program is using it";

    public void Dispose()
    {
        if (_holder is null) Chattr("-i");
        else _holder.Dispose();
    }

    private void Chattr(string flag)
    {
        using Process chattr = Process.Start("chattr", [flag, _log]) ?? throw new InvalidOperationException("chattr could not be started");
        chattr.WaitForExit();
        if (chattr.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {_log} failed");
    }
}
