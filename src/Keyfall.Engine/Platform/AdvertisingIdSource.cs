namespace Keyfall.Engine;

/// <summary>
/// The advertising identifier of this installation, as a platform hands it out: asked for, it answers
/// later on a thread of its own with the identifier, whether tracking is enabled, and an error text.
/// The identifier is made on first use and kept in the settings store; with tracking off the answer
/// carries the all-zero identifier, as platforms do for a player who limits ad tracking.
/// </summary>
public sealed class AdvertisingIdSource
{
    public const string IdentifierKey = "AdvertisingId";
    public const string LimitedIdentifier = "00000000-0000-0000-0000-000000000000";
    private readonly ISettingsStore _settings;

    public AdvertisingIdSource(ISettingsStore settings)
    {
        _settings = settings;
    }

    /// <summary>Whether the player lets apps track them for advertising.</summary>
    public bool TrackingEnabled { get; set; } = true;

    /// <summary>How long the platform takes to answer.</summary>
    public TimeSpan AnswerDelay { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>Asks for the identifier; <paramref name="answer"/> gets (identifier, tracking enabled, error text) on another thread.</summary>
    public void Request(Action<string, bool, string> answer)
    {
        // The store is read here, on the asking thread; only the answer travels.
        var tracking = TrackingEnabled;
        var identifier = tracking ? StoredIdentifier() : LimitedIdentifier;
        var delay = AnswerDelay;
        var thread = new Thread(() =>
        {
            Thread.Sleep(delay);
            try
            {
                answer(identifier, tracking, "");
            }
            catch (Exception ex)
            {
                // A fault in the listener must not take the process down with this thread.
                Log.Warn("advertising identifier listener failed : " + ex.GetType().Name);
            }
        })
        {
            IsBackground = true,
            Name = "AdvertisingId",
        };
        thread.Start();
    }

    private string StoredIdentifier()
    {
        var stored = _settings.GetString(IdentifierKey);
        if (Guid.TryParseExact(stored, "D", out var parsed) && parsed != Guid.Empty && stored == parsed.ToString("D"))
        {
            return stored;
        }
        var made = Guid.NewGuid().ToString("D");
        _settings.SetString(IdentifierKey, made);
        return made;
    }
}
