using Engine;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;

namespace Kavra.Utility;

/// <summary>
/// The hidden trigger of the developer menu: six taps within 8 s (real time, so a pause does not hold the count)
/// replace the current scene with an empty one and open the access gate; the right code opens the menu
/// (<see cref="HiddenWindow"/>). A series that does not reach six within the 8 s starts over. Main thread only.
/// </summary>
public partial class HiddenInformation : Component, IPointerClickHandler
{
    public const string MenuSceneName = "HiddenMenu";
    public const float TapSeriesSeconds = 8f;
    /// <summary>Taps beyond this count open the gate.</summary>
    public const int TapsToOpen = 5;
    public static readonly Color GateBackground = new(140 / 255f, 57 / 255f, 57 / 255f, 1f);

    /// <summary>Taps count only while true.</summary>
    public bool active = true;
    public int clicksInRow;
    private Coroutine? resetCall;

    private sealed class State
    {
        public Action<RectTransform>? onCreateGUI;
        public bool isOpened;
        public SafeEvent<Action>? dataCleared;
    }

    private static State S => RuntimeLocal<State>.Value;

    /// <summary>Raised while the menu's control lines are built; each handler adds one line to the column it is given.</summary>
    public static event Action<RectTransform> onCreateGUI
    {
        add => S.onCreateGUI += value;
        remove => S.onCreateGUI -= value;
    }

    internal static Action<RectTransform>? CreateGUIHandlers => S.onCreateGUI;

    /// <summary>Set when the menu window is made; stays set for the run.</summary>
    public static bool isOpened
    {
        get => S.isOpened;
        internal set => S.isOpened = value;
    }

    /// <summary>
    /// Raised after "Clear data" has emptied the key-value store, so code that holds saved state in memory (the
    /// player's progress) drops it too instead of writing it back.
    /// </summary>
    public static event Action OnDataCleared
    {
        add => S.dataCleared += value;
        remove => S.dataCleared -= value;
    }

    internal static void RaiseDataCleared()
    {
        if (S.dataCleared) S.dataCleared!.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!active) return;
        if (clicksInRow == 0)
        {
            resetCall = DelayedCallHandler.DelayedCall(ClearCountClicks, TapSeriesSeconds);
            clicksInRow = 1;
        }
        else clicksInRow++;
        if (clicksInRow <= TapsToOpen) return;
        DelayedCallHandler.StopDelayedCall(resetCall);
        resetCall = null;
        clicksInRow = 0;
        ShowAccessWindow();
    }

    public void ClearCountClicks()
    {
        clicksInRow = 0;
        resetCall = null;
    }

    /// <summary>
    /// Leaves the current scene for an empty "HiddenMenu" scene (through the engine: no fade, offers or loadables),
    /// with a camera, and opens the access gate there; cancelling it loads the scene that was left again.
    /// </summary>
    public static void ShowAccessWindow()
    {
        var left = SceneManager.GetActiveScene();
        var leftName = left.name;
        var menu = SceneManager.CreateScene(MenuSceneName);
        SceneManager.SetActiveScene(menu);
        // The left scene's input event system goes with it: the menu's scene has one of its own.
        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>().forceModuleActive = true;
        if (left.IsValid()) SceneManager.UnloadSceneAsync(left);
        var cam = new GameObject("Camera");
        cam.AddComponent<Engine.Audio.AudioListener>();
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = GateBackground;
        // The editor's shortcut past the gate is not part of any build of the game (Application.isEditor is false).
        if (Application.isEditor)
        {
            ShowWindow(leftName);
            return;
        }
        _ = new AccessWindow(AccessCode.FromSettings(), ShowWindow, leftName, true);
    }

    /// <summary>Builds the menu; closing it loads <paramref name="backToSceneName"/>.</summary>
    public static void ShowWindow(string? backToSceneName) => _ = new HiddenWindow(backToSceneName ?? "");

    /// <summary>The access gate of this menu.</summary>
    public class AccessWindow(AccessCode password, Action<string?>? OnSuccess, string? sceneOnCancel, bool destroyWindowOnSuccses)
        : AccessGateWindow(password, OnSuccess, sceneOnCancel, destroyWindowOnSuccses);
}
