using Content;
using Engine.Hosting;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = new HostOptions { EchoLog = true };
        using var host = new HeadlessHost(options);
        GameContent.Install(host);
        host.Start("InitScene");
        host.RunFrames(10);
        return 0;
    }
}
