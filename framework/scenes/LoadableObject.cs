/*
 * Runs a subclass's loading task and lets scene changes wait for it. LoadAsync runs DefaultLoader
 * as a coroutine, while a scene change enumerates the object and gets either that loader or, if
 * loading has begun, a WaitUntilDone. loadPrepared marks that loading began and isDone that it
 * ended; the registration methods leave a done object alone. As an offer it shows nothing: TryShow
 * only adds it to the loadables of a matching change.
 */
using System.Globalization;
using Engine;
using Kavra.SceneManagement;

namespace Kavra;

/// <summary>
/// Work a scene change waits for, loaded on its own (<see cref="LoadAsync"/>) or by the next change. Declared
/// necessary for some scenes, it is also a between-scene offer (priority 40) that joins exactly the changes going to
/// one of them.
/// </summary>
public abstract class LoadableObject : ILoadable, ISceneOffer
{
    public const byte modeNotLoad = 0;
    public const byte modeLoadAsync = 1;
    public const byte modeLoadForNextScene = 2;

    public virtual string identifier { get; set; }
    public virtual bool isDone { get; set; }
    public byte loadMode { get; set; }
    /// <summary>
    /// Set when DefaultLoader first advances, not when it is created. A subclass that clears it
    /// during its task keeps isDone false and permits another start.
    /// </summary>
    protected bool loadPrepared;
    /// <summary>
    /// Null means no scenes were declared; an empty collection means every target scene matches.
    /// </summary>
    protected ICollection<string>? dependent_scenes;
    protected long content_length;

    protected LoadableObject(string identifier) => this.identifier = identifier;

    public abstract float progress { get; }

    /// <summary>The subclass's loading task.</summary>
    protected abstract IEnumerator GetInstruction();

    public virtual string? GetProgressBytesString()
        => content_length == 0 ? "" : BytesToString((long)(progress * content_length), content_length);

    /// <summary>The task a scene change runs: the load itself when it has not started, else a wait until it is done.</summary>
    public virtual IEnumerator GetEnumerator()
    {
        loadMode = modeLoadForNextScene;
        return loadPrepared ? new WaitUntilDone(this) : DefaultLoader();
    }

    private IEnumerator DefaultLoader()
    {
        isDone = false;
        loadPrepared = true;
        yield return GetInstruction();
        // Skipped when the task cleared loadPrepared, so waiters keep waiting.
        if (loadPrepared) isDone = true;
    }

    /// <summary>
    /// Marking the object done releases every WaitUntilDone on it; a task already running is not
    /// stopped here.
    /// </summary>
    public virtual void Dispose() => isDone = true;

    // ---- registration ----

    public LoadableObject LoadOnZeroScene()
    {
        if (isDone)
        {
            Debug.LogError("LoadableObject already loaded, but you try call LoadOnZeroScene().");
            return this;
        }
        // In a playing InitScene the load is left to the coming change; elsewhere it starts now,
        // and a change that finds it unfinished only waits for it.
        if (!loadPrepared && (SceneLoaderBase.GetCurrentSceneName() != SceneLoaderBase.zero_scene || (Application.isEditor && !Application.isPlaying)))
            LoadAsync();
        SceneLoaderBase.AddLoadable(this);
        return this;
    }

    public LoadableObject LoadForNextScene()
    {
        if (isDone)
        {
            Debug.LogError("LoadableObject already loaded, but you try call LoadForNextScene().");
            return this;
        }
        SceneLoaderBase.AddLoadable(this);
        return this;
    }

    public LoadableObject Preload() => LoadForNextScene();

    public LoadableObject SetNecessaryAll() => LoadForNextScene();

    public LoadableObject LoadAsync()
    {
        if (isDone || loadPrepared) return this;
        loadMode = modeLoadAsync;
        CoroutineHandler.Start(DefaultLoader());
        return this;
    }

    public LoadableObject SetNecessaryFor(ICollection<string> necessary_for_scenes)
    {
        if (isDone) return this;
        var running = SceneLoaderBase.GetTransitionHandler();
        // A running change to a matching scene gets the loadable directly, without relying on its
        // offer pass.
        if (running is not null && (necessary_for_scenes.Count == 0 || necessary_for_scenes.Contains(running.TargetScene)))
        {
            SceneLoaderBase.AddLoadable(this);
            // Staying in the offer list could let TryShow register it a second time for the same
            // change.
            if (dependent_scenes is not null) SceneLoaderBase.RemoveOffer(this);
        }
        else if (dependent_scenes is null)
        {
            SceneLoaderBase.AddOffer(this);
        }
        // The caller's collection is kept by reference, so later edits to it change which scenes
        // match.
        dependent_scenes = necessary_for_scenes;
        return this;
    }

    public LoadableObject ClearNecessaryAll()
    {
        if (isDone) return this;
        SceneLoaderBase.RemoveOffer(this);
        // Removal goes by identifier and disposes each match, so if this object was registered it
        // now counts as done and will not load again.
        SceneLoaderBase.RemoveLoadable(this);
        dependent_scenes = null;
        return this;
    }

    public bool IsValidURL()
    {
        try
        {
            return Uri.TryCreate(identifier, UriKind.Absolute, out var uri) && uri.IsWellFormedOriginalString() && uri.Scheme == Uri.UriSchemeHttps;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>"1.5/2 Kb": both amounts in the largest unit (b, Kb, Mb, Gb) that the total reaches.</summary>
    public static string BytesToString(long current, long total)
    {
        // The power of 1024 picks the unit: for 1310720 of 5242880 the logarithm is about 2.2, so
        // k is 2 and the result is "1.25/5 Mb" (the decimal sign follows the culture). A total of
        // zero or less uses bytes, and the clamp keeps larger totals in Gb.
        int k = total > 0 ? (int)MathF.Floor(MathF.Log(total, 1024f)) : 0;
        k = Math.Clamp(k, 0, 3);
        double scale = Math.Pow(1024, k);
        double a = Math.Round(current / scale, 2, MidpointRounding.ToEven);
        double b = Math.Round(total / scale, 2, MidpointRounding.ToEven);
        string unit = k switch { 0 => "b", 1 => "Kb", 2 => "Mb", _ => "Gb" };
        return a.ToString(CultureInfo.CurrentCulture) + "/" + b.ToString(CultureInfo.CurrentCulture) + " " + unit;
    }

    // ---- as a between-scene offer ----

    public virtual bool IsEmpty() => false;

    /// <summary>
    /// Once this is false, the next offer pass drops the object from the list.
    /// </summary>
    public virtual bool IsValid() => !isDone && dependent_scenes is not null;

    public virtual int priority => 40;

    public virtual OfferReply TryShow(string current_scene, string target_scene)
    {
        if (current_scene != target_scene && dependent_scenes is not null && (dependent_scenes.Count == 0 || dependent_scenes.Contains(target_scene)))
            SceneLoaderBase.AddLoadable(this);
        // Skipped lets the pass go on to the remaining offers.
        return OfferReply.Skipped;
    }

    public virtual bool CanBeShown(string current_scene, string? target_scene = null) => false;

    public virtual IEnumerable<string>? ScenesList() => dependent_scenes;

    public virtual string? OfferScene() => null;

    /// <summary>
    /// False makes CheckAllOffers call TryShow without consulting CanBeShown, and keeps
    /// GetOfferToShow from choosing this object.
    /// </summary>
    public virtual bool type => false;

    /// <summary>A loadable made from a given task; its progress is a saw-tooth while it runs.</summary>
    public class LoadableEnumerator : LoadableObject
    {
        public readonly IEnumerator instruction;

        public LoadableEnumerator(IEnumerator instruction, string identifier) : base(identifier) => this.instruction = instruction;

        protected override IEnumerator GetInstruction() => instruction;

        /// <summary>
        /// Follows the clock, not the work: it climbs from 0 towards 1 about every 3.3 seconds, so
        /// at time 5 it is 0.5.
        /// </summary>
        public override float progress => Math.Clamp((Time.time * 0.3f) % 1f, 0f, 1f);
    }

    /// <summary>Waits, a frame at a time, until the loadable is done.</summary>
    public class WaitUntilDone : IEnumerator
    {
        public readonly LoadableObject loadable;

        public WaitUntilDone(LoadableObject loadable) => this.loadable = loadable;

        public object? Current => null;

        public bool MoveNext() => !loadable.isDone;

        public void Reset() { }
    }
}
