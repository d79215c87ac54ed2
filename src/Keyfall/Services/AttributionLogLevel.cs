namespace Keyfall.Services;

/// <summary>How much the attribution service writes to its own log.</summary>
public enum AttributionLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warn = 3,
    Error = 4,
    Suppress = 5,
}
