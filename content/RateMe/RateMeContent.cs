using Engine.Hosting;
using RateMePlugin;

namespace Content.RateMe;

/// <summary>The rate-me resources: the dialog's canvas template (its text and voices are a text file and synthesised sounds).</summary>
public static class RateMeContent
{
    public static void Register(EngineHost host)
    {
        host.AddStartupAssembly(typeof(RateMeModule).Assembly);
        host.Resources.RegisterTemplate(RateMeModule.templatePath, RateMeDialogTemplate.Build);
    }
}
