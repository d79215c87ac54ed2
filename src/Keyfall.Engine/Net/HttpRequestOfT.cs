namespace Keyfall.Engine;

/// <summary>
/// A web request whose answer is read in the background by the caller's reader, so that parsing a
/// large or hostile answer never costs a frame.
/// </summary>
public sealed class HttpRequest<T> : HttpRequest
{
    internal HttpRequest()
    {
    }

    /// <summary>What the reader made of a successful answer; the default when it failed or the reader gave up.</summary>
    public T? Value { get; private set; }

    internal void Finish(HttpResult result, T? value)
    {
        Value = value;
        Finish(result);
    }
}
