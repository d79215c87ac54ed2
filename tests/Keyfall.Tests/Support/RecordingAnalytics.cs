/*
 * Keeps logged events in memory, in call order, so a test can look at them afterwards; start-up
 * completes at once.
 */
using Keyfall.Services;

namespace Keyfall.Tests.Support;

/// <summary>An analytics service that keeps every event it is given.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events { get; } = new();

    public bool IsInitialized => true;

    public void Initialize(Action completed) => completed();

    public void ReportActivated()
    {
    }

    /// <summary>
    /// The value to sum is not kept, and null parameters become an empty dictionary, so readers
    /// need no null check.
    /// </summary>
    public void LogEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        Events.Add((name, parameters ?? new Dictionary<string, object>()));

    /// <summary>
    /// Runs lazily over the live list, so finish reading before more events are logged.
    /// </summary>
    public IEnumerable<IReadOnlyDictionary<string, object>> Named(string name)
    {
        foreach (var e in Events)
        {
            if (e.Name == name)
            {
                yield return e.Parameters;
            }
        }
    }
}
