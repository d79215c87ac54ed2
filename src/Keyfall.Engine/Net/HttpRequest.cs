namespace Keyfall.Engine;

/// <summary>
/// A web request in flight. It is finished only on the main thread, at the start of a frame, so
/// game code reads <see cref="IsDone"/> and <see cref="Result"/> without locks; a routine waits for
/// it with <c>yield return request.UntilDone</c>.
/// </summary>
public class HttpRequest
{
    private protected HttpRequest()
    {
        UntilDone = new WaitUntil(() => IsDone);
    }

    public bool IsDone { get; private set; }

    /// <summary>The outcome, once <see cref="IsDone"/>.</summary>
    public HttpResult? Result { get; private set; }

    /// <summary>A wait a routine yields to resume on the frame the answer arrives.</summary>
    public WaitUntil UntilDone { get; }

    private protected void Finish(HttpResult result)
    {
        Result = result;
        IsDone = true;
    }
}
