using System.Net;
using System.Net.Sockets;

namespace Framework.Tests.Localization;

/// <summary>A loopback TCP server that takes connections and never says a word.</summary>
internal sealed class NeverAnsweringServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> held = new();
    private int accepted;

    public NeverAnsweringServer()
    {
        listener.Start();
        _ = AcceptAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The text path's root for the settings: an https address on this server.</summary>
    public string Root => "https://127.0.0.1:" + Port + "/texts/Text";

    public int Accepted => Volatile.Read(ref accepted);

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync().ConfigureAwait(false);
                lock (held) held.Add(client);
                Interlocked.Increment(ref accepted);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    /// <summary>Waits up to <paramref name="milliseconds"/> of real time for a connection.</summary>
    public bool WaitForConnection(int milliseconds = 5000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (Accepted == 0 && DateTime.UtcNow < until) Thread.Sleep(10);
        return Accepted > 0;
    }

    public void Dispose()
    {
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
