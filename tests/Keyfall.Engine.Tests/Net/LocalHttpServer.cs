using System.Net;
using System.Net.Sockets;

namespace Keyfall.Engine.Tests;

/// <summary>A real HTTP server on 127.0.0.1 for the request tests; each request is answered by the test's handler.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private static readonly Lazy<(Socket Socket, int Port)> RefusingSocket = new(() =>
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return (socket, ((IPEndPoint)socket.LocalEndPoint!).Port);
    });

    private readonly HttpListener _listener;
    private readonly Func<HttpListenerRequest, HttpListenerResponse, Task> _handler;
    private readonly Task _loop;

    public LocalHttpServer(Func<HttpListenerRequest, HttpListenerResponse, Task> handler)
    {
        _handler = handler;
        (_listener, Port) = Listen();
        _loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    /// <summary>What the server received: method, path, content type and body text.</summary>
    public List<(string Method, string Path, string? ContentType, string Body)> Received { get; } = new();

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// A port on 127.0.0.1 where every connection is refused: bound for the whole run and never
    /// listening, so no other test or process can start a server there (a port merely freed can be).
    /// </summary>
    public static int RefusingPort => RefusingSocket.Value.Port;

    /// <summary>A listener started on a free port; another port when one is taken between the probe and the start (a failed start disposes the listener).</summary>
    private static (HttpListener Listener, int Port) Listen()
    {
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
    }

    public void Dispose()
    {
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(async () =>
            {
                using var reader = new StreamReader(context.Request.InputStream);
                var body = await reader.ReadToEndAsync();
                lock (Received)
                {
                    Received.Add((context.Request.HttpMethod, context.Request.Url!.PathAndQuery, context.Request.ContentType, body));
                }
                try
                {
                    // One request per connection: an empty write ends a chunked body early and the close
                    // ends it once more, and that stray end would be read as the next answer on a
                    // kept-alive connection.
                    context.Response.KeepAlive = false;
                    await _handler(context.Request, context.Response);
                    context.Response.Close();
                }
                catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or IOException)
                {
                    // The client gave up (a timeout test); nothing to answer.
                }
            });
        }
    }
}
