using Engine.Hosting;
using Kavra;

namespace Content.Framework;

/// <summary>What the framework needs from content: its start-up code and the "FadeScreen" template with the loading UI.</summary>
public static class FrameworkContent
{
    public static void Register(EngineHost host)
    {
        host.MakeCurrent();
        host.AddStartupAssembly(typeof(ServiceFade).Assembly);
        host.Resources.RegisterTemplate(ServiceFade.TemplatePath, FadeScreenTemplate.Build);
    }
}
