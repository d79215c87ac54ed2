using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Keyfall.Engine;

/// <summary>
/// The stored settings in one SQLite file (write-ahead log): every set is its own committed
/// transaction, so a process killed at any moment loses at most the set it was in. A file that
/// cannot be read is moved aside and the game starts from defaults rather than failing.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";
    private readonly string _path;
    private readonly Dictionary<string, string> _cache = new();
    private SqliteConnection _connection;
    private SqliteCommand _upsert = null!;
    private SqliteCommand _delete = null!;

    public SqliteSettingsStore(string path)
    {
        _path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _connection = OpenOrRecover();
    }

    public string FilePath => _path;

    /// <summary>Where a damaged file was moved, when this store had to start afresh.</summary>
    public string? RecoveredFrom { get; private set; }

    public static SqliteSettingsStore OpenInFolder(string folder) => new(Path.Combine(folder, FileName));

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _cache.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public void SetInt(string key, int value) => Write(key, value.ToString(CultureInfo.InvariantCulture));

    public string GetString(string key, string defaultValue = "") => _cache.TryGetValue(key, out var text) ? text : defaultValue;

    public void SetString(string key, string value) => Write(key, value ?? "");

    public bool GetBool(string key, bool defaultValue = false) => _cache.TryGetValue(key, out var text) ? text == "1" : defaultValue;

    public void SetBool(string key, bool value) => Write(key, value ? "1" : "0");

    public int[] GetIntArray(string key)
    {
        if (!_cache.TryGetValue(key, out var text) || text.Length == 0)
        {
            return Array.Empty<int>();
        }
        var parts = text.Split(',');
        var values = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]);
        }
        return values;
    }

    public void SetIntArray(string key, int[] values) =>
        Write(key, string.Join(",", Array.ConvertAll(values, v => v.ToString(CultureInfo.InvariantCulture))));

    public bool[] GetBoolArray(string key)
    {
        if (!_cache.TryGetValue(key, out var text) || text.Length == 0)
        {
            return Array.Empty<bool>();
        }
        var values = new bool[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            values[i] = text[i] == '1';
        }
        return values;
    }

    public void SetBoolArray(string key, bool[] values)
    {
        var chars = new char[values.Length];
        for (var i = 0; i < values.Length; i++)
        {
            chars[i] = values[i] ? '1' : '0';
        }
        Write(key, new string(chars));
    }

    public void DeleteKey(string key)
    {
        if (!_cache.Remove(key))
        {
            return;
        }
        _delete.Parameters["$k"].Value = key;
        Execute(_delete);
    }

    public void Flush()
    {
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

    public void Dispose()
    {
        Flush();
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    private void Write(string key, string value)
    {
        if (_cache.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _cache[key] = value;
        _upsert.Parameters["$k"].Value = key;
        _upsert.Parameters["$v"].Value = value;
        Execute(_upsert);
    }

    private void Execute(SqliteCommand command)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            // The value stays in memory for this run; the log says the disk refused it.
            Log.Warn("settings write failed : " + ex.Message);
        }
    }

    private SqliteConnection OpenOrRecover()
    {
        try
        {
            return Open(_path);
        }
        catch (SqliteException ex)
        {
            SqliteConnection.ClearAllPools();
            _cache.Clear();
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
                Log.Warn("settings file unreadable, kept aside as " + aside + " and starting with defaults : " + ex.Message);
                return Open(_path);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or SqliteException)
            {
                // The damaged file cannot be moved or a new one made: play this run from memory
                // rather than fail, and leave the file as it is for a later look.
                Log.Warn("settings file unusable, this run keeps its settings in memory only : " + again.Message);
                return Open(":memory:");
            }
        }
    }

    private SqliteConnection Open(string dataSource)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dataSource, Pooling = false }.ToString());
        try
        {
            connection.Open();
            using (var setup = connection.CreateCommand())
            {
                setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);";
                setup.ExecuteNonQuery();
            }
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var result = check.ExecuteScalar() as string;
                if (result != "ok")
                {
                    throw new SqliteException("integrity check failed: " + result, 11);
                }
            }
            using (var read = connection.CreateCommand())
            {
                read.CommandText = "SELECT key, value FROM settings;";
                using var reader = read.ExecuteReader();
                while (reader.Read())
                {
                    _cache[reader.GetString(0)] = reader.GetString(1);
                }
            }
            _upsert = connection.CreateCommand();
            _upsert.CommandText = "INSERT INTO settings(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
            _upsert.Parameters.Add("$k", SqliteType.Text);
            _upsert.Parameters.Add("$v", SqliteType.Text);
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
}
