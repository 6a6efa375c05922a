using System.Net;
using System.Net.Sockets;

namespace Furrow.Engine.Tests.Services;

/// <summary>
/// A tiny web server on 127.0.0.1 (a free port) answering each request with a handler, on worker
/// threads. Handlers that hold a request open wait on <see cref="Release"/>, set on disposal, so no
/// test leaves a thread hanging.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<LoopbackServer, HttpListenerContext, Task> _handler;
    private readonly Task _loop;

    public LoopbackServer(Func<HttpListenerContext, Task> handler) : this((_, c) => handler(c))
    {
    }

    /// <summary>A server whose handler also gets the server (for <see cref="Release"/>).</summary>
    public LoopbackServer(Func<LoopbackServer, HttpListenerContext, Task> handler)
    {
        _handler = handler;
        // A port found free can be taken by a test running beside this one before the listener binds it:
        // try another.
        for (var attempt = 1; ; attempt++)
        {
            Port = FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                try
                {
                    _listener.Close();
                }
                catch (HttpListenerException)
                {
                }
            }
        }
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>Set when the server closes; handlers that stall wait on it.</summary>
    public ManualResetEventSlim Release { get; } = new(false);

    public int Requests;

    /// <summary>Answers with <paramref name="body"/>, announcing its length or sending it in chunks.</summary>
    public static async Task Send(HttpListenerContext c, byte[] body, bool chunked = false, int status = 200)
    {
        c.Response.StatusCode = status;
        if (chunked)
            c.Response.SendChunked = true;
        else
            c.Response.ContentLength64 = body.Length;
        await c.Response.OutputStream.WriteAsync(body);
        c.Response.Close();
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            Interlocked.Increment(ref Requests);
            _ = Task.Run(async () =>
            {
                try
                {
                    await _handler(this, context);
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
                {
                }
            });
        }
    }

    public void Dispose()
    {
        Release.Set();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (Exception e) when (e is ObjectDisposedException or HttpListenerException)
        {
            // Closing looks the port's endpoint up again; when another test's listener has just taken that port
            // the lookup fails, but this listener is closed all the same.
        }
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
