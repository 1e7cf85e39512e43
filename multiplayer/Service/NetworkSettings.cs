using Engine.Hosting;
using Engine.Net;

namespace Tarvo;

/// <summary>
/// Where the client connects. The game's room server stands in for a service spread over regions: every region
/// token maps to an endpoint, by default all of them to the one room server (<see cref="ServerHost"/>:<see cref="ServerPort"/>).
/// An empty region picks <see cref="DefaultRegion"/>.
/// </summary>
public sealed class NetworkSettings
{
    public string ServerHost { get; set; } = "127.0.0.1";
    public int ServerPort { get; set; } = RoomServerOptions.DefaultPort;
    /// <summary>The region chosen when none is fixed. Default value: "eu".</summary>
    public string DefaultRegion { get; set; } = "eu";
    /// <summary>The region to connect to; empty lets the client pick (<see cref="DefaultRegion"/>).</summary>
    public string FixedRegion { get; set; } = "";
    /// <summary>Endpoints ("host:port") of regions served elsewhere than the default server.</summary>
    public Dictionary<string, string> Regions { get; } = new(StringComparer.Ordinal);

    /// <summary>Makes the transport to a host and port; tests put an in-process network here. Default: UDP.</summary>
    public Func<string, int, INetTransport> Connector { get; set; } = (host, port) => LiteNetTransport.Connect(host, port, RoomLimits.ConnectionKey);

    /// <summary>The endpoint of a region token (its own when listed in <see cref="Regions"/>, else the default server).</summary>
    public (string host, int port) EndpointOf(string region)
    {
        if (Regions.TryGetValue(region, out var endpoint) && TryParseEndpoint(endpoint, ServerPort, out var host, out int port)) return (host, port);
        return (ServerHost, ServerPort);
    }

    /// <summary>Reads "HOST", "HOST:PORT" or ":PORT"; false for anything else.</summary>
    public static bool TryParseEndpoint(string? text, int defaultPort, out string host, out int port)
    {
        host = "";
        port = defaultPort;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        int colon = text.LastIndexOf(':');
        if (colon >= 0 && text.IndexOf(':') == colon)
        {
            if (!int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
                return false;
            host = colon == 0 ? "127.0.0.1" : text[..colon];
        }
        else host = text;
        return host.Length > 0 && !host.Any(char.IsWhiteSpace);
    }

    /// <summary>The start-up switch naming the room server: "room-server-address=HOST[:PORT]".</summary>
    public const string ServerAddressFlag = "room-server-address";

    /// <summary>Settings for a game started with the switch <see cref="ServerAddressFlag"/>, else the defaults.</summary>
    public static NetworkSettings FromOptions(HostOptions options)
    {
        var s = new NetworkSettings();
        if (TryParseEndpoint(options.GetFlag(ServerAddressFlag), RoomServerOptions.DefaultPort, out var host, out int port))
        {
            s.ServerHost = host;
            s.ServerPort = port;
        }
        return s;
    }
}
