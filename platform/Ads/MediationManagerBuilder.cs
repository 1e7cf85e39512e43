using Engine;

namespace Platform.Ads;

/// <summary>
/// Builds the stand-in mediation's manager. <see cref="Initialize"/> gives the manager at once and reports the
/// finished start to the completion listeners on the next frame; <see cref="Build"/> only reports, to its own
/// listeners, about the manager already made. Off the phone both throw <see cref="MediationNotSupportedException"/>.
/// </summary>
public sealed class MediationManagerBuilder
{
    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
    private Action<MediationConfiguration>? listeners;

    public static MediationManagerBuilder GetDefault() => new();

    /// <summary>Formats the preset allows.</summary>
    public MediationAdFlags allowedFormats => MediationSettings.PresetAllowedFormats;
    public MediationAdFlags enabledTypes { get; private set; } = MediationSettings.PresetAllowedFormats;
    /// <summary>The preset's banner size code; 0 when none was chosen.</summary>
    public int bannerSize { get => MediationSettings.presetBannerSize; set => MediationSettings.presetBannerSize = value; }
    public IReadOnlyDictionary<string, string> Extras => extras;

    public MediationManagerBuilder WithEnabledAdTypes(MediationAdFlags types) { enabledTypes = types; return this; }

    public MediationManagerBuilder WithMediationExtras(string key, string value)
    {
        extras[key] = value;
        return this;
    }

    public MediationManagerBuilder WithCompletionListener(Action<MediationConfiguration>? listener)
    {
        listeners += listener;
        return this;
    }

    public MediationManager Initialize()
    {
        Check();
        var manager = new MediationManager(enabledTypes);
        foreach (var (k, v) in extras) MediationSettings.Write($"Mediation extra {k} = {v}");
        MediationSettings.Write("Manager initialised with " + enabledTypes);
        Report(manager);
        return manager;
    }

    public void Build()
    {
        Check();
        Report(MediationManager.current ?? throw new InvalidOperationException("No manager was initialised to build on."));
    }

    private void Report(MediationManager manager)
    {
        var to = listeners;
        listeners = null;
        if (to is null) return;
        TestAdScreen.Later(() =>
        {
            foreach (var d in to.GetInvocationList())
            {
                try { ((Action<MediationConfiguration>)d)(new MediationConfiguration(null, manager, false)); }
                catch (Exception e) { Debug.LogException(e); }
            }
        });
    }

    private static void Check()
    {
        if (!Application.isMobilePlatform)
            throw new MediationNotSupportedException("The desktop profile shows no ads: the test ads run only in the phone profile.");
        StandIn.Announce("Mediation SDK", "test ads drawn by the game itself; they earn nothing and are never counted as shown unless they were on screen");
    }
}
