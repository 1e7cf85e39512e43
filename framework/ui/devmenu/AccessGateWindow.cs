using System.Globalization;
using Engine;
using Engine.Scenes;
using Engine.UI;

namespace Kavra.Utility;

/// <summary>
/// The gate before the developer menu: a masked field for the access code with "Enter" and "Cancel". The typed code
/// is checked against the settings' salted hash (<see cref="AccessCode"/>). After <see cref="MaxWrongCodes"/> wrong
/// codes in a row the gate locks: for <see cref="FirstLockSeconds"/> of wall-clock time, twice as long with each
/// lock after it (at most <see cref="MaxLockSeconds"/>). Wrong codes and the lock are stored, so a restart does not
/// lift them; the right code clears them. Main thread only.
/// </summary>
public class AccessGateWindow : CanvasConstructor
{
    public const int MaxWrongCodes = 5;
    public const int FirstLockSeconds = 60;
    public const int MaxLockSeconds = 3600;
    public const string WrongCodesKey = "HiddenMenuWrongCodes";
    public const string LockCountKey = "HiddenMenuLocks";
    public const string LockedUntilKey = "HiddenMenuLockedUntil";

    private Action<string?>? onSuccess;
    public readonly InputField passwordInput;
    private readonly AccessCode targetValue;
    public readonly TextLabel status;
    public bool destroyWindowOnSuccses;
    public string? returnToSceneOnCancel;

    /// <summary>Raised with the return scene when the right code is entered.</summary>
    public event Action<string?> OnSuccess
    {
        add => onSuccess += value;
        remove => onSuccess -= value;
    }

    public AccessGateWindow(AccessCode password, Action<string?>? OnSuccess, string? sceneOnCancel, bool destroyWindowOnSuccses)
        : base("AccessGate", CreateSimpleCanvas())
    {
        targetValue = password ?? throw new ArgumentNullException(nameof(password));
        onSuccess = OnSuccess;
        returnToSceneOnCancel = sceneOnCancel;
        this.destroyWindowOnSuccses = destroyWindowOnSuccses;
        baseTran.anchorMin = new Vector2(0.2f, 0.25f);
        baseTran.anchorMax = new Vector2(0.8f, 0.65f);
        var layout = baseObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        status = AddText(baseTran, Vector2.Zero, Vector2.One);
        status.color = Color.white;
        passwordInput = AddInputField(baseTran);
        passwordInput.contentType = InputField.ContentType.Pin;
        passwordInput.characterLimit = 32;
        AddButton(baseTran, "Enter", CheckValidPassword);
        AddButton(baseTran, "Cancel", CancelGate);
        status.text = !targetValue.IsSet ? "No access code is configured" : IsLocked(out var left) ? LockedText(left) : "Enter the access code";
        if (!targetValue.IsSet) Debug.LogWarning("The developer menu has no access code in the settings; its gate opens for no code.");
    }

    /// <summary>Opens the menu for the right code; counts a wrong one, locking the gate at the limit. Nothing is checked while locked.</summary>
    public void CheckValidPassword()
    {
        if (onSuccess is null) return;
        if (IsLocked(out var left))
        {
            status.text = LockedText(left);
            passwordInput.text = "";
            return;
        }
        var typed = passwordInput.text;
        if (string.IsNullOrEmpty(typed)) return;
        passwordInput.text = "";
        if (targetValue.Matches(typed))
        {
            KeyValueStore.DeleteKey(WrongCodesKey);
            KeyValueStore.DeleteKey(LockCountKey);
            KeyValueStore.DeleteKey(LockedUntilKey);
            NextFrameCall.SavePrefs();
            if (destroyWindowOnSuccses) DestroyWindow();
            onSuccess(returnToSceneOnCancel);
            return;
        }
        int wrong = KeyValueStore.GetInt(WrongCodesKey, 0) + 1;
        if (wrong >= MaxWrongCodes)
        {
            int locks = Math.Max(0, KeyValueStore.GetInt(LockCountKey, 0)) + 1;
            long seconds = Math.Min(MaxLockSeconds, (long)FirstLockSeconds << Math.Min(locks - 1, 16));
            KeyValueStore.SetInt(LockCountKey, locks);
            KeyValueStore.SetString(LockedUntilKey, (WallClock.UnixSeconds + seconds).ToString(CultureInfo.InvariantCulture));
            KeyValueStore.SetInt(WrongCodesKey, 0);
            Debug.LogWarning($"Developer menu: {MaxWrongCodes} wrong access codes; the gate is locked for {seconds} s.");
            status.text = LockedText(seconds);
        }
        else
        {
            KeyValueStore.SetInt(WrongCodesKey, wrong);
            Debug.LogWarning($"Developer menu: a wrong access code ({wrong} of {MaxWrongCodes}).");
            status.text = $"Wrong code: {MaxWrongCodes - wrong} tries left";
        }
        NextFrameCall.SavePrefs();
    }

    /// <summary>Whether the gate is locked now, and for how many more whole seconds.</summary>
    public static bool IsLocked(out long secondsLeft)
    {
        secondsLeft = 0;
        var text = KeyValueStore.GetString(LockedUntilKey, "");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var until)) return false;
        long now = WallClock.UnixSeconds;
        // A lock cannot reach further than its longest span: a clock set back does not keep the gate shut for good.
        if (until - now > MaxLockSeconds) until = now + MaxLockSeconds;
        secondsLeft = until - now;
        return secondsLeft > 0;
    }

    private static string LockedText(long seconds) => $"Too many wrong codes: locked for {seconds} s";

    /// <summary>Without a return scene the window goes; otherwise the return scene loads again (through the engine).</summary>
    public void CancelGate()
    {
        if (string.IsNullOrEmpty(returnToSceneOnCancel))
        {
            DestroyWindow();
            return;
        }
        SceneManager.LoadScene(returnToSceneOnCancel);
    }

    public void LoadFirstScene() => CancelGate();

    /// <summary>Destroys the gate with its canvas.</summary>
    public void DestroyWindow()
    {
        var canvas = baseTran.parent is { } parent ? parent.gameObject : baseObject;
        if (canvas) EngineObject.Destroy(canvas);
    }
}
