namespace Keyfall.Engine;

/// <summary>
/// The outcome of one web request. A failure is a result like any other: <see cref="Success"/> is
/// false and <see cref="Error"/> says why in words that never carry the address asked.
/// </summary>
public sealed class HttpResult
{
    internal HttpResult(int statusCode, byte[] bytes, string text, string? error, bool timedOut)
    {
        StatusCode = statusCode;
        Bytes = bytes;
        Text = text;
        Error = error;
        TimedOut = timedOut;
    }

    /// <summary>True when an answer came with a 2xx status.</summary>
    public bool Success => Error == null;

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int StatusCode { get; }

    /// <summary>The answer's body as raw bytes (empty when none came or text was asked for).</summary>
    public byte[] Bytes { get; }

    /// <summary>The answer's body as text (empty when none came or bytes were asked for).</summary>
    public string Text { get; }

    /// <summary>Why the request failed, or null when it succeeded.</summary>
    public string? Error { get; }

    public bool TimedOut { get; }

    internal static HttpResult Failed(string error, int statusCode = 0, bool timedOut = false) =>
        new(statusCode, Array.Empty<byte>(), "", error, timedOut);
}
