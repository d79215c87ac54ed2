/*
 * Initialize checks that the file can be opened and only then lets events through. ReportActivated
 * and LogEvent each supply just the fields of their own line; Append adds the braces, the time and
 * the line end, and does the writing. The file is opened anew for each event, so no handle is held
 * between calls and nothing needs closing at exit.
 */
using System.Text;
using System.Text.Json;
using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>
/// The analytics service of this build: every event is appended as one JSON line to a file in the
/// game's data folder, with the UTC moment it was logged. A folder that cannot be written leaves the
/// service uninitialised (events are then dropped) and says so in the log once.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly string _folder;
    /// <summary>
    /// True after a failed write until the next success, so a lasting fault is logged once and not
    /// for every event.
    /// </summary>
    private bool _writeFailed;

    public LocalAnalyticsService(string dataFolder)
    {
        _folder = dataFolder;
    }

    public string FilePath => Path.Combine(_folder, FileName);

    public bool IsInitialized { get; private set; }

    public void Initialize(Action completed)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            // Opening for append creates a missing file and keeps existing lines, so this tests
            // write access without changing any content.
            using (new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
            }
            IsInitialized = true;
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn("analytics file cannot be opened : " + ex.Message);
        }
        // Runs after a failure too, so the caller must look at IsInitialized to learn the outcome.
        completed();
    }

    public void ReportActivated() => Append(writer =>
    {
        writer.WriteString("type", "activate");
    });

    public void LogEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) => Append(writer =>
    {
        writer.WriteString("type", "event");
        writer.WriteString("name", name);
        if (valueToSum.HasValue)
        {
            writer.WriteNumber("valueToSum", valueToSum.Value);
        }
        if (parameters != null)
        {
            writer.WriteStartObject("parameters");
            foreach (var pair in parameters)
            {
                // Integers stay JSON numbers; anything else becomes text in the invariant culture,
                // so the device's language cannot alter the format, and null becomes an empty
                // text.
                switch (pair.Value)
                {
                    case int i:
                        writer.WriteNumber(pair.Key, i);
                        break;
                    case long l:
                        writer.WriteNumber(pair.Key, l);
                        break;
                    default:
                        writer.WriteString(pair.Key, Convert.ToString(pair.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                        break;
                }
            }
            writer.WriteEndObject();
        }
    });

    private void Append(Action<Utf8JsonWriter> body)
    {
        if (!IsInitialized)
        {
            return;
        }
        // The line is put together in memory first, so an exception while building it leaves no
        // partial line in the file.
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("time", Utils.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            body(writer);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // Writing left the position at the end; without the rewind, CopyTo would copy nothing.
            buffer.Position = 0;
            buffer.CopyTo(file);
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed)
            {
                Log.Warn("analytics event not written : " + ex.Message);
                _writeFailed = true;
            }
        }
    }
}
