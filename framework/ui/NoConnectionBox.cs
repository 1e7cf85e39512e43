using Engine;
using Engine.UI;

namespace Kavra;

/// <summary>
/// The box shown when no scene can be loaded: a message and a "Retry" button above everything on the overlay
/// canvas. Retrying closes the box and runs the given action (the loader switches to the first scene again).
/// </summary>
public static class NoConnectionBox
{
    public const string ObjectName = "NoConnectionBox";
    public const string Message = "No connection. Check your internet connection and try again.";
    public const string RetryLabel = "Retry";

    private sealed class State { public GameObject? box; }

    private static State S => RuntimeLocal<State>.Value;

    public static bool IsShown => S.box is { } b && b && b.activeSelf;

    public static GameObject? Box => S.box is { } b && b ? b : null;

    public static void Show(Action onRetry)
    {
        Hide();
        var root = new CanvasConstructor(ObjectName);
        root.baseTran.SetAsLastSibling();
        var shade = root.baseObject.AddComponent<Image>();
        shade.color = new Color(0, 0, 0, 0.6f);
        CanvasConstructor.AddObject("Panel", root.baseTran, out var panel, new Vector4(0.25f, 0.3f, 0.75f, 0.7f), new Rect(0, 0, 0, 0));
        panel.gameObject.AddComponent<Image>().color = Color.white;
        var text = CanvasConstructor.AddText(panel, new Vector4(0.05f, 0.45f, 0.95f, 0.95f), new Rect(0, 0, 0, 0));
        text.text = Message;
        var button = CanvasConstructor.AddButton(panel, RetryLabel, () =>
        {
            Hide();
            onRetry();
        });
        var br = (RectTransform)button.transform;
        br.anchorMin = new Vector2(0.3f, 0.1f);
        br.anchorMax = new Vector2(0.7f, 0.35f);
        br.sizeDelta = Vector2.Zero;
        S.box = root.baseObject;
    }

    public static void Hide()
    {
        if (S.box is { } b && b) EngineObject.Destroy(b);
        S.box = null;
    }
}
