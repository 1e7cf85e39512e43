using Engine.Hosting;

namespace Engine;

/// <summary>
/// The quality levels of the running game (<see cref="HostOptions.QualityLevels"/>, by default "Low", "Medium",
/// "High") and the current one, which the window presenter honours every frame: sun shadows, lights per object,
/// particle budget and draw distance. The level lasts for the run; the game stores the player's choice itself.
/// </summary>
public static class QualitySettings
{
    private static QualityState S => EngineRuntime.Require().GetSystem<QualityState>();

    /// <summary>The level names, cheapest first.</summary>
    public static string[] names => S.Levels.Select(l => l.name).ToArray();

    public static int count => S.Levels.Length;

    public static int GetQualityLevel() => S.Index;

    /// <summary>
    /// Makes level <paramref name="index"/> (clamped to the list, with a warning when outside it) current and raises
    /// <see cref="activeQualityLevelChanged"/> when it changed. Without <paramref name="applyExpensiveChanges"/> the
    /// shadow setting, whose maps are costly to make and drop, stays as it was until a later call applies it.
    /// </summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => S.Set(index, applyExpensiveChanges);

    /// <summary>Raised with (previous, current) level when the level changes.</summary>
    public static event Action<int, int>? activeQualityLevelChanged
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    /// <summary>The current level's settings (changing them changes what is drawn).</summary>
    public static QualityLevel current => S.Levels[S.Index];

    /// <summary>The shadows drawn now (may lag the level, see <see cref="SetQualityLevel"/>).</summary>
    public static ShadowQuality shadows => S.Shadows;

    public static int pixelLightCount => Math.Clamp(current.pixelLightCount, 1, QualityLevel.ShaderLightLimit);
    public static int particleBudget => Math.Max(0, current.particleBudget);
    public static float drawDistance => current.drawDistance > 0 ? current.drawDistance : float.PositiveInfinity;
}

/// <summary>The quality levels of one runtime.</summary>
internal sealed class QualityState : IEngineSystem
{
    public QualityLevel[] Levels = QualityLevel.Defaults();
    public int Index;
    public ShadowQuality Shadows;
    public Action<int, int>? Changed;

    public void Attach(EngineRuntime runtime)
    {
        var o = runtime.Options;
        if (o.QualityLevels is { Count: > 0 } custom) Levels = custom.Select(l => l.Clone()).ToArray();
        Index = Math.Clamp(o.QualityLevel ?? Levels.Length - 1, 0, Levels.Length - 1);
        Shadows = Levels[Index].shadows;
    }

    public void Set(int index, bool applyExpensive)
    {
        if (index < 0 || index >= Levels.Length)
        {
            Debug.LogWarning($"Quality level {index} is outside the {Levels.Length} levels ({string.Join(", ", Levels.Select(l => l.name))}); using the nearest.");
            index = Math.Clamp(index, 0, Levels.Length - 1);
        }
        int previous = Index;
        Index = index;
        if (applyExpensive) Shadows = Levels[index].shadows;
        if (previous == index) return;
        if (Changed is null) return;
        foreach (var d in Changed.GetInvocationList())
        {
            try { ((Action<int, int>)d)(previous, index); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}
