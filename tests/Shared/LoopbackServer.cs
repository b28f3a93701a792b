using System.Net;
using System.Net.Sockets;

namespace PadHop.Testing;

/// <summary>
/// A small HTTP server on 127.0.0.1 and a free port; each request is answered by the handler
/// given. <see cref="Hits"/> counts the requests that arrived.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private int _hits;

    public string Url { get; }
    public int Hits => Volatile.Read(ref _hits);
    public Func<HttpListenerContext, CancellationToken, Task> Handler { get; set; }
    /// <summary>Cancelled when the server is disposed: handlers that wait must stop on it.</summary>
    public CancellationToken Stopping => _stop.Token;

    public LoopbackServer(Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        Handler = handler;
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                Url = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>A port that was free a moment ago (asked of the system by binding port 0).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _hits);
            _ = Task.Run(async () =>
            {
                try { await Handler(context, _stop.Token); }
                catch (Exception) { /* the client went away */ }
                finally { try { context.Response.Close(); } catch (Exception) { } }
            });
        }
    }

    /// <summary>Answers with a status, a body and optional headers.</summary>
    public static async Task Respond(HttpListenerContext context, int status, byte[] body, params (string Name, string Value)[] headers)
    {
        context.Response.StatusCode = status;
        foreach (var (name, value) in headers) context.Response.Headers[name] = value;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
    }

    public static Task Respond(HttpListenerContext context, int status, string body, params (string Name, string Value)[] headers) =>
        Respond(context, status, System.Text.Encoding.UTF8.GetBytes(body), headers);

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}
