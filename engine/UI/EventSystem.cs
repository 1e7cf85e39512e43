/*
 * Defines the handler interfaces that components implement to receive interface events, the data
 * passed to them, and the component that owns the selection. EventSystem does no hit testing
 * itself: pointer queries are forwarded to UiSystem, which also holds the list of enabled event
 * systems and which of them is current. An event system joins that list when enabled; when
 * disabled it leaves, has its pointers released and hands the current role to another. Selection
 * changes go through SetSelectedGameObject, which notifies the old object before the new one.
 */
namespace Engine.UI;

/// <summary>
/// Empty base that gives the handler interfaces a common type.
/// </summary>
public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }

public class BaseEventData
{
    /// <summary>
    /// Handlers can set this through Use but not clear it; Reset is internal to the engine.
    /// </summary>
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;
    /// <summary>
    /// Read live from the current event system, not stored with the event: inside OnDeselect it is
    /// still the old object, inside OnSelect the new one.
    /// </summary>
    public GameObject? selectedObject => EventSystem.current?.currentSelectedGameObject;
}

/// <summary>What the topmost hit under a pointer was.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Vector2 screenPosition;
    public int depth;
    public int sortingOrder;
    /// <summary>
    /// A default result has no object, so it counts as a miss.
    /// </summary>
    public readonly bool isValid => gameObject is not null;
}

/// <summary>One pointer's state (the mouse is pointer -1 for the left button, touches use their finger id).</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId;
    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    public int clickCount;
    public float clickTime;
    public bool eligibleForClick;
    public bool dragging;
    /// <summary>
    /// A handler can clear this in OnInitializePotentialDrag, as ColorPicker does, so that small
    /// movements count at once.
    /// </summary>
    public bool useDragThreshold = true;
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? rawPointerPress;
    public GameObject? lastPress;
    public GameObject? pointerDrag;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    public Camera? pressEventCamera;
    public Camera? enterEventCamera;
    public readonly List<GameObject> hovered = new();

    /// <summary>
    /// The squared length is enough for a test against zero and saves a square root.
    /// </summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0;
}

/// <summary>
/// The one current input event system: routes pointers to the topmost raycast target of the canvases and keeps
/// the selected object. Disabled, it routes nothing (pointers are released as if lifted).
/// </summary>
[DisallowMultipleComponent]
public class EventSystem : Component
{
    public static EventSystem? current
    {
        // Prefers the registered system if it is alive and active. Failing that, it takes a system
        // found in the scene that has not awoken yet, and last the registered one if its own flag
        // and its object are on. Without a UI system the result is null.
        get
        {
            var ui = UiSystem.Current;
            if (ui is null) return null;
            var c = ui.currentEventSystem;
            if (c is not null && c && c.isActiveAndEnabled) return c;
            // One made in this frame's scene build may not have been enabled yet.
            var found = FindObjectsOfType<EventSystem>().FirstOrDefault(e => e.enabled && e.gameObject.activeInHierarchy);
            if (found is not null && !found.awoken) return found;
            return c is not null && c && c.enabled && c.gameObject.activeInHierarchy ? c : null;
        }
        // Ignored when there is no UI system.
        set { if (UiSystem.Current is { } ui) ui.currentEventSystem = value; }
    }

    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents = true;
    public GameObject? firstSelectedGameObject;
    private GameObject? selected;
    /// <summary>
    /// True while the handlers of a selection change are running.
    /// </summary>
    private bool selecting;

    /// <summary>
    /// A destroyed object reads as null here, although the field still holds the reference.
    /// </summary>
    public GameObject? currentSelectedGameObject => selected is not null && selected ? selected : null;
    public bool alreadySelecting => selecting;

    public void SetSelectedGameObject(GameObject? go)
    {
        // A handler that tries to change the selection during a change is ignored, which prevents
        // nested changes.
        if (selecting) return;
        // Compares plain references, so passing null still clears a destroyed object out of the
        // field.
        if (ReferenceEquals(go, selected)) return;
        selecting = true;
        try
        {
            var data = new BaseEventData();
            // A destroyed object gets no deselect call. The field changes only after this loop, so
            // handlers here still see the old selection.
            if (selected is not null && selected)
                foreach (var h in selected.GetComponents<IDeselectHandler>()) Safe(() => h.OnDeselect(data));
            selected = go;
            // Null clears the selection: the old object is deselected and nothing is selected.
            if (go is not null)
                foreach (var h in go.GetComponents<ISelectHandler>()) Safe(() => h.OnSelect(data));
        }
        finally { selecting = false; }
    }

    /// <summary>Whether the pointer (-1 or 0: the mouse; a finger id for touches) is over a raycast target.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    public bool IsPointerOverGameObject(int pointerId)
    {
        var ui = UiSystem.Current;
        // Without a UI system no pointer is over anything.
        return ui is not null && ui.IsPointerOver(pointerId);
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        // The caller's list is emptied first, so it holds no stale hits even when there is no UI
        // system. Only the position of the data is used.
        results.Clear();
        UiSystem.Current?.RaycastAll(data.position, results);
    }

    protected internal override void OnEnable()
    {
        var ui = UiSystem.Require();
        // The first enabled system takes the current role; later ones leave a living one in place
        // and only join the list as possible successors.
        if (ui.currentEventSystem is null || !ui.currentEventSystem) ui.currentEventSystem = this;
        ui.eventSystems.Add(this);
    }

    protected internal override void Start()
    {
        // Goes through the normal selection path, so the object's select handlers run.
        if (firstSelectedGameObject is not null) SetSelectedGameObject(firstSelectedGameObject);
    }

    protected internal override void OnDisable()
    {
        var ui = UiSystem.Current;
        if (ui is null) return;
        // Leaving the list first keeps this system from being chosen as its own successor below.
        ui.eventSystems.Remove(this);
        ui.ReleaseAllPointers(this);
        // Takes the first living, active system in the list, or null if there is none.
        if (ui.currentEventSystem == this) ui.currentEventSystem = ui.eventSystems.FirstOrDefault(e => e && e.isActiveAndEnabled);
    }

    /// <summary>
    /// Logs an exception instead of letting it out, so one failing handler cannot stop the
    /// remaining handlers or leave a selection change half done.
    /// </summary>
    internal static void Safe(Action a)
    {
        try { a(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }
}

/// <summary>The pointer and keyboard input module; routing is done by the UI system, so it only marks the object.</summary>
[RequireComponent(typeof(EventSystem))]
public class StandaloneInputModule : Component
{
    public bool forceModuleActive;
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    public string submitButton = "Submit";
    public string cancelButton = "Cancel";
}
