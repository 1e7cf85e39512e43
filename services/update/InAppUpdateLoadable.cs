using Kavra.SceneManagement;
using Kavra.Utility;

namespace Kavra;

/// <summary>
/// A scene change's wait for the store's update: checking, then downloading with byte progress, then done. It is
/// done after a skipped update, an exception, disposal, a download that reached its size, or
/// <see cref="Timeout"/> seconds of real time, so it never holds a scene change for ever. The plug-in may report
/// from a thread of its own; every field it writes is published under one lock.
/// </summary>
public sealed class InAppUpdateLoadable : ILoadable
{
    /// <summary>Longest wait, in seconds of real time. Default value: 120.</summary>
    public const float Timeout = 120f;

    private readonly object gate = new();
    private volatile bool isUpdateInProgress = true;
    private long totalBytes;
    private string progressString = "...";
    private InAppUpdate.IPlatform? platform;
    private float progressValue;

    public InAppUpdateLoadable(InAppUpdate.IPlatform? platform) => this.platform = platform;

    public string identifier => "Update application version";
    public bool isDone => !isUpdateInProgress;
    public float progress { get { lock (gate) return progressValue; } }
    public string? GetProgressBytesString() { lock (gate) return progressString; }

    public System.Collections.IEnumerator GetEnumerator()
    {
        if (platform is { } p)
        {
            try { p.CheckForUpdates(this); }
            catch (Exception e)
            {
                KavraDebug.SceneLoader.Exception("Check app version", e);
                Finish();
            }
        }
        else Finish();
        double until = Engine.Time.unscaledTimeAsDouble + Timeout;
        while (isUpdateInProgress)
        {
            if (Engine.Time.unscaledTimeAsDouble >= until)
            {
                KavraDebug.SceneLoader.Warning("Check app version: no answer within " + Timeout + " s; the scene change goes on.");
                Finish();
                yield break;
            }
            yield return null;
        }
    }

    public void Dispose() => Finish();

    /// <summary>The check is over (no update, declined, failed or finished).</summary>
    public void Finish()
    {
        lock (gate) platform = null;
        isUpdateInProgress = false;
    }

    public void OnBeginLoadUpdate(long totalBytes)
    {
        lock (gate)
        {
            this.totalBytes = totalBytes;
            progressValue = 0f;
        }
    }

    public void OnLoadProgressChanged(long loadedBytes)
    {
        bool complete;
        lock (gate)
        {
            // No size yet means no progress to show (and no division by zero).
            if (totalBytes <= 0) return;
            progressValue = Math.Clamp((float)((double)loadedBytes / totalBytes), 0f, 1f);
            progressString = LoadableObject.BytesToString(loadedBytes, totalBytes);
            complete = loadedBytes >= totalBytes;
        }
        if (complete) Finish();
    }
}
