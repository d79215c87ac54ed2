using System.Text;
using System.Text.Json;
using Keyfall.Engine;

namespace Keyfall.Services;

/// <summary>
/// The install-attribution service of this build: starting it appends its start settings as one JSON
/// line to a file in the data folder, with the UTC moment. Whether a token and a secret were given
/// is recorded, never their values. A folder that cannot be written is reported in the log.
/// </summary>
public sealed class LocalAttributionRecorder
{
    public const string FileName = "attribution.jsonl";
    private readonly string _folder;
    private readonly IClock _clock;

    public LocalAttributionRecorder(string dataFolder, IClock clock)
    {
        _folder = dataFolder;
        _clock = clock;
    }

    public string FilePath => Path.Combine(_folder, FileName);

    /// <summary>True once a start has been recorded this run.</summary>
    public bool IsStarted { get; private set; }

    public void Start(AttributionConfig config)
    {
        if (config.AppToken.Length == 0)
        {
            Log.Warn("attribution not started : no application token configured");
            return;
        }
        try
        {
            Directory.CreateDirectory(_folder);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(Line(config));
            IsStarted = true;
            Log.Info("attribution started : " + config.Environment);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn("attribution file cannot be written : " + ex.GetType().Name);
        }
    }

    private byte[] Line(AttributionConfig config)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("at", _clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("type", "start");
            writer.WriteString("environment", config.Environment.ToString());
            writer.WriteString("logLevel", config.LogLevel.ToString());
            writer.WriteBoolean("launchDeferredDeeplink", config.LaunchDeferredDeeplink);
            writer.WriteBoolean("eventBuffering", config.EventBufferingEnabled);
            writer.WriteBoolean("sendInBackground", config.SendInBackground);
            writer.WriteBoolean("appTokenSet", config.AppToken.Length > 0);
            writer.WriteBoolean("appSecretSet", config.HasAppSecret);
            writer.WriteStartObject("sessionParameters");
            foreach (var (key, value) in config.SessionParameters)
            {
                writer.WriteString(key, value);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }
}
