using Kavra.Services;
using Platform.RemoteConfig;

namespace Kavra.CloudarServices;

/// <summary>
/// The remote-configuration service of the phone: activates the values fetched before, then fetches and activates
/// fresh ones, both on the SDK's worker thread; then it is done and hands its waiting callbacks, as one, to the
/// main thread's next frame. The done flag and the callback list change together under one lock, so a callback
/// added while the update ends is neither lost nor run twice.
/// </summary>
public sealed class ConfigService : RemoteConfig.IService
{
    private readonly object gate = new();
    private readonly RemoteConfigSdk remote;
    private bool done;
    private Action? onUpdated;

    public ConfigService()
    {
        remote = RemoteConfigSdk.DefaultInstance;
        remote.ActivateAsync()
            .ContinueWith(_ => remote.FetchAndActivateAsync(), TaskScheduler.Default).Unwrap()
            .ContinueWith(_ => Finish(), TaskScheduler.Default);
    }

    public string identifier => "Remote Config update";
    public bool isDone { get { lock (gate) return done; } }
    public float progress => isDone ? 1f : 0f;
    public bool keepWaiting => !isDone;

    public event Action OnUpdated
    {
        add { lock (gate) onUpdated += value; }
        remove { lock (gate) onUpdated -= value; }
    }

    /// <summary>Adds <paramref name="callback"/> while the update runs (true); false when it is done already.</summary>
    internal bool AddOrRun(Action callback)
    {
        lock (gate)
        {
            if (done) return false;
            onUpdated += callback;
            return true;
        }
    }

    private void Finish()
    {
        Action? handlers;
        lock (gate)
        {
            done = true;
            handlers = onUpdated;
            onUpdated = null;
        }
        if (handlers is not null) NextFrameCall.Add(handlers);
    }

    public string GetString(string key) => remote.GetValue(key).StringValue;
    public bool GetBool(string key) => remote.GetValue(key).BooleanValue;
    public int GetInt(string key) => checked((int)remote.GetValue(key).LongValue);
    public Dictionary<string, object> GetDictionary(string key) => RemoteConfig.ParseDictionary(remote.GetValue(key).StringValue);

    public string? GetProgressBytesString() => "";

    public System.Collections.IEnumerator GetEnumerator()
    {
        while (keepWaiting) yield return null;
    }

    public void Dispose() { }
}
