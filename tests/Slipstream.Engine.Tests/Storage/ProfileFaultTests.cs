/*
 * Puts ProfileStore under faults made in two ways: real obstacles, such as a folder in the log's
 * place or a lock held by a second SQLite connection, and exceptions that the Fault hook returns
 * at a named step. A test typically saves known values, causes the fault, checks what the store
 * reports, then clears the fault and reopens the file to see what it holds. Saving happens behind
 * the setters, so tests call Flush or WaitUntil before they rely on the file or on a reported
 * problem.
 */
using Microsoft.Data.Sqlite;
using Slipstream.Engine.Storage;

namespace Slipstream.Engine.Tests.Storage;

/// <summary>
/// The profile under faults of the moment (full disk, failing device, locks, read-only files, a second copy of the
/// game): the player's saved progress is never moved, overwritten or dropped without a word.
/// </summary>
public sealed class ProfileFaultTests : IDisposable
{
    /// <summary>
    /// The injected exceptions carry these SQLite result codes, and the reason expected in Notice
    /// or SaveProblem differs between them.
    /// </summary>
    private const int DiskFull = 13;
    private const int DiskIoError = 10;
    /// <summary>
    /// An upper limit and not a delay: waits end as soon as their condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Short retry times keep the tests quick. The stores of one test share this object, so setting
    /// Fault also affects a store that is already open.
    /// </summary>
    private readonly ProfileStoreOptions _options = new()
    {
        FirstRetry = TimeSpan.FromMilliseconds(10),
        LongestRetry = TimeSpan.FromMilliseconds(40),
        ExitFlush = TimeSpan.FromMilliseconds(300),
    };

    private string DbPath => _folder.File("profile.db");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Each label selects its setup in the first switch and its expected reason in the second,
    /// where an unlisted label falls through to the lock message. The clean-up also relies on the
    /// wording, on "is a folder" at the end and "log" at the start.
    /// </summary>
    public static TheoryData<string> FaultsAtStart =>
        ["log file is a folder", "index file is a folder", "disk full while opening", "disk error while checking", "locked by another program"];

    [Theory]
    [MemberData(nameof(FaultsAtStart))]
    public void AFaultAtStartNeverMovesAValidProfileAndItsValuesArePlayedOn(string fault)
    {
        // The profile is saved and closed before the fault is set up, so there is something to
        // lose and the -wal and -shm names are free for the folders.
        SaveProfile();
        SqliteConnection? other = null;
        switch (fault)
        {
            case "log file is a folder":
                Directory.CreateDirectory(DbPath + "-wal");
                break;
            case "index file is a folder":
                Directory.CreateDirectory(DbPath + "-shm");
                break;
            case "disk full while opening":
                // The hook receives the name of a step; an exception makes that step fail, and
                // null lets it go on.
                _options.Fault = step => step == "open" ? new SqliteException("database or disk is full", DiskFull) : null;
                break;
            case "disk error while checking":
                _options.Fault = step => step == "inspect" ? new SqliteException("disk I/O error", DiskIoError) : null;
                break;
            case "locked by another program":
                // Without pooling, Dispose really closes the file and releases its locks; a pooled
                // connection would stay open and keep them.
                other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
                other.Open();
                // BEGIN IMMEDIATE alone would still let others read a database in WAL mode; the
                // exclusive locking mode shuts out readers too. The update is never committed, so
                // closing the connection undoes it.
                Run(other, "PRAGMA locking_mode=EXCLUSIVE; BEGIN IMMEDIATE; UPDATE kv SET updated = 0;");
                break;
        }
        byte[] original = File.ReadAllBytes(DbPath);

        using (ProfileStore store = ProfileStore.Open(DbPath, _options))
        {
            Assert.False(store.IsPersistent);
            Assert.Equal(ProfileOpening.CannotSave, store.OpenedAs);
            Assert.Null(store.MovedAsidePath);
            Assert.Contains("nothing will be saved", store.Notice);
            Assert.Contains(fault switch
            {
                "log file is a folder" => "cannot be opened or created",
                "index file is a folder" => "read-only",
                "disk full while opening" => "the disk is full",
                "disk error while checking" => "could not be read or written",
                _ => "another program is using it",
            }, store.Notice);
            // The saved values are available although the profile cannot be saved. The 999 written
            // next lives in memory only and must not reach the file.
            Assert.Equal((250, 0.5f), (store.GetInt("Currency"), store.GetFloat("VOLUME")));
            store.SetInt("Currency", 999);
        }
        // Releases the lock before the profile is opened again below.
        other?.Dispose();
        Assert.Equal(original, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, "*.corrupt-*"));

        // Once the moment has passed, the same profile is played and saved again.
        if (fault.EndsWith("is a folder", StringComparison.Ordinal)) Directory.Delete(DbPath + (fault.StartsWith("log", StringComparison.Ordinal) ? "-wal" : "-shm"));
        _options.Fault = null;
        using ProfileStore later = ProfileStore.Open(DbPath, _options);
        Assert.Equal(ProfileOpening.Saving, later.OpenedAs);
        // The value is the saved 250, not the 999 set while nothing could be saved.
        Assert.Equal(250, later.GetInt("Currency"));
    }

    public static TheoryData<string> ForeignFiles => ["another program's database", "newer layout"];

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void AFileRefusedButNotDamagedKeepsItsNameAndEveryByte(string kind)
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            // Both databases are sound SQLite files that the store must not touch: one has an
            // extra column and user_version 2, the other has no kv table at all.
            Run(c, kind == "newer layout"
                ? "CREATE TABLE kv(key TEXT PRIMARY KEY, kind INTEGER, value ANY, updated INTEGER, shared INTEGER); INSERT INTO kv VALUES('Currency', 1, 7, 0, 1); PRAGMA user_version=2;"
                : "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES('a', 1);");
        }
        byte[] original = File.ReadAllBytes(DbPath);

        using (ProfileStore store = ProfileStore.Open(DbPath, _options))
        {
            Assert.False(store.IsPersistent);
            Assert.Equal(ProfileOpening.CannotSave, store.OpenedAs);
            Assert.Contains("left as it is", store.Notice);
            Assert.Contains(kind == "newer layout" ? "newer version of the game" : "database of another kind", store.Notice);
            store.SetInt("Currency", 1);
        }
        Assert.Equal(original, File.ReadAllBytes(DbPath));
        // The full listing shows that no log, index or moved-aside copy is left behind; the lock
        // file is the only addition.
        Assert.Equal(["profile.db", "profile.db.lock"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyProfileIsKeptAndItsValuesPlayedOnWithAWarning()
    {
        SaveProfile();
        byte[] original = File.ReadAllBytes(DbPath);
        // The store is declared inside the block, so it closes before ReadOnlyFile is disposed,
        // and closing is tested under the same condition as playing.
        using (new ReadOnlyFile(DbPath))
        {
            using ProfileStore store = ProfileStore.Open(DbPath, _options);
            Assert.False(store.IsPersistent);
            Assert.Equal(ProfileOpening.ReadOnly, store.OpenedAs);
            Assert.Contains("read-only", store.Notice);
            Assert.Contains(_log.Warnings, w => w.Contains("read-only", StringComparison.Ordinal) && w.Contains(DbPath, StringComparison.Ordinal));
            Assert.Equal((250, 0.5f), (store.GetInt("Currency"), store.GetFloat("VOLUME")));
            store.SetInt("Currency", 5);
            // Changes still take effect for the session, though the byte comparison below shows
            // that they never reach the file.
            Assert.Equal(5, store.GetInt("Currency"));
        }
        Assert.Equal(original, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void ASecondStoreOnOneFilePlaysOnACopyAndTheFirstKeepsSaving()
    {
        using (ProfileStore first = ProfileStore.Open(DbPath, _options))
        {
            first.SetInt("Currency", 100);
            // The second store starts from what is in the file, so 100 must be saved first;
            // without this wait it might still be pending.
            Assert.True(first.Flush(Patience));

            using (ProfileStore second = ProfileStore.Open(DbPath, _options))
            {
                Assert.False(second.IsPersistent);
                Assert.Equal(ProfileOpening.InUse, second.OpenedAs);
                Assert.Contains("Another copy of the game", second.Notice);
                Assert.Equal(100, second.GetInt("Currency"));
                second.SetInt("Currency", 5000);
                second.SetInt("only in the second", 1);
            }

            // Written after the second store has closed, to show that closing it does not end the
            // first store's hold on the profile. Disposing the first store saves this value
            // without a Flush.
            first.SetInt("Currency", 150);
        }
        using ProfileStore reopened = ProfileStore.Open(DbPath, _options);
        Assert.Equal(ProfileOpening.Saving, reopened.OpenedAs);
        // The result is 150: neither the earlier 100 nor the second store's 5000.
        Assert.Equal(150, reopened.GetInt("Currency"));
        Assert.False(reopened.HasKey("only in the second"));
    }

    [Fact]
    public void AWriteBlockedByAnotherProgramNeverWaitsInTheGameWarnsOnceAndIsSavedLater()
    {
        using ProfileStore store = ProfileStore.Open(DbPath, _options);
        store.SetInt("before", 1);
        Assert.True(store.Flush(Patience));

        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using SqliteTransaction hold = other.BeginTransaction(deferred: false); // holds the write lock
            // Each of these waited a second for the lock before; now none waits at all.
            for (int i = 0; i < 200; i++) store.SetInt("Stats_Tdistance", i);
            store.DeleteKey("before");
            // Reads are answered from memory, so the last of the 200 values is visible while none
            // of them can be saved.
            Assert.Equal(199, store.GetInt("Stats_Tdistance"));
            // The failure is found on the writer's side some time after the setters return, so it
            // has to be waited for.
            WaitUntil(() => store.SaveProblem is not null, "the writer reports the blocked write");
            Assert.False(store.Flush(TimeSpan.FromMilliseconds(50)));
            // Two keys have pending changes. The bound is a minimum, so it holds whether or not
            // repeated sets of one key are counted together.
            Assert.True(store.UnsavedCount >= 2);
            Assert.Contains("another program is using it", store.SaveProblem);
            // Frees the write lock without changing the database, so that the store's next attempt
            // can succeed.
            hold.Rollback();
        }

        Assert.True(store.Flush(Patience));
        Assert.Null(store.SaveProblem);
        // Several attempts may fail while the lock is held, but the player's log gets one warning
        // for the whole spell. The recovery message is looked for among all lines because its
        // level is not part of the check.
        Assert.Single(_log.Warnings, w => w.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Contains(_log.Lines, l => l.Text.Contains("works again", StringComparison.Ordinal));
        // The store has to release the profile before it is reopened, or the new store would find
        // it in use. The using declaration disposes it again at the end, so a second Dispose must
        // do no harm.
        store.Dispose();
        using ProfileStore reopened = ProfileStore.Open(DbPath, _options);
        // The deletion made during the lock was kept and saved too, so "before" is gone.
        Assert.Equal(["Stats_Tdistance"], reopened.Keys);
        Assert.Equal(199, reopened.GetInt("Stats_Tdistance"));
    }

    [Fact]
    public void ADiskFillingMidRunKeepsEveryChangeInOrderAndSavesThemWhenSpaceReturns()
    {
        using ProfileStore store = ProfileStore.Open(DbPath, _options);
        store.SetInt("Currency", 100);
        store.SetInt("gone", 1);
        Assert.True(store.Flush(Patience));

        // Only writes fail, and only from now on, so the store has opened normally and 100 is
        // already in the file.
        _options.Fault = step => step == "write" ? new SqliteException("database or disk is full", DiskFull) : null;
        store.SetInt("Currency", 1200);
        // Waits until the 1200 has failed, so that the changes below join a write that is already
        // being retried.
        WaitUntil(() => store.SaveProblem is not null, "the writer reports the full disk");
        // Order decides the result here. If DeleteAll were applied last it would remove
        // AWARDPOINTS, and if it were applied before the 1200, Currency would come back. FuelTime
        // is set and then deleted, so it must not appear either.
        store.DeleteAll();
        store.SetInt("AWARDPOINTS", 3);
        store.SetString("FuelTime", "then");
        store.DeleteKey("FuelTime");
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(100)));
        Assert.Contains("the disk is full", store.SaveProblem);
        Assert.Equal(3, store.GetInt("AWARDPOINTS"));

        _options.Fault = null;
        Assert.True(store.Flush(Patience));
        Assert.Null(store.SaveProblem);
        Assert.Equal(0, store.UnsavedCount);
        Assert.Single(_log.Warnings, w => w.Contains("could not be saved", StringComparison.Ordinal));
        store.Dispose();

        using ProfileStore reopened = ProfileStore.Open(DbPath, _options);
        // Only the key set after DeleteAll and not deleted since remains, so the waiting changes
        // were applied in the order they were made.
        Assert.Equal(["AWARDPOINTS"], reopened.Keys);
        Assert.Equal(3, reopened.GetInt("AWARDPOINTS"));
    }

    [Fact]
    public void ChangesStillUnsavedAtExitAreRetriedThenNamedAndTheFileStaysWhole()
    {
        // There is no using here because Dispose is the step under test, and the store's
        // properties are read after it.
        ProfileStore store = ProfileStore.Open(DbPath, _options);
        store.SetInt("Currency", 100);
        Assert.True(store.Flush(Patience));

        int attempts = 0;
        _options.Fault = step =>
        {
            if (step != "write") return null;
            // The hook may run on the store's writer thread, so the count is raised atomically.
            Interlocked.Increment(ref attempts);
            return new SqliteException("database or disk is full", DiskFull);
        };
        store.SetInt("Currency", 1200);
        store.SetFloat("VOLUME", 0.25f);
        // Closing goes on trying for about the ExitFlush time of 300 ms and then gives up without
        // throwing.
        store.Dispose();

        // Waits between attempts grow to 40 ms at most, and 300 ms has room for about seven of
        // those, so three attempts is a modest demand.
        Assert.True(attempts >= 3, $"closing should retry; it tried {attempts} time(s)");
        Assert.Equal(2, store.UnsavedCount);
        Assert.Contains("could not be saved", store.SaveProblem);
        // A single warning has to list each lost key with its value and the reason, so that the
        // loss can be traced from the log.
        string lost = Assert.Single(_log.Warnings, w => w.Contains("are lost", StringComparison.Ordinal));
        Assert.Contains("Currency = 1200", lost);
        Assert.Contains("VOLUME = 0.25", lost);
        Assert.Contains("the disk is full", lost);

        _options.Fault = null;
        using ProfileStore reopened = ProfileStore.Open(DbPath, _options);
        Assert.Equal(ProfileOpening.Saving, reopened.OpenedAs);
        // The file keeps its last saved state: 100, not the lost 1200.
        Assert.Equal(100, reopened.GetInt("Currency"));
    }

    // A profile written by the store itself: Currency 250, VOLUME 0.5, in WAL mode.
    private void SaveProfile()
    {
        using ProfileStore store = ProfileStore.Open(DbPath, _options);
        // No Flush is needed, because disposing the store writes what is pending.
        store.SetInt("Currency", 250);
        store.SetFloat("VOLUME", 0.5f);
    }

    /// <summary>
    /// Polls every 5 ms. The condition is tested before the clock, so one that already holds
    /// returns at once; after Patience the test fails with the given description.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience) Assert.Fail($"timed out waiting until {what}");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Runs the whole text as one batch, so several statements separated by semicolons can be
    /// passed together.
    /// </summary>
    private static void Run(SqliteConnection c, string sql)
    {
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
