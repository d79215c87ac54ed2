using System.Net.Sockets;

namespace Keyfall.Engine;

/// <summary>
/// GET and form POST requests that never hold up a frame: each runs in the background and its
/// outcome is handed to the main thread, where it arrives at the start of a frame. Failures come
/// back as results with an error. Addresses are publisher values, so nothing here writes them to
/// the log, and error texts are made without them.
/// </summary>
public sealed class HttpHelper : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);
    private readonly MainThreadQueue _mainThread;
    private readonly HttpClient _client;

    public HttpHelper(MainThreadQueue mainThread, HttpMessageHandler? handler = null)
    {
        _mainThread = mainThread;
        handler ??= new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Keyfall/1.0");
    }

    /// <summary>How long a request may take, answer included, when the caller names no time.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>GET with the answer read as text (the charset the server names, else UTF-8).</summary>
    public HttpRequest GetText(string url, Action<HttpResult>? done = null, TimeSpan? timeout = null) =>
        Send(HttpMethod.Get, url, null, asText: true, done, timeout);

    /// <summary>GET with the answer kept as raw bytes (pictures).</summary>
    public HttpRequest GetBytes(string url, Action<HttpResult>? done = null, TimeSpan? timeout = null) =>
        Send(HttpMethod.Get, url, null, asText: false, done, timeout);

    /// <summary>POST of an application/x-www-form-urlencoded form, the answer read as text.</summary>
    public HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<HttpResult>? done = null, TimeSpan? timeout = null)
    {
        var pairs = new List<KeyValuePair<string?, string?>>();
        foreach (var field in fields)
        {
            pairs.Add(new KeyValuePair<string?, string?>(field.Key, field.Value ?? ""));
        }
        return Send(HttpMethod.Post, url, new FormUrlEncodedContent(pairs), asText: true, done, timeout);
    }

    public void Dispose() => _client.Dispose();

    private HttpRequest Send(HttpMethod method, string url, HttpContent? content, bool asText, Action<HttpResult>? done, TimeSpan? timeout)
    {
        var request = new HttpRequest();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            Deliver(request, HttpResult.Failed("not a web address"), done);
            return request;
        }
        _ = RunAsync(request, new HttpRequestMessage(method, address) { Content = content }, asText, timeout ?? Timeout, done);
        return request;
    }

    private async Task RunAsync(HttpRequest request, HttpRequestMessage message, bool asText, TimeSpan timeout, Action<HttpResult>? done)
    {
        HttpResult result;
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using (message)
            using (var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false))
            {
                var bytes = asText ? Array.Empty<byte>() : await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
                var text = asText ? await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false) : "";
                var status = (int)response.StatusCode;
                var error = response.IsSuccessStatusCode ? null : "HTTP " + status + " " + response.StatusCode;
                result = new HttpResult(status, bytes, text, error, timedOut: false);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            result = HttpResult.Failed("timed out after " + timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s", timedOut: true);
        }
        catch (HttpRequestException ex)
        {
            result = HttpResult.Failed("request failed : " + Describe(ex));
        }
        catch (Exception ex)
        {
            // Whatever else goes wrong in the background is still only a failed request to the game.
            result = HttpResult.Failed("request failed : " + ex.GetType().Name);
        }
        Deliver(request, result, done);
    }

    private void Deliver(HttpRequest request, HttpResult result, Action<HttpResult>? done) =>
        _mainThread.Post(() =>
        {
            request.Finish(result);
            done?.Invoke(result);
        });

    /// <summary>The kind of failure, without the message text (which names host and port).</summary>
    private static string Describe(HttpRequestException ex)
    {
        var text = ex.HttpRequestError.ToString();
        if (ex.StatusCode.HasValue)
        {
            text += " HTTP " + (int)ex.StatusCode.Value;
        }
        for (Exception? inner = ex.InnerException; inner != null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
            {
                return text + " (" + socket.SocketErrorCode + ")";
            }
        }
        return text;
    }
}
