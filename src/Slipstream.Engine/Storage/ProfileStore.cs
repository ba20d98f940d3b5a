using System.Globalization;
using Microsoft.Data.Sqlite;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Storage;

/// <summary>
/// The player's profile: int, float and string values by key, kept in a SQLite file.
/// <para>
/// Reads come from an in-memory copy loaded at open. Each write goes straight to disk as one autocommitted upsert
/// (WAL, synchronous=NORMAL: a crash of the game loses nothing acknowledged, a power cut may lose the last moments),
/// and a write that changes nothing is skipped, so setting the same volume every frame costs only a lookup.
/// A missing key, or a key holding another type, reads as the default of the type asked for (0, 0f, "").
/// Keys are case-sensitive and compared byte for byte.
/// </para>
/// <para>
/// Opening never throws. A file that is not a usable profile (not a database, another schema, damaged, read-only,
/// a folder in the way) is moved aside as <c>profile.db.corrupt-YYYYMMDD-HHMMSS</c> and a fresh profile starts; when
/// no file can be written at all the store runs in memory and says so. A write that fails later is kept in memory,
/// reported once, and retried with the next write. Main thread only.
/// </para>
/// </summary>
public sealed class ProfileStore : IDisposable
{
    private const int SchemaVersion = 1;
    private static readonly string[] SchemaColumns = ["key", "kind", "value", "updated"];

    private readonly Dictionary<string, ProfileEntry> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private bool _clearUnsaved;
    private bool _failing;

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;

    private ProfileStore(string? path) => Path = path;

    /// <summary>The database file, or null for a store that was only ever in memory.</summary>
    public string? Path { get; }

    /// <summary>True while values are being saved to <see cref="Path"/>; false for an in-memory store.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Where an unusable profile file was moved at open, if that happened.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Why the store is not saving, or what was done to the old file at open; null when all went well.</summary>
    public string? Notice { get; private set; }

    /// <summary>Changes held in memory that the last attempts failed to write.</summary>
    public int UnsavedCount => _unsaved.Count + (_clearUnsaved ? 1 : 0);

    public int Count => _values.Count;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>A store that saves nothing, for tests and for running without a profile file.</summary>
    public static ProfileStore InMemory() => new(null);

    /// <summary>Opens the profile at the default location, $XDG_DATA_HOME/slipstream/profile.db.</summary>
    public static ProfileStore OpenDefault() => Open(StoragePaths.ProfilePath);

    /// <summary>Opens (or creates) the profile at <paramref name="path"/>; never throws, see the class summary.</summary>
    public static ProfileStore Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException)
        {
            return FallBack(path, $"the path is not valid ({e.Message})");
        }

        try
        {
            string? folder = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return FallBack(full, $"its folder cannot be created ({e.Message})");
        }

        var store = new ProfileStore(full);
        if (store.TryAttach(out string problem, out bool fileAtFault))
        {
            Log.Info($"Profile: {full} ({store.Count} values).");
            return store;
        }

        bool somethingThere = File.Exists(full) || Directory.Exists(full);
        if (!fileAtFault || !somethingThere) return FallBack(full, problem);

        if (!TryMoveAside(full, out string aside, out string moveError))
            return FallBack(full, $"{problem}, and it could not be moved aside ({moveError})");

        string movedNotice = $"The profile at {full} could not be used ({problem}). It was kept as {aside} and a fresh profile was started.";
        Log.Warning(movedNotice);

        store = new ProfileStore(full) { MovedAsidePath = aside, Notice = movedNotice };
        if (store.TryAttach(out problem, out _))
        {
            Log.Info($"Profile: {full} (fresh).");
            return store;
        }
        ProfileStore memory = FallBack(full, $"a fresh profile could not be created ({problem})");
        memory.MovedAsidePath = aside;
        return memory;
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
        if (_connection is null) return;
        Save(key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _unsaved.Clear();
        if (_connection is null) return;
        _clearUnsaved = true;
        Save(null);
    }

    /// <summary>Closes the file. The store then keeps working in memory only.</summary>
    public void Dispose()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection = null;
    }

    private void Write(string key, in ProfileEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out ProfileEntry old) && old.SameAs(entry)) return;
        _values[key] = entry;
        if (_connection is null) return;
        Save(key);
    }

    // Writes the change for one key (null: nothing but what is outstanding), after whatever earlier attempts left behind.
    private void Save(string? key)
    {
        if (key is not null) _unsaved.Add(key);
        try
        {
            if (_clearUnsaved)
            {
                _deleteAll!.ExecuteNonQuery();
                _clearUnsaved = false;
                foreach (string k in _values.Keys) _unsaved.Add(k);
            }
            if (_unsaved.Count == 1 && key is not null)
            {
                SaveKey(key);
                _unsaved.Clear();
            }
            else if (_unsaved.Count > 0)
            {
                foreach (string k in _unsaved.ToArray())
                {
                    SaveKey(k);
                    _unsaved.Remove(k);
                }
            }
            if (_failing)
            {
                _failing = false;
                Log.Info($"Profile: saving to {Path} works again; the changes held in memory are written.");
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            if (_failing) return;
            _failing = true;
            Log.Warning($"Profile: a change could not be saved to {Path} ({e.Message}). It is kept in memory and saving is retried with the next change.");
        }
    }

    private void SaveKey(string key)
    {
        if (!_values.TryGetValue(key, out ProfileEntry e))
        {
            _delete!.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            return;
        }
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

    // Opens the file and loads it. On failure says why and whether the file itself is to blame (and so worth moving
    // aside) rather than the moment (another copy of the game holding a lock, a full disk).
    private bool TryAttach(out string problem, out bool fileAtFault)
    {
        problem = "";
        fileAtFault = true;
        if (Directory.Exists(Path))
        {
            problem = "a folder is in the way";
            return false;
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                problem = "the file is read-only";
                connection.Dispose();
                return false;
            }

            string journal = Scalar(connection, "PRAGMA journal_mode=WAL;")?.ToString() ?? "";
            if (!journal.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Profile: {Path} could not use a write-ahead log (journal mode is '{journal}'); it is still saved, more slowly.");
            Execute(connection, "PRAGMA synchronous=NORMAL;");

            if (!CheckSchema(connection, out problem) || !CheckIntegrity(connection, out problem))
            {
                connection.Dispose();
                return false;
            }
            Load(connection, Path!);
            Prepare(connection);
            _connection = connection;
            return true;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            _values.Clear();
            problem = Describe(e);
            // SQLITE_BUSY, SQLITE_LOCKED, SQLITE_NOMEM, SQLITE_FULL: nothing wrong with the file itself.
            fileAtFault = e.SqliteErrorCode is not (5 or 6 or 7 or 13);
            return false;
        }
        catch (Exception e) when (IsFileError(e))
        {
            connection.Dispose();
            _values.Clear();
            problem = e.Message.TrimEnd('.');
            return false;
        }
    }

    private static string Describe(SqliteException e)
    {
        string plain = e.SqliteErrorCode switch
        {
            5 or 6 => "it is in use by another program, perhaps another copy of the game",
            8 => "it or its folder is read-only",
            11 => "it is damaged",
            13 => "the disk is full",
            14 => "it cannot be opened or created here; check the permissions of the file and its folder",
            26 => "it is not a profile database",
            _ => "",
        };
        string raw = e.Message.TrimEnd('.');
        return plain.Length == 0 ? raw : $"{plain}: {raw}";
    }

    private static bool CheckSchema(SqliteConnection connection, out string problem, bool create = true)
    {
        problem = "";
        long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
        long objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema;"), CultureInfo.InvariantCulture);
        if (version == 0 && objects == 0 && create)
        {
            using SqliteTransaction t = connection.BeginTransaction();
            Execute(connection, "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY, updated INTEGER NOT NULL) STRICT;", t);
            Execute(connection, $"PRAGMA user_version={SchemaVersion};", t);
            t.Commit();
            return true;
        }
        if (version != SchemaVersion)
        {
            problem = version == 0 ? "it is a database of another kind" : $"its layout version is {version}, this game reads {SchemaVersion}";
            return false;
        }

        var columns = new List<string>();
        using (SqliteCommand info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('kv') ORDER BY cid;";
            using SqliteDataReader r = info.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (!columns.SequenceEqual(SchemaColumns, StringComparer.OrdinalIgnoreCase))
        {
            problem = columns.Count == 0 ? "its value table is missing" : $"its value table has the columns ({string.Join(", ", columns)})";
            return false;
        }
        return true;
    }

    private static bool CheckIntegrity(SqliteConnection connection, out string problem)
    {
        string result = Scalar(connection, "PRAGMA quick_check;")?.ToString() ?? "";
        problem = result == "ok" ? "" : $"it is damaged ({result})";
        return problem.Length == 0;
    }

    // Rows someone edited into a shape this store never writes are skipped (and left in the file until overwritten).
    private void Load(SqliteConnection connection, string source)
    {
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
        if (skipped > 0) Log.Warning($"Profile: {skipped} value(s) in {source} had a type this game cannot read and were ignored.");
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

    // The values of a file that can still be read (a read-only profile in a read-only folder, one held by another
    // copy of the game) are carried into the temporary profile, so the player keeps their progress on screen.
    private static ProfileStore FallBack(string path, string problem)
    {
        var memory = new ProfileStore(null);
        bool carried = File.Exists(path) && memory.TryLoadReadOnly(path);
        string notice = $"The profile cannot be saved at {path}: {problem}. The game runs with a temporary profile" +
                        (carried ? $" that starts from the {memory.Count} values the file holds" : "") +
                        " and nothing will be saved this session.";
        Log.Warning(notice);
        memory.Notice = notice;
        return memory;
    }

    private bool TryLoadReadOnly(string path)
    {
        try
        {
            // immutable: read the file as it is, without the -shm or -wal files a read-only folder cannot hold.
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = 1,
            }.ToString());
            connection.Open();
            if (!CheckSchema(connection, out _, create: false)) return false;
            Load(connection, path);
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or UriFormatException)
        {
            _values.Clear();
            return false;
        }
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
