using Engine;
using Engine.Audio;
using Engine.Hosting;
using Kavra.ADS.Core;

namespace Kavra.Audio;

/// <summary>
/// The static facade of the sound system. So far it keeps the master volume: the volume of the engine's audio
/// listener, which scales every source, stored under <see cref="main_volume_settings_pref"/>. The facade sets itself
/// up on first use (and at start-up, so a stored volume applies from the first frame): the listener takes the
/// stored volume (1 when none is stored), its pause is switched off, and the ads' mute flag follows the volume.
/// Main thread only.
/// </summary>
public abstract class AudioControllerBase
{
    /// <summary>The float key of the master volume.</summary>
    public const string main_volume_settings_pref = "KavraMainVolume";

    /// <summary>Below this master volume the ads are told to play muted.</summary>
    public const float MuteThreshold = 0.01f;

    private sealed class State { public bool initialised; }

    [StartupHook(StartupStage.AfterFirstScene)]
    internal static void StaticAwake() => Init();

    /// <summary>The master volume (0..1).</summary>
    public static float GetVolume()
    {
        Init();
        return AudioListener.volume;
    }

    /// <summary>
    /// Sets the master volume. With <paramref name="save_prefs"/> the value is also stored and the ads' mute flag
    /// is set when it is below <see cref="MuteThreshold"/>; without it nothing is stored and the flag stays.
    /// </summary>
    public static void SetVolume(float volume, bool save_prefs = false)
    {
        Init();
        AudioListener.volume = volume;
        if (!save_prefs) return;
        KeyValueStore.SetFloat(main_volume_settings_pref, AudioListener.volume);
        AdsInterop.muteSounds = AudioListener.volume < MuteThreshold;
    }

    /// <summary>Master volume 0 (muted) or 1.</summary>
    public static void Mute(bool main_mute, bool save_prefs = false) => SetVolume(main_mute ? 0f : 1f, save_prefs);

    public static bool IsMuted() => GetVolume() == 0f;

    private static void Init()
    {
        var s = RuntimeLocal<State>.Value;
        if (s.initialised || EngineRuntime.Current is null) return;
        s.initialised = true;
        float stored = KeyValueStore.GetFloat(main_volume_settings_pref, 1f);
        if (!float.IsFinite(stored) || stored < 0f || stored > 1f)
        {
            KavraDebug.Audio.Warning($"The stored master volume {stored} is outside 0..1; 1 is used");
            stored = 1f;
        }
        AudioListener.volume = stored;
        AudioListener.pause = false;
        AdsInterop.muteSounds = stored < MuteThreshold;
    }
}
