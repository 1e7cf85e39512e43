using Engine;
using Engine.Audio;
using Engine.Tasks;
using Kavra;
using Kavra.Audio;
using Kavra.Localization;

namespace RateMePlugin;

/// <summary>
/// The framework's rate-me dialog: its counters of positive ratings, negative ratings and closings (stored), the
/// interval between dialogs, the dialog's state, text and voice, and what its stars, rate button and close button
/// do. A positive star rates by itself after 1 s unless another star is touched. The dialog shows only on a
/// mobile platform, while the internet is reachable, and not once a positive rating, two negative ratings or three
/// closings are stored. Per run; main thread only.
/// </summary>
public static class RateMeModule
{
    public const string voiceName = "kavra_rateme_dialogue";
    public const string prefCloseCountKey = "RateMeModule:closed";
    public const string prefNegativeCountKey = "RateMeModule:negative";
    public const string prefPositiveCountKey = "RateMeModule:positive";
    public const string resourcesFolderName = "RateMeModuleRes/";
    public const string templatePath = resourcesFolderName + "RateMeCanvas";
    public const string textPath = resourcesFolderName + "RateMeText";
    public const string voicePathPrefix = resourcesFolderName + "rateme_";
    public const int blockDialogAfterNegativeReviewLimit = 2;
    public const int blockDialogAfterCloseLimit = 3;
    /// <summary>The real seconds after a positive star before the rating goes ahead by itself.</summary>
    public const float autoRateDelay = 1f;

    public enum DialogState
    {
        Hide = 0,
        ShowWithScene = 1,
        ShowTemplateOnly = 2,
    }

    private sealed class State
    {
        public bool initialised;
        public int countOfCloseDialog, countOfNegativeReview, countOfPositiveReview;
        public float dialogInterval = 60f;
        public float lastDialogTime;
        public DialogState dialogState = DialogState.Hide;
        public PlayingSound activeSound = PlayingSound.Empty;
        public Coroutine? delayToAutoReciew;
        public bool positive;
        public GameObject? rate_me_panel;
        public Action<bool>? onCloseDialogue;
    }

    private static State S
    {
        get
        {
            var s = RuntimeLocal<State>.Value;
            if (!s.initialised) Init(s);
            return s;
        }
    }

    private static void Init(State s)
    {
        s.initialised = true;
        s.countOfCloseDialog = KeyValueStore.GetInt(prefCloseCountKey, 0);
        s.countOfNegativeReview = KeyValueStore.GetInt(prefNegativeCountKey, 0);
        s.countOfPositiveReview = KeyValueStore.GetInt(prefPositiveCountKey, 0);
        StarScript.OnStarClicked += OnRateStarClicked;
        RateButtonScript.OnRateClicked += OnRateButtonClicked;
        CloseButton.OnClose += OnDialogClosed;
    }

    /// <summary>Raised when the dialog closes, with whether the rating was positive.</summary>
    public static event Action<bool> OnCloseDialogue
    {
        add => S.onCloseDialogue += value;
        remove => S.onCloseDialogue -= value;
    }

    /// <summary>The last star chosen counts as a positive rating.</summary>
    public static bool positive
    {
        get => S.positive;
        set => S.positive = value;
    }

    public static DialogState dialogState => S.dialogState;
    public static float dialogInterval => S.dialogInterval;
    public static int countOfCloseDialog => S.countOfCloseDialog;
    public static int countOfNegativeReview => S.countOfNegativeReview;
    public static int countOfPositiveReview => S.countOfPositiveReview;

    // ---- state ----

    public static bool IsValidEvaluation()
    {
        var s = S;
        return s.countOfPositiveReview <= 0 && s.countOfNegativeReview < blockDialogAfterNegativeReviewLimit && s.countOfCloseDialog < blockDialogAfterCloseLimit;
    }

    public static bool IsVisible() => S.dialogState != DialogState.Hide;

    public static bool IsOnline() => Application.internetReachability != NetworkReachability.NotReachable;

    public static bool CanShow(float t) => IsOnline() && t > S.lastDialogTime && IsValidEvaluation();

    public static void SetInterval(float delay) => S.dialogInterval = delay;
    public static void SetIntervalNotScene(float delay) => S.dialogInterval = delay;

    /// <summary>Shows the dialog (as part of its scene, or the template alone) or hides it; false when nothing is shown.</summary>
    public static bool ShowDialogue(bool show, bool ignoreInternalDelay, bool load_scene)
    {
        if (!show) return SetDialogueState(DialogState.Hide);
        if (!ignoreInternalDelay && !CanShow(Time.time)) return false;
        return SetDialogueState(load_scene ? DialogState.ShowWithScene : DialogState.ShowTemplateOnly);
    }

    /// <summary>
    /// Moves the dialog to <paramref name="state"/>; off a mobile platform nothing changes and the answer is false.
    /// Hiding a visible dialog starts the interval before the next one.
    /// </summary>
    public static bool SetDialogueState(DialogState state)
    {
        if (!Application.isMobilePlatform) return false;
        var s = S;
        if (state is DialogState.ShowWithScene or DialogState.ShowTemplateOnly)
        {
            s.positive = false;
            if (state == DialogState.ShowTemplateOnly)
            {
                LoadTemplate();
                if (s.rate_me_panel is null || !s.rate_me_panel) return false;
                s.rate_me_panel.SetActive(true);
            }
            s.dialogState = state;
            return true;
        }
        if (s.dialogState != DialogState.Hide) s.lastDialogTime = Time.time + s.dialogInterval;
        PlaySound(false);
        if (s.dialogState == DialogState.ShowTemplateOnly && s.rate_me_panel is { } panel && panel) panel.SetActive(false);
        s.dialogState = DialogState.Hide;
        return false;
    }

    /// <summary>Makes the dialog's canvas from its template once; the copy starts hidden and lives across scenes.</summary>
    public static void LoadTemplate()
    {
        var s = S;
        if (s.rate_me_panel is not null && s.rate_me_panel) return;
        var template = Resources.Load<GameObject>(templatePath);
        if (template is null)
        {
            Debug.LogError("RateMeCanvas prefab not found in Resources/RateMeModuleRes/ directory.");
            return;
        }
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        EngineObject.DontDestroyOnLoad(copy);
        s.rate_me_panel = copy;
    }

    // ---- text and voice ----

    /// <summary>The localization text of <paramref name="localizedTextKey"/> when there is one, else the module's own text.</summary>
    public static string GetLocalisedText(string? localizedTextKey)
    {
        if (!string.IsNullOrEmpty(localizedTextKey) && LocalizationManager.IsTextLoaded && LocalizationManager.TryGetString(localizedTextKey, out var text)) return text;
        return GetLocalisedText();
    }

    /// <summary>The line of the current language in "RateMeModuleRes/RateMeText" (English when it has none).</summary>
    public static string GetLocalisedText()
    {
        var asset = Resources.Load<TextAsset>(textPath);
        if (asset is null)
        {
            Debug.LogError("RateMeText not found in Resources/RateMeModuleRes/ directory.");
            return "";
        }
        var lines = asset.text.Split('\n');
        var name = Languages.GetLanguage().ToString();
        if (LineFor(lines, name) is { } found) return found;
        if (name != nameof(Languages.Language.English))
        {
            name = nameof(Languages.Language.English);
            if (LineFor(lines, name) is { } english) return english;
        }
        Debug.LogError("RateMeText have no text for " + name + " language.");
        return "";
    }

    private static string? LineFor(string[] lines, string language)
    {
        foreach (var raw in lines)
        {
            var line = raw.TrimEnd('\r');
            if (line.StartsWith(language, StringComparison.Ordinal) && line.Length > language.Length) return line[(language.Length + 1)..];
        }
        return null;
    }

    /// <summary>The voice: localization's sound "kavra_rateme_dialogue", else the module's clip for the language, else the English one.</summary>
    public static AudioClip? GetLocalisedAudio()
    {
        if (LocalizationManager.TryGetSound(voiceName, out var clip) && clip is not null) return clip;
        return LoadAudioFromResources(Languages.GetLanguage());
    }

    public static bool TryGetLocalisedAudio(out AudioClip? clip)
    {
        clip = GetLocalisedAudio();
        return clip is not null;
    }

    public static AudioClip? LoadAudioFromResources(Languages.Language language)
    {
        var clip = Resources.Load<AudioClip>(voicePathPrefix + language);
        if (clip is not null) return clip;
        Debug.LogError("Sound rateme_" + language + " not found in Resources/RateMeModuleRes/ directory.");
        return Resources.Load<AudioClip>(voicePathPrefix + nameof(Languages.Language.English));
    }

    /// <summary>Stops the voice; with <paramref name="play"/> starts it again in the voice group.</summary>
    public static void PlaySound(bool play)
    {
        var s = S;
        s.activeSound.Stop();
        s.activeSound = PlayingSound.Empty;
        if (!play || GetLocalisedAudio() is not { } clip) return;
        s.activeSound = AudioControllerBase.Play([clip]).Group(AudioGroupSettings.VOICE).Start();
    }

    // ---- what the dialog does ----

    /// <summary>Opens the app's store page (where the platform has one).</summary>
    public static void RateApplication() => InAppReview.Launch(null);

    public static void SaveCountForKey(string key, int value)
    {
        KeyValueStore.SetInt(key, value);
        NextFrameCall.SavePrefs();
    }

    public static void OnRateStarClicked(bool positive, float x)
    {
        var s = S;
        s.positive = positive;
        StopAutoReview(s);
        if (positive) s.delayToAutoReciew = DelayedCallHandler.Invoke(null, OnRateButtonClicked, autoRateDelay, realtime: true, undestroyable: false);
    }

    public static void OnRateButtonClicked()
    {
        var s = S;
        StopAutoReview(s);
        if (s.positive)
        {
            s.countOfPositiveReview++;
            SaveCountForKey(prefPositiveCountKey, s.countOfPositiveReview);
            InAppReview.Launch(_ => OnReviewCompleted());
            return;
        }
        s.countOfNegativeReview++;
        SaveCountForKey(prefNegativeCountKey, s.countOfNegativeReview);
        OnReviewCompleted();
    }

    public static void OnDialogClosed()
    {
        var s = S;
        if (s.positive)
        {
            OnRateButtonClicked();
            return;
        }
        StopAutoReview(s);
        s.countOfCloseDialog++;
        SaveCountForKey(prefCloseCountKey, s.countOfCloseDialog);
        OnReviewCompleted();
    }

    public static void OnReviewCompleted()
    {
        var s = S;
        SetDialogueState(DialogState.Hide);
        var handlers = s.onCloseDialogue;
        if (handlers is null) return;
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try { h(s.positive); }
            catch (Exception e) { e.LogException("RateMeModule"); }
        }
    }

    private static void StopAutoReview(State s)
    {
        DelayedCallHandler.StopDelayedCall(s.delayToAutoReciew);
        s.delayToAutoReciew = null;
    }
}
