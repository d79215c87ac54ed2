/*
 * Runs the settings stores through write, read, transaction, crash and damage scenarios, with the
 * shared ones repeated for the SQLite and the in-memory store. xUnit builds a new instance for
 * each test case, so the constructor and Dispose give a case its own temporary folder, and DbPath
 * names one database file in it. Reopening that path tells what reached the disk from what was
 * only held in memory. For the crash test, RunWriterAndKill runs SettingsWriter in a child process
 * against the same path, and the file is then compared with the numbers the child printed.
 */
using System.Diagnostics;

namespace Keyfall.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "keyfall-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // Pooled connections can keep the database file open after a store is disposed, and on
        // Windows an open file makes the folder delete fail, so the pools go first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private string DbPath => Path.Combine(_folder, SqliteSettingsStore.FileName);

    public static TheoryData<string> Stores => new() { "sqlite", "memory" };

    private ISettingsStore Open(string kind) => kind == "sqlite" ? new SqliteSettingsStore(DbPath) : new MemorySettingsStore();

    /// <summary>
    /// Pairs with AssertEveryType, so a value changed here must change there too. The values sit at
    /// the edges: the smallest and largest int, quotes and SQL in text, characters outside ASCII,
    /// separators inside a string, an empty string and an empty array.
    /// </summary>
    private static void WriteEveryType(ISettingsStore store)
    {
        store.SetInt("JewelCount", 1250);
        store.SetInt("Negative", int.MinValue);
        store.SetString("Device", "ab'); DROP TABLE settings;--");
        store.SetString("Name", "칼 🎹 \"ü\",1|0");
        store.SetString("Empty", "");
        store.SetBool("SoundOn", true);
        store.SetBool("FirstRun", false);
        store.SetIntArray("ListTier", new[] { -1, 0, 5, 12, int.MaxValue });
        store.SetIntArray("NoTiers", Array.Empty<int>());
        store.SetBoolArray("Unlocked", new[] { true, false, false, true });
    }

    private static void AssertEveryType(ISettingsStore store)
    {
        Assert.Equal(1250, store.GetInt("JewelCount"));
        // Where a default is passed, it differs from the stored value, so a lost key would show up
        // as 7 here instead of passing unnoticed.
        Assert.Equal(int.MinValue, store.GetInt("Negative", 7));
        Assert.Equal("ab'); DROP TABLE settings;--", store.GetString("Device"));
        Assert.Equal("칼 🎹 \"ü\",1|0", store.GetString("Name"));
        Assert.Equal("", store.GetString("Empty", "default"));
        Assert.True(store.GetBool("SoundOn"));
        Assert.False(store.GetBool("FirstRun", true));
        Assert.Equal(new[] { -1, 0, 5, 12, int.MaxValue }, store.GetIntArray("ListTier"));
        Assert.Empty(store.GetIntArray("NoTiers"));
        // A missing array also reads as empty, so only HasKey shows that the empty one was stored.
        Assert.True(store.HasKey("NoTiers"));
        Assert.Equal(new[] { true, false, false, true }, store.GetBoolArray("Unlocked"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void EveryTypeRoundTripsAndMissingKeysReadAsTheirDefaults(string kind)
    {
        var store = Open(kind);
        WriteEveryType(store);

        AssertEveryType(store);
        Assert.Equal(42, store.GetInt("Missing", 42));
        Assert.Equal("fallback", store.GetString("Missing", "fallback"));
        Assert.True(store.GetBool("Missing", true));
        Assert.Empty(store.GetIntArray("Missing"));
        Assert.Empty(store.GetBoolArray("Missing"));
        Assert.False(store.HasKey("Missing"));

        // Writing into a returned array must not reach the store: the second read still gives -1,
        // not 99.
        var array = store.GetIntArray("ListTier");
        array[0] = 99;
        Assert.Equal(-1, store.GetIntArray("ListTier")[0]);

        store.SetInt("JewelCount", 0);
        store.DeleteKey("SoundOn");
        Assert.Equal(0, store.GetInt("JewelCount", 5));
        Assert.False(store.HasKey("SoundOn"));
        Assert.True(store.GetBool("SoundOn", true));
        (store as IDisposable)?.Dispose();
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ATransactionIsSavedAsOneBatchWhenItsOutermostCallReturns(string kind)
    {
        var store = (TextSettingsStore)Open(kind);
        var batches = new List<string>();
        // Turns each batch into one line, with parts such as "TileIndex=3", where a null value
        // stands for a deleted key.
        store.Committing += changes => batches.Add(string.Join(" ", changes.Select(c => c.Key + "=" + (c.Value ?? "deleted"))));
        store.SetInt("Gone", 1);
        batches.Clear();

        var result = store.RunInTransaction(() =>
        {
            store.SetInt("JewelCount", 75);
            store.RunInTransaction(() => store.SetIntArray("TileLock", new[] { 0, 0, 2 }));
            // The inner transaction has returned by now, yet it only joins the outer one and
            // nothing is committed.
            Assert.Empty(batches);
            store.SetInt("TileIndex", 3);
            store.SetInt("JewelCount", 50);
            store.DeleteKey("Gone");
            return "bought";
        });

        Assert.Equal("bought", result);
        // JewelCount was set to 75 and then 50 but appears once, in its first position with its
        // last value.
        Assert.Equal(new[] { "JewelCount=50 TileLock=0,0,2 TileIndex=3 Gone=deleted" }, batches);
        if (store is SqliteSettingsStore file)
        {
            file.Dispose();
            using var reopened = new SqliteSettingsStore(DbPath);
            Assert.Equal(50, reopened.GetInt("JewelCount"));
            Assert.Equal(3, reopened.GetInt("TileIndex"));
            Assert.False(reopened.HasKey("Gone"));
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ATransactionThatThrowsLeavesEveryValueAsItWas(string kind)
    {
        var store = (TextSettingsStore)Open(kind);
        store.SetInt("JewelCount", 100);
        store.SetString("Kept", "yes");
        var saved = 0;
        store.Committing += _ => saved++;

        var thrown = Assert.Throws<InvalidOperationException>(() => store.RunInTransaction(() =>
        {
            store.SetInt("JewelCount", 50);
            store.SetString("New", "x");
            store.DeleteKey("Kept");
            // This inner transaction completes, but its write must still go when the outer one
            // throws.
            store.RunInTransaction(() => store.SetInt("Inner", 1));
            throw new InvalidOperationException("the skin vanished");
        }));

        Assert.Equal("the skin vanished", thrown.Message);
        Assert.Equal(0, saved);
        Assert.Equal(100, store.GetInt("JewelCount"));
        Assert.Equal("yes", store.GetString("Kept"));
        Assert.False(store.HasKey("New"));
        Assert.False(store.HasKey("Inner"));
        // A later plain write must commit at once, which shows the failed transaction is no longer
        // open.
        store.SetInt("After", 1);
        Assert.Equal(1, saved);
        if (store is SqliteSettingsStore file)
        {
            file.Dispose();
            using var reopened = new SqliteSettingsStore(DbPath);
            Assert.Equal(100, reopened.GetInt("JewelCount"));
            Assert.Equal("yes", reopened.GetString("Kept"));
            Assert.False(reopened.HasKey("New"));
        }
    }

    [Fact]
    public void EveryTypeSurvivesReopeningTheFile()
    {
        using (var store = new SqliteSettingsStore(DbPath))
        {
            WriteEveryType(store);
            store.SetInt("Temp", 1);
            store.DeleteKey("Temp");
        }

        using var reopened = new SqliteSettingsStore(DbPath);

        AssertEveryType(reopened);
        Assert.False(reopened.HasKey("Temp"));
        Assert.Null(reopened.RecoveredFrom);
    }

    [Fact]
    public void AProcessKilledWhileWritingLosesNoCompletedWriteAndLeavesAFileThatOpens()
    {
        var completed = new List<int>();
        for (var round = 0; round < 3; round++)
        {
            // Each round reuses the file left by the last kill, under its own key prefix, and asks
            // for 150, 250 and then 350 writes.
            var last = RunWriterAndKill(round, minimumWrites: 150 + round * 100);
            completed.Add(last);

            using var store = new SqliteSettingsStore(DbPath);
            Assert.Null(store.RecoveredFrom);
            for (var r = 0; r <= round; r++)
            {
                for (var i = 0; i <= completed[r]; i++)
                {
                    Assert.Equal(i, store.GetInt("r" + r + "-" + i, -1));
                }
            }
            // The round in flight is stored whole or not at all.
            var first = store.GetInt("r" + round + "-first", -1);
            // The child may die after a transaction is committed but before its number is printed,
            // so the stored round can be one ahead of the last one read.
            Assert.Contains(first, new[] { last, last + 1 });
            Assert.Equal(first.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("r" + round + "-last"));
            // The writer stores i % 40 + 1 numbers counting from 0: for i = 163 that is 4 numbers,
            // 0 to 3. All three keys must agree on the same i.
            Assert.Equal(Enumerable.Range(0, first % 40 + 1), store.GetIntArray("r" + round + "-run"));
        }
    }

    /// <summary>Starts a child that writes in a loop, kills it mid-stream and returns its last reported write.</summary>
    private int RunWriterAndKill(int round, int minimumWrites)
    {
        var assembly = typeof(SettingsWriter).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost(), $"exec \"{assembly}\" {SettingsWriter.Command} \"{DbPath}\" r{round}-")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(start)!;
        // The error output is read and dropped, since a full pipe would block the child.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var header = child.StandardOutput.ReadLine();
        // From the second round on, the child opens the file left by the previous kill, so this
        // also checks that it needed no recovery.
        Assert.Equal("open clean", header);
        var last = -1;
        var deadline = Stopwatch.StartNew();
        while (last < minimumWrites && deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            var line = child.StandardOutput.ReadLine();
            Assert.NotNull(line);
            last = int.Parse(line!);
        }
        child.Kill();
        // Whatever the child printed before it died was a completed write too.
        string? rest;
        while ((rest = child.StandardOutput.ReadLine()) != null)
        {
            if (int.TryParse(rest, out var n))
            {
                last = n;
            }
        }
        // The child must be gone before the caller opens the same database.
        child.WaitForExit();
        Assert.True(last >= minimumWrites, "the writer made only " + last + " writes");
        return last;
    }

    /// <summary>
    /// Tries the host named by DOTNET_HOST_PATH, then the current process if it is dotnet itself,
    /// and otherwise leaves the lookup to the system's search path.
    /// </summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }
        var current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }
        return "dotnet";
    }

    public static TheoryData<string> Damage => new() { "garbage", "truncated" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsKeptAsideAndTheGameStartsFromDefaults(string damage)
    {
        if (damage == "garbage")
        {
            var garbage = new byte[8192];
            new Random(7).NextBytes(garbage);
            File.WriteAllBytes(DbPath, garbage);
        }
        else
        {
            using (var store = new SqliteSettingsStore(DbPath))
            {
                for (var i = 0; i < 2000; i++)
                {
                    store.SetString("Key" + i, new string('x', 200));
                }
            }
            var bytes = File.ReadAllBytes(DbPath);
            // The 2000 values hold 400,000 characters; keeping the first third leaves the start of
            // a real database with its later pages missing.
            Assert.True(bytes.Length > 100_000);
            File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 3)]);
        }
        // Read before the store opens, because opening moves the damaged file aside and puts a new
        // one at DbPath.
        var damaged = File.ReadAllBytes(DbPath);
        SqliteSettingsStore recovered;
        string[] lines;
        using (var log = new LogLines())
        {
            recovered = new SqliteSettingsStore(DbPath);
            lines = log.Seen;
        }

        using (recovered)
        {
            Assert.NotNull(recovered.RecoveredFrom);
            Assert.Equal(damaged, File.ReadAllBytes(recovered.RecoveredFrom!));
            Assert.Contains(lines, l => l.Contains("settings file damaged, kept aside as " + recovered.RecoveredFrom));
            // In the truncated case Key1 was written before the cut, so its absence shows that the
            // store starts empty rather than salvaging rows.
            Assert.False(recovered.HasKey("Key1"));
            Assert.Equal(3, recovered.GetInt("JewelCount", 3));
            recovered.SetInt("JewelCount", 10);
        }
        using var reopened = new SqliteSettingsStore(DbPath);
        Assert.Null(reopened.RecoveredFrom);
        Assert.Equal(10, reopened.GetInt("JewelCount"));
    }
}
