using Engine;
using Kavra.Utility;

namespace Kavra.SceneManagement;

/// <summary>
/// Runs every waiting loadable of the registry in order while the screen is dark, reporting a smoothed progress.
/// A loadable that has not finished within <see cref="TimeLimit"/> seconds of real time is ended as failed
/// (disposed, logged) so that it cannot hold the scene change forever.
/// </summary>
public sealed class LoadResources : IEnumerator
{
    /// <summary>Seconds of real time one loadable may take before it is given up.</summary>
    public const float TimeLimit = 15f;

    private readonly List<ILoadable> registry;
    private readonly HashSet<ILoadable> givenUp = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ILoadable, double> firstStarted = new(ReferenceEqualityComparer.Instance);
    private readonly IEnumerator steps;
    private float load_percent;
    private bool continueLoad = true;
    private float done_percent;
    private readonly string loading_message;
    private ServiceMessage? service_mes;

    public const string MessageRussian = " Пожалуйста, подождите, скачивается обновление.";
    public const string MessageEnglish = " Please wait, the update is downloading.";

    internal LoadResources(List<ILoadable> registry)
    {
        this.registry = registry;
        // In the current language, after a space: it follows the downloaded amount.
        loading_message = " " + KavraTexts.Get(KavraTexts.UpdateDownloading);
        KavraDebug.SceneLoader.Log("Load resources for scene count: " + registry.Count);
        steps = Run();
    }

    public object? Current => steps.Current;

    public bool MoveNext() => steps.MoveNext();

    public void Reset() => throw new NotSupportedException();

    private IEnumerator Run()
    {
        while (true)
        {
            if (!continueLoad)
            {
                HideNotice();
                registry.Clear();
                KavraDebug.SceneLoader.Log("Load resources for scene done!");
                yield break;
            }
            continueLoad = false;
            ILoadable? next = null;
            for (int i = 0; i < registry.Count; i++)
            {
                var l = registry[i];
                if (l is null || l.isDone || givenUp.Contains(l)) continue;
                continueLoad = true;
                done_percent = 1f / registry.Count * i;
                next = l;
                break;
            }
            if (next is not null) yield return RunOne(next);
            else yield return null;
        }
    }

    private IEnumerator RunOne(ILoadable loadable)
    {
        KavraDebug.SceneLoader.Log("Load resources for scene: " + loadable.identifier);
        var root = loadable.GetEnumerator();
        if (root is null)
        {
            yield return new WaitForEndOfFrame();
            yield break;
        }
        var stack = new Stack<IEnumerator>(5);
        stack.Push(root);
        // Retries after a failure share the first attempt's time limit.
        if (!firstStarted.TryGetValue(loadable, out var started)) firstStarted[loadable] = started = Time.realtimeSinceStartupAsDouble;
        double deadline = started + TimeLimit;
        while (stack.Count > 0)
        {
            if (Time.realtimeSinceStartupAsDouble > deadline && !loadable.isDone)
            {
                KavraDebug.SceneLoader.Error("Loadable " + loadable.identifier + " did not finish within " + TimeLimit + " s and is dropped as failed.");
                givenUp.Add(loadable);
                try { loadable.Dispose(); }
                catch (Exception e) { KavraDebug.SceneLoader.Exception("Loadable", e); }
                break;
            }
            var top = stack.Peek();
            object? waitFor;
            try
            {
                if (!top.MoveNext())
                {
                    stack.Pop();
                    continue;
                }
                waitFor = top.Current;
            }
            catch (Exception e)
            {
                KavraDebug.SceneLoader.Exception("Loadable", e);
                stack.Pop();
                continue;
            }
            UpdateLoadPercent(loadable.progress);
            if (waitFor is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            // Waits that might never end are polled here, so the time limit still applies while they last.
            switch (waitFor)
            {
                case AsyncOperation op:
                    while (!op.isDone && Time.realtimeSinceStartupAsDouble <= deadline) yield return null;
                    break;
                case Engine.Tasks.Coroutine task:
                    while (!task.IsDone && Time.realtimeSinceStartupAsDouble <= deadline) yield return null;
                    break;
                case WaitForSeconds seconds:
                    double until = Time.timeAsDouble + seconds.Seconds;
                    while (Time.timeAsDouble < until - 1e-9 && Time.realtimeSinceStartupAsDouble <= deadline) yield return null;
                    break;
                default:
                    yield return waitFor;
                    break;
            }
            HandleMessage(loadable.GetProgressBytesString());
        }
        yield return new WaitForEndOfFrame();
    }

    /// <summary>Shows the downloaded amount and a request to wait for loadables that know their size; hides it otherwise.</summary>
    private void HandleMessage(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            HideNotice();
            return;
        }
        if (service_mes is null || !service_mes)
            service_mes = ServiceMessage.Show(loading_message, 0).SetPosition(Engine.UI.TextAnchor.LowerCenter).SetAlligment(Engine.UI.TextAnchor.UpperRight);
        service_mes.SetMessage(text + loading_message);
    }

    private void HideNotice()
    {
        if (service_mes is not null) ServiceMessage.Hide(0);
        service_mes = null;
    }

    /// <summary>The notice being shown, or null.</summary>
    internal ServiceMessage? Notice => service_mes is not null && service_mes ? service_mes : null;

    /// <summary>Moves the reported value toward this loadable's share at no more than one unit per second of real time.</summary>
    private void UpdateLoadPercent(float progress)
    {
        int count = Math.Max(1, registry.Count);
        float target = done_percent + Math.Clamp(progress, 0f, 1f) / count;
        float step = Time.unscaledDeltaTime;
        load_percent = MathF.Abs(target - load_percent) <= step ? target : load_percent + MathF.Sign(target - load_percent) * step;
        SceneLoaderBase.ChangeLoadProgress(load_percent);
    }
}
