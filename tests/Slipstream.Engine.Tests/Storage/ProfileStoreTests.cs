/*
 * Tests a typed key-value profile store against a real SQLite file: reads by type, what survives
 * reopening, which writes reach the file, how damaged files are set aside, and the fallback to
 * memory. The usual path is to write through one store, dispose it, then open another on the same
 * DbPath, so the second one can only know what was saved. Some tests also open the file with a
 * plain SqliteConnection, to prepare a bad database through RunSql or to look at the result
 * without the store. Folder and log capture belong to one test case and go away in Dispose.
 */
using Microsoft.Data.Sqlite;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Tests.Storage;

public sealed class ProfileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees a file or a
    /// warning left by another.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    private string DbPath => _folder.File("profile.db");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    // What was written under "x" (if anything), and what each typed read must give: from memory, and after reopening.
    public static TheoryData<string, int, float, string> TypedReads => new()
    {
        { "nothing", 0, 0f, "" },
        { "int 7", 7, 0f, "" },
        { "int 1", 1, 0f, "" },
        { "float 1", 0, 1f, "" },
        { "float 0.1", 0, 0.1f, "" },
        { "string 12", 0, 0f, "12" },
        { "string empty", 0, 0f, "" },
        { "int max", int.MaxValue, 0f, "" },
        { "int min", int.MinValue, 0f, "" },
        { "string then int", 5, 0f, "" },
        { "int then string", 0, 0f, "2026-12-22T18:30:00.0000000" },
    };

    /// <summary>
    /// Each row is read twice, from the store that took the write and from one that loaded the
    /// file. Types are not converted: after "int 7", GetInt gives 7, while GetFloat gives 0 and
    /// GetString gives an empty string.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypedReads))]
    public void ReadsGiveTheWrittenTypeOrItsDefaultAndSurviveReopening(string written, int asInt, float asFloat, string asString)
    {
        using (ProfileStore store = ProfileStore.Open(DbPath))
        {
            // Open can fall back to a store that lives in memory, so this makes sure that a file
            // is in use before saving is tested.
            Assert.True(store.IsPersistent);
            WriteCase(store, written);
            AssertReads(store);
        }
        // The first store is disposed by now, so these reads depend on what it left in the file.
        using (ProfileStore reopened = ProfileStore.Open(DbPath))
            AssertReads(reopened);

        void AssertReads(ProfileStore s)
        {
            // An empty string still counts as a stored value; the key is missing only when nothing
            // was written.
            Assert.Equal(written != "nothing", s.HasKey("x"));
            Assert.Equal(asInt, s.GetInt("x"));
            Assert.Equal(asFloat, s.GetFloat("x"));
            Assert.Equal(asString, s.GetString("x"));
            // A fallback is used exactly when the key does not hold the type asked for.
            Assert.Equal(s.KindOf("x") == ProfileValueKind.Int ? asInt : -3, s.GetInt("x", -3));
            Assert.Equal(s.KindOf("x") == ProfileValueKind.Float ? asFloat : -3f, s.GetFloat("x", -3f));
            // For "string empty" this must give the stored empty text and not "none", so a stored
            // value that equals the default is still told apart from a missing key.
            Assert.Equal(s.KindOf("x") == ProfileValueKind.String ? asString : "none", s.GetString("x", "none"));
        }
    }

    /// <summary>
    /// The names must match the rows of TypedReads. "nothing" has its own empty case because an
    /// unknown name throws, which turns a mistyped row into a failure.
    /// </summary>
    private static void WriteCase(ProfileStore s, string written)
    {
        switch (written)
        {
            case "nothing": break;
            case "int 7": s.SetInt("x", 7); break;
            case "int 1": s.SetInt("x", 1); break;
            case "float 1": s.SetFloat("x", 1f); break;
            case "float 0.1": s.SetFloat("x", 0.1f); break;
            case "string 12": s.SetString("x", "12"); break;
            case "string empty": s.SetString("x", ""); break;
            case "int max": s.SetInt("x", int.MaxValue); break;
            case "int min": s.SetInt("x", int.MinValue); break;
            // A key holds one value of one type, and the last write decides both. After these two
            // writes GetInt gives 5 and GetString falls back to empty; the next case checks the
            // opposite order.
            case "string then int": s.SetString("x", "2026-12-22T18:30:00.0000000"); s.SetInt("x", 5); break;
            case "int then string": s.SetInt("x", 5); s.SetString("x", "2026-12-22T18:30:00.0000000"); break;
            default: throw new ArgumentException(written);
        }
    }

    /// <summary>
    /// Writes with one store and reads with a second, so the values have to pass through the file
    /// and not just through memory.
    /// </summary>
    [Fact]
    public void KeysAreExactAndAwkwardValuesComeBackBitForBit()
    {
        using (ProfileStore store = ProfileStore.Open(DbPath))
        {
            // Three names that differ only in case or a trailing space. A key comparison that
            // ignored either would merge them, and the reads of 1, 2 and 3 would fail.
            store.SetInt("Key", 1);
            store.SetInt("key", 2);
            store.SetInt("key ", 3);
            store.SetString("Current Version", "Ünïcødé 🚗 \"quoted\" 'single' \n new line");
            store.SetFloat("nan", float.NaN);
            store.SetFloat("negative zero", -0f);
            store.SetFloat("huge", float.MaxValue);
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("inf", float.NegativeInfinity);
            // A null string is stored as an empty one: the key exists afterwards and reads back as
            // "".
            store.SetString("nothing", null);
        }
        using ProfileStore s = ProfileStore.Open(DbPath);
        Assert.Equal((1, 2, 3), (s.GetInt("Key"), s.GetInt("key"), s.GetInt("key ")));
        Assert.False(s.HasKey("KEY"));
        Assert.Equal("Ünïcødé 🚗 \"quoted\" 'single' \n new line", s.GetString("Current Version"));
        Assert.True(float.IsNaN(s.GetFloat("nan")));
        // Negative zero equals positive zero in a comparison, so only a look at the sign shows
        // that it was kept.
        Assert.True(float.IsNegative(s.GetFloat("negative zero")));
        Assert.Equal(float.MaxValue, s.GetFloat("huge"));
        Assert.Equal(float.Epsilon, s.GetFloat("tiny"));
        Assert.Equal(float.NegativeInfinity, s.GetFloat("inf"));
        Assert.True(s.HasKey("nothing"));
        Assert.Equal("", s.GetString("nothing"));
        // Three spellings of "key", one text, five floats and the null string make ten, so no key
        // was merged or dropped.
        Assert.Equal(10, s.Count);
    }

    /// <summary>
    /// SQLite's data_version changes for a connection when another connection commits to the file.
    /// That makes a write visible here even if it stored the same values again.
    /// </summary>
    [Fact]
    public void AWriteThatChangesNothingDoesNotTouchTheFile()
    {
        using ProfileStore store = ProfileStore.Open(DbPath);
        // The same connection has to stay open for the whole test, because data_version numbers
        // can only be compared within one connection. It is read-only, so it adds no commits of
        // its own.
        using var watcher = new SqliteConnection($"Data Source={DbPath};Pooling=False;Mode=ReadOnly");
        watcher.Open();

        store.SetFloat("VOLUME", 0.8f);
        store.SetInt("n", 1);
        store.SetFloat("nan", float.NaN);
        // The first values must be in the file before the baseline is taken, or their late commit
        // would look like one caused by the repeats.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        long before = DataVersion();
        // NaN is the hard case: it is unequal to itself under ==, so a plain comparison would take
        // each repeat for a new value.
        for (int i = 0; i < 50; i++)
        {
            store.SetFloat("VOLUME", 0.8f);
            store.SetInt("n", 1);
            store.SetFloat("nan", float.NaN);
        }
        Assert.Equal(0, store.UnsavedCount);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(before, DataVersion());

        // Same number, other type: a real change.
        store.SetFloat("n", 1f);
        // "n" went from int 1 to float 1. Comparing only the numbers would miss this, and the
        // version would stay the same.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        long afterTypeChange = DataVersion();
        Assert.NotEqual(before, afterTypeChange);
        store.SetFloat("VOLUME", 0.7f);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(afterTypeChange, DataVersion());

        // Returns a number that only means something next to another reading from the same
        // watcher: equal means no other connection has committed in between.
        long DataVersion()
        {
            using SqliteCommand c = watcher.CreateCommand();
            c.CommandText = "PRAGMA data_version;";
            return (long)c.ExecuteScalar()!;
        }
    }

    /// <summary>
    /// Covers deletes within one session and across sessions. Key "b" is set and deleted before the
    /// store closes, so the file must not end up with it.
    /// </summary>
    [Fact]
    public void DeletesAreSavedAndTheFileIsInWalMode()
    {
        using (ProfileStore store = ProfileStore.Open(DbPath))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetString("c", "three");
            store.DeleteKey("b");
            // Deleting a key that does not exist is allowed and must not disturb the others.
            store.DeleteKey("never there");
        }
        using (ProfileStore store = ProfileStore.Open(DbPath))
        {
            // The keys are sorted first, so the test does not depend on the order in which the
            // store lists them.
            Assert.Equal(["a", "c"], store.Keys.Order());
            Assert.Equal(0, store.GetInt("b"));
            store.DeleteAll();
            Assert.Equal(0, store.Count);
            // Written after DeleteAll in the same session. The next open must find this key alone,
            // so the clearing must neither swallow a later write nor leave old rows behind.
            store.SetInt("after", 4);
        }
        using (ProfileStore store = ProfileStore.Open(DbPath))
            Assert.Equal(["after"], store.Keys);

        using var check = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        check.Open();
        using SqliteCommand c = check.CreateCommand();
        c.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", c.ExecuteScalar());
    }

    // Files that can never be a profile of this game. A database of another program or a newer layout is refused too,
    // but left where it is (see the fault tests).
    public static TheoryData<string> DamagedFiles => ["garbage bytes", "empty header", "folder in the way", "folder and leftovers", "wrong columns", "missing table"];

    /// <summary>
    /// Each kind puts a different obstacle at DbPath, then expects the same outcome: the old
    /// content under a new name, a warning with both paths, and an empty store that can save.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedProfileIsMovedAsideUnchangedAndAFreshOneStarts(string kind)
    {
        byte[] garbage = new byte[3000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        switch (kind)
        {
            case "garbage bytes":
                File.WriteAllBytes(DbPath, garbage);
                break;
            case "folder in the way":
            case "folder and leftovers":
                Directory.CreateDirectory(DbPath);
                File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "kept");
                if (kind == "folder and leftovers")
                {
                    // Side files named after the database. They have to move along with it, since
                    // SQLite would otherwise find them beside the fresh profile.
                    File.WriteAllBytes(DbPath + "-wal", garbage[..100]);
                    File.WriteAllBytes(DbPath + "-shm", garbage[..200]);
                }
                break;
            case "empty header":
                // The 16 bytes of SQLite's signature and 84 zeros make a full 100-byte header, so
                // a check of the signature alone would accept this file.
                File.WriteAllBytes(DbPath, [.. "SQLite format 3\0"u8, .. new byte[84]]);
                break;
            case "wrong columns":
                // This is a sound SQLite database with a kv table, so it opens without an error
                // and only a look at its layout can refuse it.
                RunSql("CREATE TABLE kv(key TEXT PRIMARY KEY, value ANY); INSERT INTO kv VALUES('Currency', 5); PRAGMA user_version=1;");
                break;
            case "missing table":
                RunSql("CREATE TABLE other(key TEXT); PRAGMA user_version=1;");
                break;
        }
        // Stays null when a folder is in the way, because File.Exists is false for a folder; those
        // cases compare the text of inside.txt instead.
        byte[]? original = File.Exists(DbPath) ? File.ReadAllBytes(DbPath) : null;

        using (ProfileStore store = ProfileStore.Open(DbPath))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(ProfileOpening.StartedFresh, store.OpenedAs);
            Assert.Equal(0, store.Count);
            Assert.Contains("fresh profile", store.Notice);
            string aside = Assert.IsType<string>(store.MovedAsidePath);
            // The name ends in eight digits, a dash and six digits. The closing $ also rules out a
            // counter after the time, which only appears when the name is taken.
            Assert.Matches(@"profile\.db\.corrupt-\d{8}-\d{6}$", aside);
            Assert.Contains(_log.Warnings, w => w.Contains(DbPath, StringComparison.Ordinal) && w.Contains(aside, StringComparison.Ordinal));

            if (original is not null) Assert.Equal(original, File.ReadAllBytes(aside));
            if (kind.StartsWith("folder", StringComparison.Ordinal)) Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
            if (kind == "folder and leftovers")
            {
                // The side files keep their own suffix behind the new name, so the set still
                // belongs together.
                Assert.Equal(garbage[..100], File.ReadAllBytes(aside + "-wal"));
                Assert.Equal(garbage[..200], File.ReadAllBytes(aside + "-shm"));
            }
            store.SetInt("fresh", 1);
        }
        using ProfileStore again = ProfileStore.Open(DbPath);
        // The second open must be an ordinary one. If the fresh profile were refused as well, it
        // would be moved aside again and "fresh" would be lost.
        Assert.Equal(ProfileOpening.Saving, again.OpenedAs);
        Assert.Null(again.MovedAsidePath);
        Assert.Equal(1, again.GetInt("fresh"));
    }

    [Fact]
    public void TwoBreakagesInTheSameSecondKeepBothOldFiles()
    {
        // Stopping the clock gives both moves the same time stamp, which forces the name clash
        // this test is about.
        WallClock.Set(new DateTime(2026, 12, 22, 18, 30, 5));
        try
        {
            File.WriteAllText(DbPath, "first broken file, long enough to be read as a header of something...........");
            ProfileStore.Open(DbPath).Dispose();
            // Overwrites the fresh profile that the first open left at this path, so the next open
            // finds a broken file again.
            File.WriteAllText(DbPath, "second broken file, long enough to be read as a header of something..........");
            // The clock is shared by the whole process, so the finally block below resets it even
            // when an open throws.
            ProfileStore.Open(DbPath).Dispose();
        }
        finally { WallClock.Reset(); }

        string[] kept = Directory.GetFiles(_folder.Path, "profile.db.corrupt-*");
        Assert.Equal(2, kept.Length);
        Assert.Equal(["first", "second"], kept.Select(f => File.ReadAllText(f).Split(' ')[0]).Order());
        string stem = DbPath + ".corrupt-20261222-183005";
        Assert.Equal(stem, kept.Single(f => File.ReadAllText(f).StartsWith("first", StringComparison.Ordinal)));
        // The first file keeps the plain name and the second gets "-2". Overwriting on a clash
        // would have left one file and lost the first.
        Assert.Equal(stem + "-2", kept.Single(f => File.ReadAllText(f).StartsWith("second", StringComparison.Ordinal)));
    }

    [Fact]
    public void WhenNoFileCanBeMadeTheStoreRunsInMemoryAndSaysSo()
    {
        // A plain file stands where the profile's folder should be, so neither the folder nor the
        // database can be created, whatever rights the test run has.
        File.WriteAllText(_folder.File("not-a-folder"), "x");
        string path = Path.Combine(_folder.File("not-a-folder"), "profile.db");

        using ProfileStore store = ProfileStore.Open(path);
        Assert.False(store.IsPersistent);
        Assert.Equal(ProfileOpening.CannotSave, store.OpenedAs);
        Assert.Contains("nothing will be saved", store.Notice);
        Assert.Contains(_log.Warnings, w => w.Contains(path, StringComparison.Ordinal) && w.Contains("nothing will be saved", StringComparison.Ordinal));

        store.SetInt("a", 3);
        store.SetString("b", "bee");
        Assert.Equal((3, "bee"), (store.GetInt("a"), store.GetString("b")));
        // In memory nothing waits to be saved, so the count stays at zero after two writes.
        Assert.Equal(0, store.UnsavedCount);
    }

    /// <summary>
    /// Prepares a database without the store. Pooling is off so that closing the connection really
    /// lets go of the file before the store opens or moves it.
    /// </summary>
    private void RunSql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
