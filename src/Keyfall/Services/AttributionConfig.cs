namespace Keyfall.Services;

/// <summary>
/// The settings the install-attribution service starts with. The token and the secret are kept for
/// the service alone: nothing here hands them to a log or a file.
/// </summary>
public sealed class AttributionConfig
{
    private readonly Dictionary<string, string> _sessionParameters = new(StringComparer.Ordinal);

    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken ?? "";
        Environment = environment;
    }

    public string AppToken { get; }

    public AttributionEnvironment Environment { get; }

    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    /// <summary>Whether a deferred deep link is opened when the service reports one.</summary>
    public bool LaunchDeferredDeeplink { get; set; } = true;

    public bool EventBufferingEnabled { get; set; }

    public bool SendInBackground { get; set; }

    /// <summary>Whether the application secret was given; the local service needs no more than that.</summary>
    public bool HasAppSecret { get; private set; }

    /// <summary>Parameters attached to every session the service reports.</summary>
    public IReadOnlyDictionary<string, string> SessionParameters => _sessionParameters;

    /// <summary>
    /// The application secret: an id and four numbers. A service that signs its reports with it would
    /// keep it here; the local one only notes that it was set (an id of 0 is no secret).
    /// </summary>
    public void SetAppSecret(long secretId, long info1, long info2, long info3, long info4)
    {
        HasAppSecret = secretId != 0;
    }

    public void AddSessionParameter(string key, string value) => _sessionParameters[key] = value ?? "";
}
