/*
 * Keeps one list of tweens and steps each from the pass matching its update type, so a tween moves
 * at most once per frame. Inactive tweens may linger in the list until a sweep, which is why
 * queries filter on isActive.
 */
namespace Engine.Tweens;

/// <summary>Advances tweens after Update (normal) and after LateUpdate (late), by scaled or unscaled time.</summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tween> tweens = new();

    public int Order => 50;

    public static TweenSystem? Current => EngineRuntime.Current?.GetSystem<TweenSystem>();
    public static TweenSystem Require() => EngineRuntime.Require().GetSystem<TweenSystem>();

    internal IEnumerable<Tween> Active => tweens.Where(t => t.isActive);
    public int Count => tweens.Count(t => t.isActive);

    /// <summary>
    /// The Contains check stops a tween added twice from being stepped twice in one pass.
    /// </summary>
    internal void Add(Tween t) { if (!tweens.Contains(t)) tweens.Add(t); }
    internal void Remove(Tween t) => tweens.Remove(t);

    public void AfterUpdate() => Run(UpdateType.Normal);
    public void AfterLateUpdate() => Run(UpdateType.Late);

    private void Run(UpdateType type)
    {
        if (tweens.Count == 0) return;
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        // Iterates over a copy because a step may add or remove tweens; one added meanwhile waits
        // for the next matching pass.
        foreach (var t in tweens.ToArray())
        {
            if (t.updateType != type) continue;
            // A throwing tween is logged and killed, so the rest still advance.
            try { t.Step(t.unscaled ? unscaled : scaled); }
            catch (Exception ex) { Debug.LogException(ex); t.Kill(); }
        }
        tweens.RemoveAll(t => !t.isActive);
    }

    internal List<Tween> PauseAll()
    {
        // Returns only tweens that were playing, so already paused ones can be told apart.
        var paused = tweens.Where(t => t.isActive && t.isPlaying).ToList();
        foreach (var t in paused) t.Pause();
        return paused;
    }

    internal int PlayAll()
    {
        var list = tweens.Where(t => t.isActive && !t.isPlaying && !t.isComplete).ToList();
        foreach (var t in list) t.Play();
        return list.Count;
    }

    public void SceneUnloaded(Scenes.Scene scene) => tweens.RemoveAll(t => !t.isActive || t.TargetGone);
    public void Shutdown() => tweens.Clear();
}
