using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Storage;

/// <summary>
/// The player's profile: int, float and string values by key, kept in a SQLite file.
/// <para>
/// Reads come from an in-memory copy loaded at open. A change updates that copy at once and is queued for a background
/// writer, which saves whatever is queued in one transaction (WAL, synchronous=NORMAL), so a write never waits on the
/// disk. A change is saved once <see cref="Flush"/> has returned true after it (or <see cref="UnsavedCount"/> reads 0):
/// from then on a crash or kill of the game cannot lose it; a power cut may lose the last moments. A write that changes
/// nothing is skipped, so setting the same volume every frame costs only a lookup. A missing key, or a key holding
/// another type, reads as the default of the type asked for (0, 0f, ""). Keys are case-sensitive and compared byte for
/// byte.
/// </para>
/// <para>
/// One game per profile: the store holds an exclusive lock on <c>profile.db.lock</c> while it saves; a second copy
/// plays on a temporary profile and says so (<see cref="OpenedAs"/>, <see cref="Notice"/>). Opening never throws and
/// changes nothing it refuses: the file is first checked through a read-only connection. Only a file proved damaged
/// (not a database, damaged pages, a profile table of the wrong shape, a folder in the way) is moved aside as
/// <c>profile.db.corrupt-YYYYMMDD-HHMMSS</c> and a fresh profile started. A read-only file, a full disk, a lock held by
/// another program, a database of another program or a newer layout leave the file exactly as it is, and the game
/// plays on a temporary profile that starts from the file's values where it can read them.
/// </para>
/// <para>
/// A write that fails (a full disk, a lock held elsewhere) stays queued and is retried in the background, with one
/// warning per spell of failures and <see cref="SaveProblem"/> set meanwhile. <see cref="Dispose"/> keeps retrying
/// for a few seconds and then names, in a warning, every change it could not save. Main thread only, apart from the
/// writer's own thread.
/// </para>
/// </summary>
public sealed class ProfileStore : IDisposable
{
    private const int SchemaVersion = 1;
    private const string LockSuffix = ".lock";
    private static readonly string[] SchemaColumns = ["key", "kind", "value", "updated"];

    private readonly Dictionary<string, ProfileEntry> _values = new(StringComparer.Ordinal);
    private readonly ProfileStoreOptions _options;

    // Shared with the writer thread, always under _gate. A queued null entry deletes its key.
    private readonly object _gate = new();
    private Dictionary<string, ProfileEntry?> _queued = new(StringComparer.Ordinal);
    private Dictionary<string, ProfileEntry?> _writing = new(StringComparer.Ordinal);
    private bool _clearQueued;
    private bool _clearWriting;
    private long _changes;
    private long _savedThrough;
    private bool _hurry;
    private bool _stopping;
    private bool _abandoned;
    private volatile string? _saveProblem;
    private volatile string? _saveFailure;
    private volatile string? _failure;

    private FileStream? _lock;
    private Thread? _writer;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;

    private ProfileStore(string? path, ProfileStoreOptions options)
    {
        Path = path;
        _options = options;
    }

    /// <summary>The profile file this store was opened on (saving to it or not), or null for a store made in memory.</summary>
    public string? Path { get; }

    /// <summary>True while changes are being saved to <see cref="Path"/>.</summary>
    public bool IsPersistent => _writer is not null;

    /// <summary>Whether the store saves, and if not, why; the game shows <see cref="Notice"/> for anything but Saving.</summary>
    public ProfileOpening OpenedAs { get; private set; } = ProfileOpening.InMemory;

    /// <summary>Where a damaged profile file was moved at open, if that happened.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>For the player: why the store is not saving, or what was done to the old file at open; null when all went well.</summary>
    public string? Notice { get; private set; }

    /// <summary>
    /// What <see cref="Notice"/> says, in parts a game can word in the player's language: why the file could not be
    /// used, in plain words ("the file is read-only"; for <see cref="ProfileOpening.StartedFresh"/> what was wrong
    /// with the old file); null when all went well or another copy has the profile.
    /// </summary>
    public string? OpenProblem { get; private set; }

    /// <summary>The file was refused but not damaged (another program's database, a newer layout) and is left byte for byte.</summary>
    public bool FileLeftAsItIs { get; private set; }

    /// <summary>How many values a temporary profile started from (read from the file it may not write).</summary>
    public int ValuesAtOpen { get; private set; }

    /// <summary>For the player: set while changes are failing to reach the file (they are kept and retried), else null.</summary>
    public string? SaveProblem => _saveProblem;

    /// <summary>Why changes are failing to reach the file, in plain words ("the disk is full"), while they are; else null.</summary>
    public string? SaveFailure => _saveFailure;

    /// <summary>Changes held in memory that are not in the file yet (queued, being written, or lost at close).</summary>
    public int UnsavedCount
    {
        get
        {
            lock (_gate) return _queued.Count + _writing.Count + (_clearQueued || _clearWriting ? 1 : 0);
        }
    }

    public int Count => _values.Count;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>A store that saves nothing, for tests and demos.</summary>
    public static ProfileStore InMemory() => new(null, new ProfileStoreOptions());

    /// <summary>Opens the profile at the default location, $XDG_DATA_HOME/slipstream/profile.db.</summary>
    public static ProfileStore OpenDefault() => Open(StoragePaths.ProfilePath);

    /// <summary>Opens (or creates) the profile at <paramref name="path"/>; never throws, see the class summary.</summary>
    public static ProfileStore Open(string path) => Open(path, new ProfileStoreOptions());

    internal static ProfileStore Open(string path, ProfileStoreOptions options)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException)
        {
            return new ProfileStore(path, options).Temporary(ProfileOpening.CannotSave, $"the path is not valid ({e.Message})");
        }

        var store = new ProfileStore(full, options);
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return store.Temporary(ProfileOpening.CannotSave, $"its folder cannot be created ({e.Message.TrimEnd('.')})");
        }

        store._lock = TryLock(full, out bool inUse);
        if (inUse)
        {
            store.LoadWhatCanBeRead();
            return store.Temporary(ProfileOpening.InUse, "");
        }

        if (Directory.Exists(full)) return store.StartFresh("a folder is in the way");
        if (File.Exists(full))
        {
            switch (store.Inspect(out string refused))
            {
                case Verdict.Damaged:
                    return store.StartFresh(refused);
                case Verdict.Foreign:
                    return store.Temporary(ProfileOpening.CannotSave, refused, leftAsItIs: true);
                case Verdict.Unreadable:
                    store.LoadImmutable();
                    return store.Temporary(ProfileOpening.CannotSave, refused);
            }
        }

        if (!store.TryAttach(out string problem, out bool readOnly))
            return store.Temporary(readOnly ? ProfileOpening.ReadOnly : ProfileOpening.CannotSave, problem);
        store.StartWriter(ProfileOpening.Saving);
        Log.Info($"Profile: {full} ({store.Count} values).");
        return store;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>The type the key was last written with, or null when it is missing.</summary>
    public ProfileValueKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out ProfileEntry e) ? e.Kind : null;
    }

    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The int under <paramref name="key"/>, or <paramref name="fallback"/> when it is missing or of another type.</summary>
    public int GetInt(string key, int fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out ProfileEntry e) && e.Kind == ProfileValueKind.Int ? e.Int : fallback;
    }

    public float GetFloat(string key) => GetFloat(key, 0f);

    public float GetFloat(string key, float fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out ProfileEntry e) && e.Kind == ProfileValueKind.Float ? e.Float : fallback;
    }

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out ProfileEntry e) && e.Kind == ProfileValueKind.String ? e.Text! : fallback;
    }

    public void SetInt(string key, int value) => Write(key, ProfileEntry.OfInt(value));

    public void SetFloat(string key, float value) => Write(key, ProfileEntry.OfFloat(value));

    /// <summary>Stores a string; null is stored as "".</summary>
    public void SetString(string key, string? value) => Write(key, ProfileEntry.OfString(value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
        Queue(key, null);
    }

    public void DeleteAll()
    {
        _values.Clear();
        if (_writer is null) return;
        lock (_gate)
        {
            _queued.Clear();
            _clearQueued = true;
            _changes++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until every change made so far is in the file, retrying failed writes at once, for at most
    /// <paramref name="timeout"/>. True when they are all saved; false when some are not (see <see cref="SaveProblem"/>)
    /// or the store does not save at all. Meant for moments the player waits anyway, such as quitting.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        if (_writer is null) return false;
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            long target = _changes;
            _hurry = true;
            Monitor.PulseAll(_gate);
            while (_savedThrough < target)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>
    /// Saves what is still queued (retrying for a few seconds), closes the file and releases the profile for another
    /// copy of the game. Changes that could not be saved are named in a warning and counted in <see cref="UnsavedCount"/>.
    /// The store then keeps working in memory only.
    /// </summary>
    public void Dispose()
    {
        Thread? writer = _writer;
        if (writer is not null)
        {
            _writer = null;
            lock (_gate)
            {
                _stopping = _hurry = true;
                Monitor.PulseAll(_gate);
            }
            if (!writer.Join(_options.ExitFlush))
            {
                lock (_gate)
                {
                    _abandoned = true;
                    Monitor.PulseAll(_gate);
                }
                writer.Join();
            }
            ReportLostChanges();
            _upsert?.Dispose();
            _delete?.Dispose();
            _deleteAll?.Dispose();
            _connection?.Dispose();
            _upsert = _delete = _deleteAll = null;
            _connection = null;
        }
        _lock?.Dispose();
        _lock = null;
    }

    private void Write(string key, in ProfileEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out ProfileEntry old) && old.SameAs(entry)) return;
        _values[key] = entry;
        Queue(key, entry);
    }

    private void Queue(string key, ProfileEntry? entry)
    {
        if (_writer is null) return;
        lock (_gate)
        {
            _queued[key] = entry;
            _changes++;
            Monitor.PulseAll(_gate);
        }
    }

    private void StartWriter(ProfileOpening opening)
    {
        OpenedAs = opening;
        _writer = new Thread(WriteQueued) { IsBackground = true, Name = "Profile writer" };
        _writer.Start();
    }

    // The writer thread: waits for changes, saves each batch in one transaction, and on failure puts the batch back
    // (behind anything newer for the same key) and retries after a growing pause.
    private void WriteQueued()
    {
        try
        {
            WriteUntilStopped();
        }
        catch (Exception e)
        {
            // Nothing may escape this thread (it would end the game); what is still queued is reported at close.
            _failure = $"the profile writer stopped on an error: {e.Message}";
            _saveFailure = "the profile writer stopped on an error";
            _saveProblem = $"Progress is not being saved ({_saveFailure}).";
            Log.Unhandled(e, $"Profile writer for {Path}");
        }
    }

    private void WriteUntilStopped()
    {
        TimeSpan pause = _options.FirstRetry;
        long retryAt = 0;
        while (true)
        {
            bool clear;
            long upTo;
            lock (_gate)
            {
                while (true)
                {
                    bool work = _queued.Count > 0 || _clearQueued;
                    if (_abandoned || (!work && _stopping)) return;
                    long wait = work ? retryAt - Environment.TickCount64 : Timeout.Infinite;
                    if (work && (wait <= 0 || _hurry)) break;
                    Monitor.Wait(_gate, (int)Math.Clamp(wait, Timeout.Infinite, int.MaxValue));
                }
                _hurry = false;
                (_queued, _writing) = (_writing, _queued);
                clear = _clearWriting = _clearQueued;
                _clearQueued = false;
                upTo = _changes;
            }

            Exception? error = Commit(clear);

            bool recovered = false;
            lock (_gate)
            {
                if (error is null)
                {
                    _savedThrough = upTo;
                    recovered = _failure is not null;
                    _failure = _saveProblem = _saveFailure = null;
                    pause = _options.FirstRetry;
                    retryAt = 0;
                }
                else if (!_clearQueued)
                {
                    // A DeleteAll queued meanwhile supersedes the failed batch; otherwise newer changes win.
                    foreach ((string key, ProfileEntry? entry) in _writing) _queued.TryAdd(key, entry);
                    _clearQueued = clear;
                }
                _writing.Clear();
                _clearWriting = false;
                Monitor.PulseAll(_gate);
            }

            if (recovered) Log.Info($"Profile: saving to {Path} works again; the changes held in memory are written.");
            if (error is null) continue;
            if (_failure is null)
            {
                _failure = Describe(error);
                _saveFailure = Plain(error);
                _saveProblem = $"Progress is not being saved to {Path} ({_saveFailure}). It is kept in the game and saving is tried again.";
                Log.Warning($"Profile: changes could not be saved to {Path} ({_failure}). They are kept in memory and saving is retried in the background.");
            }
            // While closing, retries come quickly: the game is waiting for them.
            retryAt = Environment.TickCount64 + (long)(_stopping ? _options.FirstRetry : pause).TotalMilliseconds;
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, _options.LongestRetry.Ticks));
        }
    }

    private Exception? Commit(bool clear)
    {
        SqliteTransaction? transaction = null;
        try
        {
            if (_options.Fault?.Invoke("write") is { } fault) throw fault;
            transaction = _connection!.BeginTransaction(deferred: false);
            _upsert!.Transaction = _delete!.Transaction = _deleteAll!.Transaction = transaction;
            if (clear) _deleteAll.ExecuteNonQuery();
            foreach ((string key, ProfileEntry? entry) in _writing)
            {
                if (entry is { } e) Upsert(key, e);
                else
                {
                    _delete.Parameters[0].Value = key;
                    _delete.ExecuteNonQuery();
                }
            }
            transaction.Commit();
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            return e;
        }
        finally
        {
            try
            {
                transaction?.Dispose(); // rolls back an unfinished batch
            }
            catch (SqliteException)
            {
                // SQLite already rolled it back itself (as it does after a full disk).
            }
        }
    }

    private void Upsert(string key, in ProfileEntry e)
    {
        SqliteParameterCollection p = _upsert!.Parameters;
        p[0].Value = key;
        p[1].Value = (long)e.Kind;
        p[2].Value = e.Kind switch
        {
            ProfileValueKind.Int => (long)e.Int,
            ProfileValueKind.Float => float.IsNaN(e.Float) ? DBNull.Value : (double)e.Float,
            _ => e.Text!,
        };
        p[3].Value = new DateTimeOffset(WallClock.UtcNow).ToUnixTimeMilliseconds();
        _upsert.ExecuteNonQuery();
    }

    private void ReportLostChanges()
    {
        var lost = new StringBuilder();
        int count = 0;
        lock (_gate)
        {
            if (_clearQueued) Append("every value deleted");
            foreach ((string key, ProfileEntry? entry) in _queued)
                Append(entry is { } e ? $"{key} = {Shown(e)}" : $"{key} deleted");
        }
        if (count == 0) return;
        string why = _failure ?? "saving took longer than the game waits at exit";
        _saveProblem = $"Progress could not be saved: the last {count} change(s) were lost ({why}).";
        Log.Warning($"Profile: {count} change(s) could not be saved to {Path} ({why}) and are lost: {lost}.");

        void Append(string change)
        {
            if (count++ > 0) lost.Append("; ");
            lost.Append(change);
        }

        static string Shown(in ProfileEntry e) => e.Kind switch
        {
            ProfileValueKind.Int => e.Int.ToString(CultureInfo.InvariantCulture),
            ProfileValueKind.Float => e.Float.ToString("R", CultureInfo.InvariantCulture),
            _ => $"\"{e.Text}\"",
        };
    }

    private enum Verdict { Usable, Damaged, Foreign, Unreadable }

    // Checks the file through a read-only connection, so a file it refuses keeps every byte, and loads its values.
    private Verdict Inspect(out string problem)
    {
        problem = "";
        try
        {
            using SqliteConnection connection = Connect(Path!, SqliteOpenMode.ReadOnly);
            if (_options.Fault?.Invoke("inspect") is { } fault) throw fault;
            connection.Open();
            long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            long objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema;"), CultureInfo.InvariantCulture);
            if (version == 0 && objects == 0) return Verdict.Usable; // an empty file: a new profile
            if (version == 0)
            {
                problem = "it is a database of another kind";
                return Verdict.Foreign;
            }
            if (version > SchemaVersion)
            {
                problem = $"it was written by a newer version of the game (layout {version}; this version reads {SchemaVersion})";
                return Verdict.Foreign;
            }
            if (version != SchemaVersion || !HasProfileTable(connection, out problem))
            {
                if (problem.Length == 0) problem = $"its layout version reads {version}";
                return Verdict.Damaged;
            }
            string check = Scalar(connection, "PRAGMA quick_check;")?.ToString() ?? "";
            if (check != "ok")
            {
                problem = $"it is damaged ({check})";
                return Verdict.Damaged;
            }
            Load(connection);
            return Verdict.Usable;
        }
        catch (SqliteException e)
        {
            _values.Clear();
            problem = Describe(e);
            return e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase ? Verdict.Damaged : Verdict.Unreadable;
        }
        catch (Exception e) when (IsFileError(e))
        {
            _values.Clear();
            problem = e.Message.TrimEnd('.');
            return Verdict.Unreadable;
        }
    }

    // Opens the checked (or missing) file for writing: WAL, synchronous=NORMAL, the table made in an empty file.
    private bool TryAttach(out string problem, out bool readOnly)
    {
        problem = "";
        readOnly = false;
        SqliteConnection connection = Connect(Path!, SqliteOpenMode.ReadWriteCreate);
        try
        {
            if (_options.Fault?.Invoke("open") is { } fault) throw fault;
            connection.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                readOnly = true;
                problem = "the file is read-only";
                connection.Dispose();
                return false;
            }

            string journal = Scalar(connection, "PRAGMA journal_mode=WAL;")?.ToString() ?? "";
            if (!journal.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Profile: {Path} could not use a write-ahead log (journal mode is '{journal}'); it is still saved, more slowly.");
            Execute(connection, "PRAGMA synchronous=NORMAL;");

            if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema;"), CultureInfo.InvariantCulture) == 0)
            {
                using SqliteTransaction t = connection.BeginTransaction();
                Execute(connection, "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY, updated INTEGER NOT NULL) STRICT;", t);
                Execute(connection, $"PRAGMA user_version={SchemaVersion};", t);
                t.Commit();
            }
            ProveWritable(connection);
            Prepare(connection);
            _connection = connection;
            return true;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            problem = Describe(e);
            return false;
        }
        catch (Exception e) when (IsFileError(e))
        {
            connection.Dispose();
            problem = e.Message.TrimEnd('.');
            return false;
        }
    }

    // One real write at open, so a file that can be read but never written (a read-only folder, a side file that
    // cannot be made) plays on a temporary profile from the start instead of failing at every change. A lock held
    // by another program or a full disk may pass; the writer retries those.
    private static void ProveWritable(SqliteConnection connection)
    {
        try
        {
            Execute(connection, $"PRAGMA user_version={SchemaVersion};");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked or SqliteFull or SqliteIoError)
        {
        }
    }

    // Moves the damaged file (or folder) aside and starts a fresh profile in its place.
    private ProfileStore StartFresh(string problem)
    {
        _values.Clear();
        if (!TryMoveAside(Path!, out string aside, out string moveError))
            return Temporary(ProfileOpening.CannotSave, $"{problem}, and it could not be moved aside ({moveError})");

        MovedAsidePath = aside;
        OpenProblem = problem;
        string moved = $"The profile at {Path} could not be used ({problem}). It was kept as {aside} and a fresh profile was started.";
        Log.Warning(moved);
        if (!TryAttach(out string attachProblem, out _))
            return Temporary(ProfileOpening.CannotSave, $"{problem}; it was kept as {aside}, and a fresh profile could not be created ({attachProblem})");
        Notice = moved;
        StartWriter(ProfileOpening.StartedFresh);
        Log.Info($"Profile: {Path} (fresh).");
        return this;
    }

    // The store plays on in memory from the values already loaded, and says why.
    private ProfileStore Temporary(ProfileOpening opening, string problem, bool leftAsItIs = false)
    {
        _lock?.Dispose();
        _lock = null;
        OpenedAs = opening;
        OpenProblem = problem.Length > 0 ? problem : null;
        FileLeftAsItIs = leftAsItIs;
        ValuesAtOpen = Count;
        string from = Count > 0 ? $"a temporary profile that starts from the {Count} values the file holds" : "a temporary profile";
        Notice = opening switch
        {
            ProfileOpening.InUse => $"Another copy of the game is using the profile at {Path}. This copy plays on {from}, and nothing " +
                                    "it does is saved. Quit this copy to keep all your progress in one place.",
            ProfileOpening.ReadOnly => $"The profile at {Path} is read-only. The game plays on {from}, and nothing will be saved " +
                                       "this session. Make the file writable to save again.",
            _ => $"The profile cannot be saved at {Path}: {problem}." + (leftAsItIs ? " The file is left as it is." : "") +
                 $" The game plays on {from}, and nothing will be saved this session.",
        };
        Log.Warning(Notice);
        return this;
    }

    // The values of a profile this copy may not write (held by another copy of the game, read-only), if it can read them.
    private void LoadWhatCanBeRead()
    {
        if (!File.Exists(Path)) return;
        if (Inspect(out _) != Verdict.Usable) LoadImmutable();
    }

    // Reads the main file as it is, without the side files a read-only folder cannot hold or another program has locked.
    private void LoadImmutable()
    {
        _values.Clear();
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(Path!).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = 1,
            }.ToString());
            connection.Open();
            long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (version == SchemaVersion && HasProfileTable(connection, out _)) Load(connection);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or UriFormatException)
        {
            _values.Clear();
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false,
        DefaultTimeout = 1,
    }.ToString());

    // One game per profile: an exclusive lock on the file beside it, held while the store saves. The system drops it
    // when the process ends, however it ends, so a crash never leaves the profile locked.
    private static FileStream? TryLock(string path, out bool inUse)
    {
        inUse = false;
        try
        {
            return new FileStream(path + LockSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && e.HResult is LockedOnLinux or LockedOnMac or LockedOnWindows)
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Info($"Profile: {path}{LockSuffix} could not be made ({e.Message.TrimEnd('.')}); a second copy of the game would not be kept out.");
            return null;
        }
    }

    private const int LockedOnLinux = 11; // EWOULDBLOCK
    private const int LockedOnMac = 35;
    private const int LockedOnWindows = unchecked((int)0x80070020); // ERROR_SHARING_VIOLATION

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCannotOpen = 14;
    private const int SqliteNotADatabase = 26;

    private static string Describe(Exception error) => error switch
    {
        SqliteException e => Describe(e),
        _ => error.Message.TrimEnd('.'),
    };

    // What went wrong in the player's words, without SQLite's own message.
    private static string Plain(Exception error) =>
        error is SqliteException e && PlainWords(e) is { Length: > 0 } plain ? plain : Describe(error);

    private static string Describe(SqliteException e)
    {
        string plain = PlainWords(e);
        string raw = e.Message.TrimEnd('.');
        return plain.Length == 0 ? raw : $"{plain}: {raw}";
    }

    private static string PlainWords(SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteBusy or SqliteLocked => "another program is using it",
        SqliteReadOnly => "it or its folder is read-only",
        SqliteIoError => "the disk could not be read or written (is it full?)",
        SqliteCorrupt => "it is damaged",
        SqliteFull => "the disk is full",
        SqliteCannotOpen => "it or the files beside it cannot be opened or created; check the permissions of the file and its folder",
        SqliteNotADatabase => "it is not a profile database",
        _ => "",
    };

    private static bool HasProfileTable(SqliteConnection connection, out string problem)
    {
        var columns = new List<string>();
        using (SqliteCommand info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('kv') ORDER BY cid;";
            using SqliteDataReader r = info.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        problem = columns.SequenceEqual(SchemaColumns, StringComparer.OrdinalIgnoreCase) ? ""
            : columns.Count == 0 ? "its value table is missing" : $"its value table has the columns ({string.Join(", ", columns)})";
        return problem.Length == 0;
    }

    // Rows someone edited into a shape this store never writes are skipped (and left in the file until overwritten).
    private void Load(SqliteConnection connection)
    {
        _values.Clear();
        int skipped = 0;
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM kv;";
        using SqliteDataReader r = select.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) { skipped++; continue; }
            string key = r.GetString(0);
            object value = r.GetValue(2);
            ProfileEntry? entry = r.GetInt64(1) switch
            {
                (long)ProfileValueKind.Int when value is long i => ProfileEntry.OfInt((int)Math.Clamp(i, int.MinValue, int.MaxValue)),
                (long)ProfileValueKind.Float when value is double d => ProfileEntry.OfFloat((float)d),
                (long)ProfileValueKind.Float when value is long i => ProfileEntry.OfFloat(i),
                (long)ProfileValueKind.Float when value is DBNull => ProfileEntry.OfFloat(float.NaN),
                (long)ProfileValueKind.String when value is string s => ProfileEntry.OfString(s),
                _ => null,
            };
            if (entry is null) skipped++;
            else _values[key] = entry.Value;
        }
        if (skipped > 0) Log.Warning($"Profile: {skipped} value(s) in {Path} had a type this game cannot read and were ignored.");
    }

    private void Prepare(SqliteConnection connection)
    {
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO kv(key, kind, value, updated) VALUES($key, $kind, $value, $updated) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value, updated = excluded.updated;";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _upsert.Parameters.Add("$updated", SqliteType.Integer);
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $key;";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM kv;";
        _deleteAll.Prepare();
    }

    // Renames the file (or folder) and its -wal and -shm companions to name.corrupt-YYYYMMDD-HHMMSS, adding -2, -3...
    // when that name is taken.
    private static bool TryMoveAside(string path, out string target, out string error)
    {
        string stem = $"{path}.corrupt-{WallClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        target = stem;
        for (int n = 2; Taken(target); n++) target = $"{stem}-{n}";
        error = "";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            foreach (string companion in new[] { "-wal", "-shm" })
                if (File.Exists(path + companion)) File.Move(path + companion, target + companion);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            error = e.Message.TrimEnd('.');
            return false;
        }

        static bool Taken(string p) => File.Exists(p) || Directory.Exists(p) || File.Exists(p + "-wal") || File.Exists(p + "-shm");
    }

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand c = connection.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand c = connection.CreateCommand();
        c.CommandText = sql;
        c.Transaction = transaction;
        c.ExecuteNonQuery();
    }

    public override string ToString() =>
        IsPersistent ? $"ProfileStore({Path}, {Count} values)" : $"ProfileStore(in memory, {Count} values)";
}
