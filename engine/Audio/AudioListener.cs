namespace Engine.Audio;

/// <summary>The ears of the scene (one is used: the first enabled); global volume and pause.</summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume 0..1 applied to every source.</summary>
    public static float volume
    {
        get => AudioSystem.Current?.ListenerVolume ?? 1f;
        set { if (AudioSystem.Current is { } a) a.ListenerVolume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f; }
    }

    /// <summary>Pauses every source that does not ignore the listener pause.</summary>
    public static bool pause
    {
        get => AudioSystem.Current?.ListenerPaused ?? false;
        set { if (AudioSystem.Current is { } a) a.ListenerPaused = value; }
    }

    protected internal override void OnEnable() => AudioSystem.Require().listeners.Add(this);
    protected internal override void OnDisable() => AudioSystem.Current?.listeners.Remove(this);
}
