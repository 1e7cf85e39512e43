namespace Engine.Audio;

/// <summary>
/// A tree of mixer groups with named exposed parameters in decibels. A group's volume parameter (when it has one)
/// sets its gain; gains multiply down the tree.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> groups = new();

    public AudioMixer(string name)
    {
        this.name = name ?? "Mixer";
        master = new AudioMixerGroup(this, "Master", null, null);
        groups.Add(master);
    }

    public AudioMixerGroup master { get; }
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null) whose gain is the exposed parameter <paramref name="volumeParameter"/>.</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null, string? volumeParameter = null)
    {
        var g = new AudioMixerGroup(this, groupName, parent ?? master, volumeParameter);
        groups.Add(g);
        if (volumeParameter is not null && !parameters.ContainsKey(volumeParameter)) parameters[volumeParameter] = 0f;
        Changed();
        return g;
    }

    /// <summary>Exposes a parameter (decibels, default 0) without a group.</summary>
    public void ExposeParameter(string parameter, float value = 0f) { parameters[parameter] = value; Changed(); }

    /// <summary>Sets an exposed parameter; false (with a warning) when no such parameter is exposed or the value is not a number.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (parameter is null || !parameters.ContainsKey(parameter)) { Debug.LogWarning($"Mixer '{name}' has no exposed parameter '{parameter}'."); return false; }
        if (!float.IsFinite(value)) { Debug.LogWarning($"Mixer '{name}': {parameter} = {value} is not a number; kept {parameters[parameter]}."); return false; }
        parameters[parameter] = Math.Clamp(value, -80f, 20f);
        Changed();
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (parameter is not null && parameters.TryGetValue(parameter, out value)) return true;
        value = 0;
        return false;
    }

    public bool ClearFloat(string parameter)
    {
        if (parameter is null || !parameters.ContainsKey(parameter)) return false;
        parameters[parameter] = 0f;
        Changed();
        return true;
    }

    /// <summary>Counts changes of any mixer's parameters: a group's gain, read for every voice every frame, is kept until the next.</summary>
    internal static int Changes;

    private static void Changed() => Interlocked.Increment(ref Changes);

    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return groups.ToArray();
        return groups.Where(g => g.path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();
    }

    internal float ParameterGain(string? parameter) => parameter is not null && parameters.TryGetValue(parameter, out var db) ? DbToLinear(db) : 1f;

    /// <summary>-80 dB and below is silence.</summary>
    public static float DbToLinear(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
    public static float LinearToDb(float linear) => linear <= 0.0001f ? -80f : 20f * MathF.Log10(linear);
}

public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        audioMixer = mixer; this.name = name; this.parent = parent; this.volumeParameter = volumeParameter;
    }

    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }
    public string? volumeParameter { get; }
    public string path => parent is null ? name : parent.path + "/" + name;

    private float gainValue;
    private int gainAt = -1;

    /// <summary>The linear gain of this group with its parents.</summary>
    public float gain
    {
        get
        {
            int now = Volatile.Read(ref AudioMixer.Changes);
            if (gainAt == now) return gainValue;
            float g = 1;
            for (var x = this; x is not null; x = x.parent) g *= audioMixer.ParameterGain(x.volumeParameter);
            (gainValue, gainAt) = (g, now);
            return g;
        }
    }
}
