namespace Engine.Net;

/// <summary>The one-byte header that tells game messages from the connection's own clock probes.</summary>
internal static class NetWire
{
    public const int HeaderBytes = 1;
    public const byte Game = 0x47;
    public const byte ClockProbe = 0x50;
    public const byte ClockAnswer = 0x51;

    public static int Frame(ref byte[] buffer, byte kind, ReadOnlySpan<byte> data)
    {
        int n = data.Length + 1;
        if (buffer.Length < n) buffer = new byte[Math.Max(n, buffer.Length * 2)];
        buffer[0] = kind;
        data.CopyTo(buffer.AsSpan(1));
        return n;
    }
}
