/*
 * Puts SqliteSettingsStore through failing disks and odd database files. Disk tests mount a
 * ScratchDisk, break it, check that values are still served from memory, then mend it and reopen
 * the store to see what reached the file. File tests build a database by hand or copy a damaged
 * one, and check whether the store uses it, repairs it or sets it aside.
 */
using Microsoft.Data.Sqlite;

namespace Keyfall.Engine.Tests;

/// <summary>The store on a disk that fills up or turns read-only, and on files that someone else made.</summary>
public sealed class SettingsDiskFaultTests
{
    /// <summary>
    /// Returns the lines logged while the action runs, copied to a list before the listener is
    /// disposed.
    /// </summary>
    private static List<string> Listen(Action run)
    {
        using var log = new LogLines();
        run();
        return log.Seen.ToList();
    }

    /// <summary>
    /// Disposes the store before returning, so the progress is on disk and the file is closed when
    /// a test breaks the disk.
    /// </summary>
    private static void WriteProgress(string path)
    {
        using var store = new SqliteSettingsStore(path);
        store.RunInTransaction(() =>
        {
            store.SetInt("JewelCount", 5000);
            store.SetIntArray("ListHighestScore", Enumerable.Range(1, 150).ToArray());
        });
    }

    /// <summary>
    /// RecoveredFrom must be null: a disk that refuses writes is no reason to treat a good file as
    /// damaged and start afresh.
    /// </summary>
    private static void AssertProgressKept(SqliteSettingsStore store)
    {
        Assert.Null(store.RecoveredFrom);
        Assert.Equal(5000, store.GetInt("JewelCount"));
        Assert.Equal(150, store.GetIntArray("ListHighestScore").Length);
    }

    [Fact]
    public void AFullDiskDuringPlayKeepsTheChangesInMemoryTellsOnceAndSavesThemWhenThereIsRoomAgain()
    {
        using var disk = ScratchDisk.Mount();
        var path = Path.Combine(disk.Folder, SqliteSettingsStore.FileName);
        // Not a using variable, because the test must dispose it before reopening the same path.
        var store = new SqliteSettingsStore(path);
        store.SetInt("JewelCount", 100);
        var told = new List<string>();
        store.SaveFailed += told.Add;
        disk.Fill();

        var lines = Listen(() =>
        {
            store.RunInTransaction(() =>
            {
                store.SetInt("JewelCount", 50);
                store.SetIntArray("TileLock", new[] { 0, 0, 0 });
            });
            // A second failing write: the event and the log line must still come only once for the
            // whole spell of failure.
            store.SetString("Big", new string('x', 100_000));
        });

        Assert.True(store.IsSaveFailing);
        Assert.Single(told);
        Assert.Contains("full", told[0]);
        Assert.Single(lines, l => l.Contains("settings write failed"));
        Assert.Equal(50, store.GetInt("JewelCount"));
        // Three keys are waiting: JewelCount, TileLock and Big.
        Assert.Equal(3, store.UnsavedCount);

        disk.Free();
        // Nothing retries by itself in this test; writing another key is what carries the three
        // waiting ones to disk with it.
        store.SetInt("PlayCount", 1);
        Assert.False(store.IsSaveFailing);
        Assert.Equal(0, store.UnsavedCount);
        store.Dispose();
        using var reopened = new SqliteSettingsStore(path);
        Assert.Equal(50, reopened.GetInt("JewelCount"));
        Assert.Equal(new[] { 0, 0, 0 }, reopened.GetIntArray("TileLock"));
        Assert.Equal(100_000, reopened.GetString("Big").Length);
        Assert.Equal(1, reopened.GetInt("PlayCount"));
    }

    [Theory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void AStoreThatCannotBeWrittenAtStartIsReadKeptInPlaceAndWrittenOnceTheDiskAllows(string fault)
    {
        using var disk = ScratchDisk.Mount();
        var path = Path.Combine(disk.Folder, SqliteSettingsStore.FileName);
        WriteProgress(path);
        if (fault == "full")
        {
            disk.Fill();
        }
        else
        {
            disk.MakeReadOnly(true);
        }

        // Assigned inside the lambda, which the compiler cannot see, hence the null to begin with.
        SqliteSettingsStore store = null!;
        var lines = Listen(() => store = new SqliteSettingsStore(path));

        AssertProgressKept(store);
        Assert.True(store.IsSaveFailing);
        Assert.Contains(lines, l => l.Contains("settings cannot be saved"));
        Assert.DoesNotContain(Directory.GetFiles(disk.Folder), f => f.Contains("damaged"));
        // Changed while the disk still refuses writes, so 5005 can reach the file only along with
        // the PlayCount write after the fault is lifted.
        store.SetInt("JewelCount", 5005);
        Assert.Equal(5005, store.GetInt("JewelCount"));

        if (fault == "full")
        {
            disk.Free();
        }
        else
        {
            disk.MakeReadOnly(false);
        }
        store.SetInt("PlayCount", 7);
        Assert.False(store.IsSaveFailing);
        store.Dispose();
        using var reopened = new SqliteSettingsStore(path);
        Assert.Equal(5005, reopened.GetInt("JewelCount"));
        Assert.Equal(7, reopened.GetInt("PlayCount"));
        Assert.Equal(150, reopened.GetIntArray("ListHighestScore").Length);
    }

    [Fact]
    public void AReadOnlyFolderWithoutAStoreStartsFromDefaultsInMemory()
    {
        using var disk = ScratchDisk.Mount();
        disk.MakeReadOnly(true);
        // The subfolder does not exist and cannot be created on a read-only disk, so the store has
        // neither a file nor a place for one, yet its constructor must not throw.
        using var store = new SqliteSettingsStore(Path.Combine(disk.Folder, "new folder", SqliteSettingsStore.FileName));

        Assert.True(store.IsSaveFailing);
        Assert.Equal(25, store.GetInt("JewelCount", 25));
        store.SetInt("JewelCount", 30);
        Assert.Equal(30, store.GetInt("JewelCount"));
    }

    [Fact]
    public void RowsWithoutAValueReadAsMissingAndAFileWithoutTheSettingsLayoutIsKeptAside()
    {
        var folder = Path.Combine(Path.GetTempPath(), "keyfall-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var nulls = Path.Combine(folder, "nulls.db");
            // The value column has text affinity, so the bare 12 is stored as text and reads back
            // as a number. The rows with a null key or a null value must not stop the load.
            Execute(nulls, "CREATE TABLE settings (key TEXT, value TEXT); INSERT INTO settings VALUES ('JewelCount', '40'), ('TileIndex', NULL), (NULL, 'x'), ('PlayCount', 12);");
            using (var store = new SqliteSettingsStore(nulls))
            {
                Assert.Null(store.RecoveredFrom);
                Assert.Equal(40, store.GetInt("JewelCount"));
                Assert.False(store.HasKey("TileIndex"));
                Assert.Equal(12, store.GetInt("PlayCount"));
                // Such a file has no unique key either; it still takes writes.
                store.SetInt("JewelCount", 41);
                Assert.False(store.IsSaveFailing);
            }
            using (var store = new SqliteSettingsStore(nulls))
            {
                // Without a unique key an upsert has no conflict to act on, so this checks that
                // the new value, not the old 40, is read after a reopen.
                Assert.Equal(41, store.GetInt("JewelCount"));
            }

            var other = Path.Combine(folder, "other.db");
            // The table name matches but the columns do not, so the file cannot be read as
            // settings. It is kept under the path in RecoveredFrom, and a fresh store takes its
            // place.
            Execute(other, "CREATE TABLE settings (name TEXT, amount INTEGER); INSERT INTO settings VALUES ('JewelCount', 40);");
            using (var store = new SqliteSettingsStore(other))
            {
                Assert.NotNull(store.RecoveredFrom);
                Assert.True(File.Exists(store.RecoveredFrom));
                Assert.False(store.IsSaveFailing);
                store.SetInt("JewelCount", 25);
            }
        }
        finally
        {
            // Pooled connections can keep the files open, which on some systems blocks deleting
            // them.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_key_index_that_lost_a_row_is_rebuilt_in_place_and_the_store_takes_writes_again()
    {
        // A store from the start-up fuzz run: it passes the quick check, but its key index misses a
        // row, so that every write failed as malformed.
        var path = Path.Combine(Path.GetTempPath(), "keyfall-index-" + Guid.NewGuid().ToString("N") + ".db");
        // Works on a copy, since the repair writes to the file and the fixture must stay damaged
        // for the next run.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "index-damaged.db"), path);
        try
        {
            List<string> lines = null!;
            using (var store = Open(path, out lines))
            {
                Assert.Null(store.RecoveredFrom);
                Assert.Equal(5000, store.GetInt("JewelCount"));
                store.SetInt("JewelCount", 5001);
                Assert.False(store.IsSaveFailing);
            }
            // Open listens only while the constructor runs, so the rebuild has to happen at
            // opening and not at the first write.
            Assert.Contains(lines, l => l.Contains("settings index rebuilt"));
            using var reopened = new SqliteSettingsStore(path);
            Assert.Equal(5001, reopened.GetInt("JewelCount"));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            // The pattern also catches side files that SQLite may leave next to the database under
            // the same name.
            foreach (var file in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + "*"))
            {
                File.Delete(file);
            }
        }
    }

    private static SqliteSettingsStore Open(string path, out List<string> lines)
    {
        SqliteSettingsStore store = null!;
        lines = Listen(() => store = new SqliteSettingsStore(path));
        return store;
    }

    private static void Execute(string path, string sql)
    {
        // Pooling is off so that disposing really closes the file before the store under test
        // opens it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
