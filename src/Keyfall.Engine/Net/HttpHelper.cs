using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Keyfall.Engine;

/// <summary>
/// GET and form POST requests that never hold up a frame: each runs in the background and its
/// outcome is handed to the main thread, where it arrives at the start of a frame. Failures come
/// back as results with an error. Addresses are publisher values, so nothing here writes them to
/// the log, and error texts are made without them.
/// An answer is outside input: its body is capped in size (a server that never stops sending
/// costs no more than the cap), a redirect is followed only on the same host and never from
/// https down to http, and a caller's reader of the answer runs in the background too.
/// </summary>
public sealed class HttpHelper : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The largest answer body taken when the caller names no limit.</summary>
    public const long DefaultMaxAnswerBytes = 16L * 1024 * 1024;

    /// <summary>Redirects followed for one request before it counts as failed.</summary>
    public const int MaxRedirects = 5;

    private readonly MainThreadQueue _mainThread;
    private readonly HttpClient _client;

    public HttpHelper(MainThreadQueue mainThread)
    {
        _mainThread = mainThread;
        // Redirects are followed by hand below, so that each hop is checked before it is taken.
        var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), AllowAutoRedirect = false };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Keyfall/1.0");
    }

    /// <summary>How long a request may take, answer included, when the caller names no time.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The largest answer body a request takes when the caller names no limit.</summary>
    public long MaxAnswerBytes { get; set; } = DefaultMaxAnswerBytes;

    /// <summary>GET with the answer read as text (the charset the server names, else UTF-8).</summary>
    public HttpRequest GetText(string url, Action<HttpResult>? done = null, TimeSpan? timeout = null, long? maxBytes = null) =>
        Send<object?>(HttpMethod.Get, url, null, asText: true, null, done, timeout, maxBytes);

    /// <summary>
    /// GET with the answer read as text, then handed to <paramref name="read"/> in the background; its
    /// value waits in <see cref="HttpRequest{T}.Value"/>. The reader runs only for a successful answer.
    /// </summary>
    public HttpRequest<T> GetText<T>(string url, Func<string, T> read, Action<HttpResult>? done = null, TimeSpan? timeout = null, long? maxBytes = null) =>
        Send(HttpMethod.Get, url, null, asText: true, read, done, timeout, maxBytes);

    /// <summary>GET with the answer kept as raw bytes (pictures).</summary>
    public HttpRequest GetBytes(string url, Action<HttpResult>? done = null, TimeSpan? timeout = null, long? maxBytes = null) =>
        Send<object?>(HttpMethod.Get, url, null, asText: false, null, done, timeout, maxBytes);

    /// <summary>POST of an application/x-www-form-urlencoded form, the answer read as text.</summary>
    public HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<HttpResult>? done = null, TimeSpan? timeout = null, long? maxBytes = null) =>
        Send<object?>(HttpMethod.Post, url, Form(fields), asText: true, null, done, timeout, maxBytes);

    /// <summary>POST of a form whose text answer is handed to <paramref name="read"/> in the background.</summary>
    public HttpRequest<T> PostForm<T>(string url, IEnumerable<KeyValuePair<string, string>> fields, Func<string, T> read, Action<HttpResult>? done = null, TimeSpan? timeout = null, long? maxBytes = null) =>
        Send(HttpMethod.Post, url, Form(fields), asText: true, read, done, timeout, maxBytes);

    public void Dispose() => _client.Dispose();

    /// <summary>The form's body, made afresh for each hop (a sent body is disposed with its request).</summary>
    private static Func<HttpContent> Form(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var pairs = new List<KeyValuePair<string?, string?>>();
        foreach (var field in fields)
        {
            pairs.Add(new KeyValuePair<string?, string?>(field.Key, field.Value ?? ""));
        }
        return () => new FormUrlEncodedContent(pairs);
    }

    private HttpRequest<T> Send<T>(HttpMethod method, string url, Func<HttpContent>? content, bool asText, Func<string, T>? read, Action<HttpResult>? done, TimeSpan? timeout, long? maxBytes)
    {
        var request = new HttpRequest<T>();
        if (!IsWebAddress(url, out var address))
        {
            Deliver(request, HttpResult.Failed("not a web address"), default, done);
            return request;
        }
        // Started on the pool: an answer that completes at once must not read (or parse) on the caller's thread.
        var wait = timeout ?? Timeout;
        var cap = maxBytes ?? MaxAnswerBytes;
        _ = Task.Run(() => RunAsync(request, method, address, content, asText, read, wait, cap, done));
        return request;
    }

    private static bool IsWebAddress(string url, out Uri address) =>
        Uri.TryCreate(url, UriKind.Absolute, out address!) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    private async Task RunAsync<T>(HttpRequest<T> request, HttpMethod method, Uri address, Func<HttpContent>? content, bool asText, Func<string, T>? read, TimeSpan timeout, long maxBytes, Action<HttpResult>? done)
    {
        HttpResult result;
        T? value = default;
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            result = await FetchAsync(method, address, content, asText, maxBytes, cancel.Token).ConfigureAwait(false);
            if (result.Success && read != null)
            {
                value = ReadValue(read, result.Text);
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
        Deliver(request, result, value, done);
    }

    /// <summary>Sends the request, following same-host redirects, and reads the answer within the cap.</summary>
    private async Task<HttpResult> FetchAsync(HttpMethod method, Uri address, Func<HttpContent>? content, bool asText, long maxBytes, CancellationToken cancel)
    {
        for (var hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(method, address) { Content = content?.Invoke() };
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (IsRedirect(response.StatusCode))
            {
                var next = response.Headers.Location == null ? null : new Uri(address, response.Headers.Location);
                if (next == null || !IsSameSite(address, next))
                {
                    return HttpResult.Failed("redirect to another host not followed", status);
                }
                if (hop >= MaxRedirects)
                {
                    return HttpResult.Failed("too many redirects", status);
                }
                if (response.StatusCode is not (HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect) && method != HttpMethod.Get)
                {
                    // 301, 302 and 303 turn a POST into a GET without its body, as browsers do.
                    method = HttpMethod.Get;
                    content = null;
                }
                address = next;
                continue;
            }
            using var body = await ReadCappedAsync(response.Content, maxBytes, cancel).ConfigureAwait(false);
            if (body == null)
            {
                return HttpResult.Failed("answer larger than " + maxBytes + " bytes", status);
            }
            var error = response.IsSuccessStatusCode ? null : "HTTP " + status + " " + response.StatusCode;
            return asText
                ? new HttpResult(status, Array.Empty<byte>(), Decode(body, response.Content.Headers.ContentType?.CharSet), error, timedOut: false)
                : new HttpResult(status, body.ToArray(), "", error, timedOut: false);
        }
    }

    private static bool IsRedirect(HttpStatusCode status) =>
        status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>The same host and port, and no step down from https to http.</summary>
    private static bool IsSameSite(Uri from, Uri to) =>
        IsWebAddress(to.AbsoluteUri, out _)
        && string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)
        && (from.Port == to.Port || (from.Scheme == Uri.UriSchemeHttp && to.Scheme == Uri.UriSchemeHttps && from.IsDefaultPort && to.IsDefaultPort))
        && !(from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp);

    /// <summary>The body, or null once it is longer than the cap (what it said it would be, or what came).</summary>
    private static async Task<MemoryStream?> ReadCappedAsync(HttpContent content, long maxBytes, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is { } declared && declared > maxBytes)
        {
            return null;
        }
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0)
            {
                body.Position = 0;
                return body;
            }
            if (body.Length + read > maxBytes)
            {
                body.Dispose();
                return null;
            }
            body.Write(buffer, 0, read);
        }
    }

    /// <summary>Text in the charset the server names; UTF-8 when it names none or one we do not know, a byte-order mark winning.</summary>
    private static string Decode(Stream body, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim().Trim('"'));
            }
            catch (ArgumentException)
            {
                encoding = Encoding.UTF8;
            }
        }
        using var reader = new StreamReader(body, encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static T? ReadValue<T>(Func<string, T> read, string text)
    {
        try
        {
            return read(text);
        }
        catch (Exception ex)
        {
            // A reader that trips over a strange answer leaves the value unset; the answer itself stays a success.
            Log.Warn("answer not readable : " + ex.GetType().Name);
            return default;
        }
    }

    private void Deliver<T>(HttpRequest<T> request, HttpResult result, T? value, Action<HttpResult>? done) =>
        _mainThread.Post(() =>
        {
            request.Finish(result, value);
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
