using Engine;

namespace Kavra;

/// <summary>
/// The persistent object "ServiceContainer" that carries the framework's service components (agents), and the
/// overlay canvas "ServiceCanvas" under it. Both are created on first need and survive every scene change.
/// Main thread only.
/// </summary>
public static class ServiceContainer
{
    public const string ContainerName = "ServiceContainer";
    public const string CanvasName = "ServiceCanvas";
    /// <summary>One below the highest order, so a view that must cover everything can still go above.</summary>
    public const int CanvasSortingOrder = 32766;
    /// <summary>The canvas size the overlay canvas scales from (it fits into the screen whole).</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    private sealed class State
    {
        public GameObject? container;
        public RectTransform? canvas_container;
    }

    private static State S => RuntimeLocal<State>.Value;

    public static GameObject gameObject
    {
        get
        {
            CheckContainer();
            return S.container!;
        }
    }

    public static RectTransform canvas
    {
        get
        {
            CheckCanvas();
            return S.canvas_container!;
        }
    }

    /// <summary>True when the container exists (does not create it).</summary>
    public static bool Exists => S.container;

    public static T AddComponent<T>() where T : Component, new()
    {
        CheckContainer();
        return S.container!.AddComponent<T>();
    }

    public static Component AddComponent(Type type)
    {
        CheckContainer();
        return S.container!.AddComponent(type);
    }

    public static T AddComponentUI<T>() where T : Component, new()
    {
        CheckCanvas();
        return S.canvas_container!.gameObject.AddComponent<T>();
    }

    public static GameObject Instantiate(GameObject template)
    {
        CheckContainer();
        return EngineObject.Instantiate(template, S.container!.transform, false);
    }

    public static GameObject InstantiateUI(GameObject template, bool first)
    {
        CheckCanvas();
        var copy = EngineObject.Instantiate(template, S.canvas_container!, false);
        if (copy.transform is RectTransform rect && template.transform is RectTransform source)
            rect.anchoredPosition = source.anchoredPosition;
        if (first) copy.transform.SetAsFirstSibling();
        return copy;
    }

    private static void CheckContainer()
    {
        var s = S;
        if (s.container) return;
        s.container = new GameObject(ContainerName);
        EngineObject.DontDestroyOnLoad(s.container);
    }

    private static void CheckCanvas()
    {
        CheckContainer();
        var s = S;
        if (s.canvas_container) return;
        var rect = CanvasConstructor.CreateCanvas(CanvasName, Engine.UI.RenderMode.ScreenSpaceOverlay, CanvasSortingOrder);
        // The framework's boxes are laid out in the same units as every code-built screen.
        if (rect.GetComponent<Engine.UI.CanvasScaler>() is { } scaler) scaler.referenceResolution = ReferenceResolution;
        rect.SetParent(s.container!.transform, false);
        s.canvas_container = rect;
    }
}
