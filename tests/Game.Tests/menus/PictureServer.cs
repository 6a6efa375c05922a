/*
 * Gives download tests a real HTTP address without a network. The constructor finds a port, starts
 * the listener and leaves a background loop answering requests one after another until disposal
 * stops it.
 */
using System.Net;
using System.Net.Sockets;

namespace Furrow.Game.Tests.menus;

/// <summary>Serves one fixed body on 127.0.0.1 (a free port) to every request, from a worker thread.</summary>
internal sealed class PictureServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;

    public PictureServer(byte[] body)
    {
        // Port 0 lets the system pick a free port. The probe must stop before the listener can
        // take that number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/promotion.png";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _loop = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                try
                {
                    var c = await _listener.GetContextAsync();
                    c.Response.ContentLength64 = body.Length;
                    await c.Response.OutputStream.WriteAsync(body);
                    c.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
                {
                    // Stopping the listener makes the pending wait throw, which is how the loop
                    // ends.
                    return;
                }
            }
        });
    }

    public string Url { get; }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // Waits only after the stop, at most five seconds.
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
