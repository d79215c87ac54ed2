using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Keyfall.Engine;

/// <summary>
/// The stored settings in one SQLite file (write-ahead log). Every batch of changes is one committed
/// transaction, so a process killed at any moment keeps a batch whole or not at all. Only a file that
/// fails its integrity check is damaged and moved aside; a file that merely cannot be written (a full
/// disk, a read-only folder) is kept as it is, read if it can be, and written again once the disk
/// lets it.
/// </summary>
public sealed class SqliteSettingsStore : TextSettingsStore, IDisposable
{
    public const string FileName = "settings.db";
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private readonly string _path;
    private SqliteConnection? _connection;
    private SqliteCommand? _insert;
    private SqliteCommand? _delete;

    /// <summary>False when what the file holds could not be read this run: writing to it then would overwrite progress with defaults.</summary>
    private bool _mayWriteFile = true;

    public SqliteSettingsStore(string path)
    {
        _path = Path.GetFullPath(path);
        OpenOrRecover();
    }

    public string FilePath => _path;

    /// <summary>Where a damaged file was moved, when this store had to start afresh.</summary>
    public string? RecoveredFrom { get; private set; }

    public static SqliteSettingsStore OpenInFolder(string folder) => new(Path.Combine(folder, FileName));

    public void Dispose()
    {
        Flush();
        if (UnsavedCount > 0)
        {
            Log.Warn("settings closed with " + UnsavedCount + " changes that could not be saved");
        }
        CloseConnection();
    }

    protected override bool TrySave(IReadOnlyList<KeyValuePair<string, string?>> changes, out string error)
    {
        if (_connection == null && !TryReopen(out error))
        {
            return false;
        }
        try
        {
            using var transaction = _connection!.BeginTransaction();
            _insert!.Transaction = transaction;
            _delete!.Transaction = transaction;
            // Delete then insert rather than an upsert: a file made elsewhere, without the key's
            // uniqueness, still takes every write (and loses its duplicate rows).
            foreach (var (key, value) in changes)
            {
                _delete.Parameters["$k"].Value = key;
                _delete.ExecuteNonQuery();
                if (value != null)
                {
                    _insert.Parameters["$k"].Value = key;
                    _insert.Parameters["$v"].Value = value;
                    _insert.ExecuteNonQuery();
                }
            }
            transaction.Commit();
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or InvalidOperationException)
        {
            // A connection that failed mid-transaction is opened afresh for the retry.
            CloseConnection();
            error = ex.Message;
            return false;
        }
    }

    protected override void FlushToDisk()
    {
        if (_connection == null)
        {
            return;
        }
        try
        {
            using var checkpoint = _connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(FULL);";
            checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            Log.Warn("settings flush failed : " + ex.Message);
        }
    }

    private void OpenOrRecover()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            _connection = OpenFile(readValues: true);
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            ClearLoaded();
            MoveAside(ex.Message);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            ClearLoaded();
            ReadWithoutWriting(ex.Message);
        }
    }

    /// <summary>An intact file that cannot be opened for writing: play from what it holds and leave it as it is.</summary>
    private void ReadWithoutWriting(string reason)
    {
        if (!File.Exists(_path))
        {
            StartFailing(reason);
            return;
        }
        var readFailures = "";
        foreach (var readOnly in new[] { "Mode=ReadOnly", "immutable" })
        {
            try
            {
                using var connection = Connect(readOnly);
                CheckAndRead(connection, readValues: true);
                StartFailing(reason);
                return;
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or DamagedException)
            {
                ClearLoaded();
                readFailures += "; " + ex.Message;
            }
        }
        _mayWriteFile = false;
        StartFailing("the settings file could not be read and is left as it is : " + reason + readFailures);
    }

    private void MoveAside(string reason)
    {
        SqliteConnection.ClearAllPools();
        var aside = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                if (File.Exists(_path + suffix))
                {
                    File.Move(_path + suffix, aside + suffix, overwrite: true);
                }
            }
            RecoveredFrom = aside;
            Log.Warn("settings file damaged, kept aside as " + aside + " and starting with defaults : " + reason);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Never write over a damaged file that is still in its place: someone may want it back.
            _mayWriteFile = false;
            StartFailing("the damaged settings file cannot be moved aside : " + ex.Message);
            return;
        }
        try
        {
            _connection = OpenFile(readValues: false);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or DamagedException)
        {
            StartFailing(ex.Message);
        }
    }

    private bool TryReopen(out string error)
    {
        if (!_mayWriteFile)
        {
            error = "the settings file is not written this run";
            return false;
        }
        try
        {
            _connection = OpenFile(readValues: false);
            error = "";
            return true;
        }
        catch (DamagedException ex)
        {
            // Damaged since it was read: leave it for a later start to move aside.
            _mayWriteFile = false;
            error = ex.Message;
            return false;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    private SqliteConnection OpenFile(bool readValues)
    {
        var connection = Connect("Mode=ReadWriteCreate");
        try
        {
            using (var setup = connection.CreateCommand())
            {
                setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);";
                setup.ExecuteNonQuery();
            }
            CheckAndRead(connection, readValues, mayRepair: true);
            _insert = connection.CreateCommand();
            _insert.CommandText = "INSERT INTO settings(key, value) VALUES($k, $v);";
            _insert.Parameters.Add("$k", SqliteType.Text);
            _insert.Parameters.Add("$v", SqliteType.Text);
            _delete = connection.CreateCommand();
            _delete.CommandText = "DELETE FROM settings WHERE key = $k;";
            _delete.Parameters.Add("$k", SqliteType.Text);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private SqliteConnection Connect(string mode)
    {
        var builder = new SqliteConnectionStringBuilder { Pooling = false };
        if (mode == "immutable")
        {
            // Reads the main file only, without the shared-memory file a full disk cannot make.
            builder.DataSource = new Uri(_path).AbsoluteUri + "?immutable=1";
            builder.Mode = SqliteOpenMode.ReadOnly;
        }
        else
        {
            builder.DataSource = _path;
            builder.Mode = mode == "Mode=ReadOnly" ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate;
        }
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void CheckAndRead(SqliteConnection connection, bool readValues, bool mayRepair = false)
    {
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            if (result != "ok")
            {
                throw new DamagedException("integrity check failed : " + result);
            }
        }
        if (mayRepair)
        {
            RepairIndexes(connection);
        }
        using (var columns = connection.CreateCommand())
        {
            columns.CommandText = "SELECT COUNT(*) FROM pragma_table_info('settings') WHERE name IN ('key', 'value');";
            if (Convert.ToInt32(columns.ExecuteScalar(), CultureInfo.InvariantCulture) != 2)
            {
                throw new DamagedException("the settings table has not got its key and value columns");
            }
        }
        if (!readValues)
        {
            return;
        }
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT key, value FROM settings;";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1))
            {
                // Only a hand-edited file holds these; the key then reads as missing.
                Log.Warn("settings row without a key or a value left out : " + (reader.IsDBNull(0) ? "(no key)" : reader.GetString(0)));
                continue;
            }
            Load(reader.GetString(0), reader.GetString(1));
        }
    }

    /// <summary>
    /// The quick check passes a file whose key index lost rows; every later write would then fail as
    /// malformed. The full check finds that, and rebuilding the index from the rows mends it in place.
    /// </summary>
    private static void RepairIndexes(SqliteConnection connection)
    {
        if (IntegrityCheck(connection) is not { } problem)
        {
            return;
        }
        using (var rebuild = connection.CreateCommand())
        {
            rebuild.CommandText = "REINDEX;";
            rebuild.ExecuteNonQuery();
        }
        if (IntegrityCheck(connection) is { } left)
        {
            throw new DamagedException("integrity check failed after rebuilding the indexes : " + left);
        }
        Log.Warn("settings index rebuilt : " + problem);
    }

    /// <summary>Null when the full integrity check passes, else its first finding.</summary>
    private static string? IntegrityCheck(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check(1);";
        var result = check.ExecuteScalar() as string;
        return result == "ok" ? null : result;
    }

    private static bool IsDamage(Exception ex) =>
        ex is DamagedException || (ex is SqliteException sqlite && (sqlite.SqliteErrorCode & 0xff) is SqliteCorrupt or SqliteNotADatabase);

    private void CloseConnection()
    {
        _insert?.Dispose();
        _delete?.Dispose();
        _connection?.Dispose();
        _insert = null;
        _delete = null;
        _connection = null;
    }

    /// <summary>The file is readable but its content is not a sound settings store.</summary>
    private sealed class DamagedException(string message) : Exception(message);
}
