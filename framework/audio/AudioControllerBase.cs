using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.UI;
using Kavra.ADS.Core;
using Kavra.Localization;
using Kavra.SceneManagement;

namespace Kavra.Audio;

/// <summary>
/// The static facade of the framework's sound system. On first use it creates one group
/// (<see cref="AudioStreamContainer"/>) per entry of the settings' audio groups, gives the engine's listener the
/// stored master volume, and listens to the scene loader: from the moment a change has the screen dark until its
/// load passes half way, every group that is not music-like is silent and no new sound starts. Sound names are
/// looked up through localization (the current language's sounds, then the shared ones). Main thread only.
/// </summary>
public abstract class AudioControllerBase
{
    /// <summary>The float key of the master volume.</summary>
    public const string main_volume_settings_pref = "KavraMainVolume";

    /// <summary>Marks a pause in a list of sound names: "||0.5" is half a second.</summary>
    public const string PAUSE = "||";

    /// <summary>Below this master volume the ads are told to play muted.</summary>
    public const float MuteThreshold = 0.01f;

    /// <summary>The mixer whose groups named like the audio groups ("FX", "VOICE", "MUSIC") the pooled sources play into, when the game has one.</summary>
    public const string mixer_resource_path = "Audio/KavraMixer";

    private sealed class State
    {
        public bool initialised;
        public AudioStreamContainer[] groups = [];
        public bool valid_play = true;
        public bool releaseOnChange;
    }

    private static State S => RuntimeLocal<State>.Value;

    /// <summary>The groups in settings order (index = group index).</summary>
    protected static AudioStreamContainer[] groups => Init().groups;

    /// <summary>Sets the sound system up at start-up, so the stored master volume applies from the first frame.</summary>
    [StartupHook(StartupStage.AfterFirstScene)]
    internal static void StaticAwake() => Init();

    private static State Init()
    {
        var s = S;
        if (s.initialised || EngineRuntime.Current is null) return s;
        s.initialised = true;
        s.valid_play = true;
        float stored = KeyValueStore.GetFloat(main_volume_settings_pref, 1f);
        if (!float.IsFinite(stored) || stored < 0f || stored > 1f)
        {
            KavraDebug.Audio.Warning($"The stored master volume {stored} is outside 0..1; 1 is used");
            stored = 1f;
        }
        AudioListener.volume = stored;
        AudioListener.pause = false;
        AdsInterop.muteSounds = stored < MuteThreshold;
        var settings = KavraSettings.settings.audio_groups ?? [];
        var mixer = Resources.Load<AudioMixer>(mixer_resource_path);
        s.groups = new AudioStreamContainer[settings.Length];
        for (int i = 0; i < settings.Length; i++)
        {
            var name = AudioGroupSettings.GetDefaultNameGroup(i);
            s.groups[i] = new AudioStreamContainer(settings[i], name)
            {
                outputMixerGroup = mixer?.Groups.FirstOrDefault(g => string.Equals(g.name, name, StringComparison.Ordinal)),
            };
        }
        ReleaseOnChangeScene(true);
        SceneLoaderBase.OnLoadProgressChange += OnSceneLoadProgressChange;
        return s;
    }

    // ---- requests ----

    /// <summary>
    /// A request (not started) for sound names, in order. An entry "||" + seconds is a pause before the next sound
    /// (pauses in a row add up; one after the last sound is waited for before the request completes); a name
    /// without a clip is skipped and its pause carries over. A single entry is always a name.
    /// </summary>
    public static AudioHandler Play(params string[]? sound)
    {
        Init();
        if (sound is null || sound.Length == 0)
        {
            KavraDebug.Audio.Error("ArgumentNull - Audio clip names can not be empty!");
            return new AudioHandler();
        }
        if (sound.Length == 1)
        {
            var clip = GetSound(sound[0]);
            return clip is null ? new AudioHandler() : new AudioHandler([clip]);
        }
        var clips = new List<AudioClip>();
        var pauses = new List<float>();
        float pending = 0f;
        foreach (var entry in sound)
        {
            if (entry is not null && entry.StartsWith(PAUSE, StringComparison.Ordinal))
            {
                // The pause is written the same way on every device: a point for decimals, whatever the locale.
                if (float.TryParse(entry.AsSpan(PAUSE.Length), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var seconds)
                    && float.IsFinite(seconds) && seconds > 0f)
                    pending += seconds;
                continue;
            }
            if (GetSound(entry ?? "") is not { } clip) continue;
            pauses.Add(pending);
            clips.Add(clip);
            pending = 0f;
        }
        if (clips.Count == 0)
        {
            KavraDebug.Audio.Error("No sound was found for a queue! Sound Names: " + string.Join(", ", sound));
            return new AudioHandler();
        }
        if (pending > 0f) pauses.Add(pending);
        return new AudioHandler(clips.ToArray()).Intervals(pauses.ToArray());
    }

    /// <summary>A request (not started) for clips, in order.</summary>
    public static AudioHandler Play(params AudioClip?[]? clip)
    {
        Init();
        if (clip is null || clip.Length == 0)
        {
            KavraDebug.Audio.Error("ArgumentNull - AudioClips can not be empty!");
            return new AudioHandler();
        }
        if (clip[0] is null || !clip[0])
        {
            KavraDebug.Audio.Error("You're trying to play a NULL AudioClip! Check it.");
            return new AudioHandler();
        }
        return new AudioHandler(clip);
    }

    /// <summary>A request for one of the names, picked at random; the list must not be empty.</summary>
    public static AudioHandler PlayRandom(string[] sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (sound.Length == 0) throw new ArgumentException("The list of sound names is empty.", nameof(sound));
        return Play([sound[Rand.Range(0, sound.Length)]]);
    }

    public static AudioHandler PlayRandom(AudioClip[] clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Length == 0) throw new ArgumentException("The list of clips is empty.", nameof(clip));
        return Play([clip[Rand.Range(0, clip.Length)]]);
    }

    /// <summary>Plays music in the music group (index 2), looping by default; the same music already playing goes on.</summary>
    public static PlayingSound PlayMusic(string name, float volume = 1f, bool loop = true)
        => Play([name]).Group(AudioGroupSettings.MUSIC).Volume(volume).AllowDuplicate(false).Loop(loop).Start();

    public static PlayingSound PlayMusic(AudioClip clip, float volume = 1f, bool loop = true)
        => Play([clip]).Group(AudioGroupSettings.MUSIC).Volume(volume).AllowDuplicate(false).Loop(loop).Start();

    /// <summary>Plays a voice line in the voice group (index 1); the same line already playing goes on.</summary>
    public static PlayingSound PlayVoice(string snd_name, float volume_override = 1f, bool loop = false)
        => Play([snd_name]).Group(AudioGroupSettings.VOICE).Volume(volume_override).AllowDuplicate(false).Loop(loop).Start();

    /// <summary>The clip of a sound name: the current language's sounds first, then those shared by all languages.</summary>
    public static AudioClip? GetSound(string snd_name) => LocalizationManager.GetSound(snd_name);

    // ---- master volume ----

    /// <summary>
    /// Sets the master volume (the engine listener's, over every source). With <paramref name="save_prefs"/> it is
    /// stored (one save on the next frame) and the ads are told to play muted below <see cref="MuteThreshold"/>;
    /// without it nothing is stored and the ads' flag stays.
    /// </summary>
    public static void SetVolume(float volume, bool save_prefs = false)
    {
        Init();
        AudioListener.volume = volume;
        if (!save_prefs) return;
        KeyValueStore.SetFloat(main_volume_settings_pref, AudioListener.volume);
        AdsInterop.muteSounds = AudioListener.volume < MuteThreshold;
        NextFrameCall.SavePrefs();
    }

    /// <summary>The master volume (0..1).</summary>
    public static float GetVolume()
    {
        Init();
        return AudioListener.volume;
    }

    /// <summary>Master volume 0 (muted) or 1.</summary>
    public static void Mute(bool main_mute, bool save_prefs = false) => SetVolume(main_mute ? 0f : 1f, save_prefs);

    public static bool IsMuted() => GetVolume() == 0f;

    public static void Pause(bool pause)
    {
        Init();
        AudioListener.pause = pause;
    }

    public static bool IsPaused() => AudioListener.pause;

    // ---- groups ----

    public static AudioStreamContainer GetGroup(int index) => groups[index];

    public static AudioStreamContainer[] GetGroups() => (AudioStreamContainer[])groups.Clone();

    public static IEnumerable<AudioStreamContainer> GetGroups(bool music_like)
    {
        foreach (var g in groups)
            if (g.IsMusicLike() == music_like) yield return g;
    }

    public static void SetSoundsVolume(float volume, bool save_prefs = false)
    {
        foreach (var g in GetGroups(false)) g.SetVolume(volume, save_prefs);
    }

    public static void SetMusicVolume(float volume, bool save_prefs = false)
    {
        foreach (var g in GetGroups(true)) g.SetVolume(volume, save_prefs);
    }

    public static void MuteAllStreams(bool mute, bool save_prefs = false)
    {
        foreach (var g in groups) g.Mute(mute, save_prefs);
    }

    public static void EnableSounds(bool enable, bool save_prefs = false) => MuteAllStreams(!enable, save_prefs);

    public static int StopSound(string snd_name) => StopSound(snd_name, 0f);

    public static int StopSound(string snd_name, float fade_duration)
    {
        int count = 0;
        foreach (var g in groups) count += g.StopSound(snd_name, fade_duration);
        return count;
    }

    public static void Release(bool leave_music = false)
    {
        if (leave_music)
        {
            ReleaseLeaveMusic();
            return;
        }
        foreach (var g in groups) g.StopSounds(0f);
    }

    public static void ReleaseLeaveMusic()
    {
        foreach (var g in GetGroups(false)) g.StopSounds(0f);
    }

    public static bool IsEnabledSounds()
    {
        if (GetVolume() == 0f) return false;
        foreach (var g in groups)
            if (!g.IsMuted()) return true;
        return false;
    }

    public static bool IsSoundPlaying(string snd_name, bool searchInWholeSequence = false)
    {
        foreach (var g in groups)
            if (g.IsSoundPlaying(snd_name, searchInWholeSequence)) return true;
        return false;
    }

    // ---- scene changes ----

    /// <summary>Whether new sounds may start: not from the screen going dark in a scene change until its load passes half way (or the change ends).</summary>
    public static bool IsValidPlay()
    {
        var s = Init();
        if (!s.valid_play && !SceneLoaderBase.IsLoadingLevel()) s.valid_play = true;
        return s.valid_play;
    }

    /// <summary>The screen has gone dark in a scene change: every sound that is not music-like stops, and none starts.</summary>
    public static void OnSceneTransitionStart()
    {
        var s = Init();
        ReleaseLeaveMusic();
        s.valid_play = false;
    }

    public static void OnSceneLoadProgressChange(float percent) => Init().valid_play = percent > 0.5f;

    /// <summary>Switches the silencing during scene changes off, or back on (never twice).</summary>
    public static void ReleaseOnChangeScene(bool enabled)
    {
        var s = S;
        if (s.releaseOnChange)
        {
            SceneLoaderBase.OnScreenObscured -= OnSceneTransitionStart;
            s.releaseOnChange = false;
        }
        if (!enabled) return;
        SceneLoaderBase.OnScreenObscured += OnSceneTransitionStart;
        s.releaseOnChange = true;
    }

    // ---- developer menu ----

    /// <summary>The developer menu's "Enable Music" toggle: on while the music group is not muted; a change is not stored.</summary>
    [HiddenMenuExtension(HiddenMenuExtension.Utility)]
    internal static void AddMuteMusicToHiddenMenu(RectTransform parent)
    {
        var music = GetGroup(AudioGroupSettings.MUSIC);
        CanvasConstructor.AddToggle(parent, "Enable Music", !music.IsMuted(), (_, on) => music.Mute(!on));
    }
}
