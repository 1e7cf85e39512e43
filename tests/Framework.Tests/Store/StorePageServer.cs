/*
 * Serves a replaceable page over HTTP on a free loopback port, so that store code can be tested
 * without the network. The constructor picks the port, starts the listener and launches the
 * answering loop, which handles one request at a time. Dispose stops the listener, which makes the
 * pending wait throw and so ends the loop. The request list is written by the loop and read by the
 * test, so both lock it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Framework.Tests.Store;

/// <summary>A loopback web server that answers every request with one page and remembers what it was asked.</summary>
internal sealed class StorePageServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly List<(string path, string? agent)> requests = new();

    public StorePageServer(string page)
    {
        Page = page;
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        // The loop runs synchronously up to its first await, so a request is already being waited
        // for when the constructor returns.
        _ = ServeAsync();
    }

    public string Page { get; set; }
    public int Port { get; }
    public string Root => $"http://127.0.0.1:{Port}";

    public IReadOnlyList<(string path, string? agent)> Requests
    {
        // A copy is handed out, so a caller can enumerate it while the loop adds more.
        get { lock (requests) return requests.ToList(); }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe must be stopped before the real
        // listener can bind that number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        try
        {
            while (listener.IsListening)
            {
                var ctx = await listener.GetContextAsync().ConfigureAwait(false);
                // Recorded before the answer is sent, so a client that has its page also finds its
                // request here.
                lock (requests) requests.Add((ctx.Request.Url!.PathAndQuery, ctx.Request.UserAgent));
                var body = Encoding.UTF8.GetBytes(Page);
                ctx.Response.ContentType = "text/html; charset=utf-8";
                // The header counts bytes, not characters, so the length is taken after encoding.
                ctx.Response.ContentLength64 = body.Length;
                await ctx.Response.OutputStream.WriteAsync(body).ConfigureAwait(false);
                ctx.Response.Close();
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        try { listener.Stop(); } catch (ObjectDisposedException) { }
        listener.Close();
    }
}
