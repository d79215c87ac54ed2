namespace Keyfall.Services;

/// <summary>The app-event analytics service as the game uses it.</summary>
public interface IAnalyticsService
{
    bool IsInitialized { get; }

    /// <summary>Starts the service; <paramref name="completed"/> runs on the main thread once it has tried.</summary>
    void Initialize(Action completed);

    /// <summary>Reports that the application was started or brought back to the front.</summary>
    void ReportActivated();

    /// <summary>Logs one event; parameter values are texts or integers.</summary>
    void LogEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}
