/*
 * Runs the interface once a frame in a fixed order: lay out, route pointers, route keys, lay out
 * again after LateUpdate, then build and present a draw list. Canvases register themselves here,
 * and a walk from each live root canvas yields groups of graphics in draw order. Drawing reads
 * these groups forwards and raycasting reads them backwards, so what is seen on top is also hit
 * first. Both share one pooled group list, so a result of DrawOrder holds only until its next
 * call. Pointer state persists between frames by id, which is how presses, drags, hovers and
 * repeated clicks are recognised.
 */
using Engine.Hosting;

namespace Engine.UI;

/// <summary>
/// The interface's engine system: keeps the canvases, routes the pointers (the mouse as pointer 0, emulated
/// touches by their finger ids) to the topmost raycast target at the start of each frame, lays out canvases
/// after LateUpdate and, in the window, draws them over the 3D picture in sorting order.
/// </summary>
public sealed partial class UiSystem : IEngineSystem, IPresentable
{
    private readonly List<Canvas> canvases = new();
    internal readonly List<EventSystem> eventSystems = new();
    /// <summary>
    /// Pointers are routed only while this is set, alive and enabled; key routing does not depend
    /// on it.
    /// </summary>
    internal EventSystem? currentEventSystem;
    /// <summary>
    /// An entry is made the first time an id is processed and dropped by Release. The mouse entry
    /// outlives each click, which lets clickCount grow from one press to the next.
    /// </summary>
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly List<RaycastResult> hits = new();
    private EngineRuntime? runtime;
    private InputField? focusedField;
    /// <summary>
    /// Starts true so that a layout counts as pending before the first pass. It only reports:
    /// UpdateLayout lays out the canvases whether or not it is set.
    /// </summary>
    private bool dirty = true;
    private bool presentFailed;

    /// <summary>Whether something asked for a layout since the last pass.</summary>
    public bool LayoutPending => dirty;

    public int Order => 100;
    public int PresentOrder => 1000;

    /// <summary>The system of the current runtime (created on first use); null outside a runtime.</summary>
    public static UiSystem? Current => EngineRuntime.Current?.GetSystem<UiSystem>();
    public static UiSystem Require() => EngineRuntime.Require().GetSystem<UiSystem>();

    public IReadOnlyList<Canvas> Canvases => canvases;

    public void Attach(EngineRuntime rt) => runtime = rt;

    /// <summary>
    /// Registering a canvas twice keeps one entry but still asks for a layout.
    /// </summary>
    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); dirty = true; }
    internal void Unregister(Canvas c) { canvases.Remove(c); dirty = true; }
    internal void MarkDirty() => dirty = true;
    internal void SetFocusedField(InputField? f) => focusedField = f;

    private sealed class PointerState
    {
        public readonly PointerEventData data = new();
        public bool pressed;
    }

    // ---- frame hooks ----
    public void BeginFrame()
    {
        // Layout comes first so that raycasts test this frame's rectangles. Keys come last so that
        // a click which moves the focus decides which field gets this frame's typing.
        UpdateLayout();
        RoutePointers();
        RouteKeys();
    }

    public void AfterLateUpdate() => UpdateLayout();

    public void SceneUnloaded(Scenes.Scene scene)
    {
        // The ! test is true for destroyed engine objects as well as null, so the dead entries go
        // while canvases of other scenes stay.
        canvases.RemoveAll(c => !c);
        eventSystems.RemoveAll(e => !e);
        // References into the unloaded scene are dropped without sending exit or up events. The
        // pressed flag stays, so the later release still runs but finds no press target and makes
        // no click.
        foreach (var p in pointers.Values) { p.data.pointerEnter = null; p.data.hovered.Clear(); p.data.pointerPress = null; p.data.pointerDrag = null; }
    }

    /// <summary>Screen canvases take the screen size and their scaler's factor; every canvas is laid out.</summary>
    public void UpdateLayout()
    {
        var screen = runtime?.Screen ?? EngineRuntime.Current?.Screen;
        // Without a screen nothing is measured, and the pending flag keeps its value.
        if (screen is null) return;
        canvases.RemoveAll(c => !c);
        // Iterates over a copy, because code run by the layout may register or unregister
        // canvases.
        foreach (var c in canvases.ToArray())
        {
            // Nested canvases are skipped here; they are laid out as part of their root's tree.
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var rt = c.rectTransform;
            if (c.renderMode != RenderMode.WorldSpace)
            {
                var size = new Vector2(screen.width, screen.height);
                var scaler = c.GetComponent<CanvasScaler>();
                // An enabled scaler decides the factor from the screen size; otherwise the
                // canvas's own scale is used.
                float f = scaler is not null && scaler.enabled ? scaler.ComputeScaleFactor(size) : c.scale;
                c.scaleFactor = f;
                // With both anchors at zero, sizeDelta is the full size of the rectangle. Each
                // value is written only when it differs, so an unchanged canvas triggers no
                // setters.
                if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
                if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
                if (rt.pivot != new Vector2(0.5f)) rt.pivot = new Vector2(0.5f);
                // Canvas units times the factor must give pixels back: a 1920 × 1080 screen with
                // factor 1.5 gets a 1280 × 720 canvas, drawn at scale 1.5.
                var sd = size / c.scaleFactor;
                if (rt.sizeDelta != sd) rt.sizeDelta = sd;
                // The pivot is the centre, so the canvas sits at half the screen in pixels, for
                // example (960, 540) on 1920 × 1080.
                var pos = new Vector3(size.X / 2, size.Y / 2, 0);
                if (rt.parent is null)
                {
                    if (rt.localPosition != pos) rt.localPosition = pos;
                    if (rt.localScale != new Vector3(c.scaleFactor)) rt.localScale = new Vector3(c.scaleFactor);
                    if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
                }
                else
                {
                    // A screen canvas under a plain object still covers the screen.
                    rt.position = pos;
                    rt.rotation = Quaternion.Identity;
                    // Dividing by the parent's world scale cancels it: under a parent scaled by 2,
                    // a factor of 1.5 becomes a local scale of 0.75, which is 1.5 again in the
                    // world.
                    var ps = rt.parent.lossyScale;
                    rt.localScale = new Vector3(c.scaleFactor / NonZero(ps.X), c.scaleFactor / NonZero(ps.Y), 1 / NonZero(ps.Z));
                }
            }
            UiLayout.Rebuild(rt);
        }
        // This also clears requests raised during the pass itself; the next pass covers those
        // canvases anyway.
        dirty = false;
    }

    /// <summary>
    /// Stands in 1 for a scale too near zero to divide by, so a flattened parent does not produce
    /// infinities.
    /// </summary>
    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1 : v;

    // ---- graphics in draw order ----
    /// <summary>One canvas's graphics in tree order (with the clip of the mask around each), kept between frames.</summary>
    private sealed class DrawGroup
    {
        public Canvas canvas = null!;
        /// <summary>
        /// The seq value records the order in which groups were met and breaks ties between equal
        /// orders. It is needed because List.Sort does not keep equal elements in place.
        /// </summary>
        public int order, seq;
        public readonly List<(Graphic g, RectTransform? clip)> items = new();
        public void Deconstruct(out Canvas c, out List<(Graphic g, RectTransform? clip)> list) { c = canvas; list = items; }
    }

    // The walk runs every window frame: its groups, lists and scratch are reused so drawing the interface allocates
    // nothing once the screens it shows have been seen.
    private readonly List<DrawGroup> drawGroups = new();
    /// <summary>
    /// Groups wait here between walks with their item lists emptied but their capacity kept.
    /// </summary>
    private readonly List<DrawGroup> spareGroups = new();
    private readonly List<Graphic> graphicsScratch = new();
    private readonly List<Canvas> canvasScratch = new();
    private static readonly Comparison<DrawGroup> ByDrawOrder = (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq);

    /// <summary>Every drawable graphic, in draw order (canvases by sorting order, then tree order).</summary>
    private List<DrawGroup> DrawOrder()
    {
        // Recycles the groups of the previous walk, which empties the list an earlier caller
        // received. Finish with one result before asking for another.
        foreach (var g in drawGroups) { g.items.Clear(); g.canvas = null!; spareGroups.Add(g); }
        drawGroups.Clear();
        int seq = 0;
        canvasScratch.Clear();
        canvasScratch.AddRange(canvases);
        foreach (var c in canvasScratch)
        {
            if (!c || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Only roots start a walk; Collect reaches the canvases nested below them.
            Collect(c.rectTransform, c, null, null, ref seq);
        }
        canvasScratch.Clear();
        drawGroups.Sort(ByDrawOrder);
        return drawGroups;
    }

    /// <summary>
    /// Walks the tree parent first, so children land later in the list and are drawn over their
    /// parent. The group, clip and canvas in force are handed down by value, so a change in one
    /// branch does not leak into its siblings.
    /// </summary>
    private void Collect(Transform t, Canvas canvas, DrawGroup? group, RectTransform? clip, ref int seq)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var own = t.GetComponent<Canvas>();
        // A new group opens for the starting canvas, or for a nested one that sorts by itself.
        // Graphics of other nested canvases join the group they are already in.
        if (own is not null && own.enabled && (own == canvas || own.overrideSorting || own.isRootCanvas))
        {
            group = TakeGroup();
            group.canvas = own;
            group.order = own.renderOrder;
            group.seq = seq++;
            drawGroups.Add(group);
            canvas = own;
        }
        else group ??= LastGroupOf(canvas);
        if (group is not null)
        {
            // The scratch list is shared by the whole recursion, so it is read and emptied before
            // the children are visited.
            t.gameObject.GetComponents(graphicsScratch);
            foreach (var g in graphicsScratch)
                if (g.enabled) group.items.Add((g, clip));
            graphicsScratch.Clear();
        }
        // Set after this object's own graphics were added, so a mask clips its children but not
        // itself. Only the innermost mask is kept; ClipRect and ClipContains climb from it to the
        // outer ones.
        if (t.GetComponent<Mask>() is { enabled: true } || t.GetComponent<RectMask2D>() is { enabled: true }) clip = (RectTransform)t;
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), canvas, group, clip, ref seq);
    }

    private DrawGroup TakeGroup()
    {
        if (spareGroups.Count == 0) return new DrawGroup();
        var g = spareGroups[^1];
        spareGroups.RemoveAt(spareGroups.Count - 1);
        return g;
    }

    private DrawGroup? LastGroupOf(Canvas canvas)
    {
        for (int i = drawGroups.Count - 1; i >= 0; i--)
            if (drawGroups[i].canvas == canvas) return drawGroups[i];
        return null;
    }

    // ---- raycasts ----
    /// <summary>Raycast targets under a screen point (pixels, origin bottom left), topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        var order = DrawOrder();
        // Groups and their items are both read from the end, so the first result is the one drawn
        // last.
        for (int gi = order.Count - 1; gi >= 0; gi--)
        {
            var (canvas, items) = order[gi];
            if (!HasRaycaster(canvas)) continue;
            var root = canvas.rootCanvas;
            // Screen canvases are tested with a null camera. A world canvas needs its own camera
            // or the main one, and cannot be hit without either.
            var cam = root.renderMode == RenderMode.WorldSpace ? root.worldCamera ?? Camera.main : null;
            if (root.renderMode == RenderMode.WorldSpace && cam is null) continue;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var (g, clip) = items[i];
                if (!g.raycastTarget || !g.isActiveAndEnabled) continue;
                if (!CanvasGroup.Resolve(g.transform).blocksRaycasts) continue;
                if (clip is not null && !ClipContains(clip, screen, cam)) continue;
                if (!g.Raycast(screen, cam)) continue;
                results.Add(new RaycastResult { gameObject = g.gameObject, graphic = g, canvas = canvas, screenPosition = screen, depth = i, sortingOrder = canvas.renderOrder });
            }
        }
    }

    /// <summary>
    /// The point must lie inside each enabled mask from this one up to the root, so content
    /// scrolled out of an outer mask cannot be hit through an inner one.
    /// </summary>
    private static bool ClipContains(RectTransform clip, Vector2 screen, Camera? cam)
    {
        for (Transform? t = clip; t is not null; t = t.parent)
            if (t is RectTransform r && (t.GetComponent<Mask>() is { enabled: true } || t.GetComponent<RectMask2D>() is { enabled: true }) && !RectTransformUtility.RectangleContainsScreenPoint(r, screen, cam))
                return false;
        return true;
    }

    /// <summary>
    /// A raycaster on an ancestor also counts, so nested canvases are covered by the one on their
    /// root.
    /// </summary>
    private static bool HasRaycaster(Canvas c)
    {
        for (Transform? t = c.transform; t is not null; t = t.parent)
            if (t.GetComponent<GraphicRaycaster>() is { enabled: true }) return true;
        return false;
    }

    internal bool IsPointerOver(int pointerId)
    {
        // The id -1 is accepted as another name for the mouse, which is stored as 0.
        if (pointerId == -1) pointerId = 0;
        return pointers.TryGetValue(pointerId, out var p) && p.data.pointerCurrentRaycast.gameObject is { } go && go;
    }

    /// <summary>The object the pointer is over, or null.</summary>
    public GameObject? PointerOverObject(int pointerId = 0) =>
        pointers.TryGetValue(pointerId, out var p) && p.data.pointerCurrentRaycast.gameObject is { } go && go ? go : null;

    // ---- pointer routing ----
    private void RoutePointers()
    {
        var rt = runtime ?? EngineRuntime.Current;
        if (rt is null) return;
        var es = currentEventSystem;
        if (es is null || !es || !es.isActiveAndEnabled)
        {
            return;
        }
        var input = rt.Input;
        var seen = new HashSet<int>();
        // When the mouse is emulating touches it arrives through the touch list below, so it is
        // skipped here to avoid handling one press twice.
        if (input.MousePresent && !input.EmulateTouchesWithMouse)
        {
            seen.Add(0);
            // A button that is no longer held while the state still says pressed counts as
            // released, so a missed key-up cannot leave the press stuck.
            Process(0, input.MousePosition, input.GetKeyDown(KeyCode.Mouse0), input.GetKeyUp(KeyCode.Mouse0) || (!input.GetKey(KeyCode.Mouse0) && Pressed(0)), input.ScrollDelta, es);
        }
        foreach (var t in input.Touches)
        {
            seen.Add(t.fingerId);
            bool up = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            Process(t.fingerId, t.position, t.phase == TouchPhase.Began, up, Vector2.Zero, es);
            if (up) Release(t.fingerId);
        }
        // Pointers that gave no input this frame are forgotten. The ids are copied first because
        // Release removes from the dictionary.
        foreach (var id in pointers.Keys.Where(k => !seen.Contains(k)).ToList()) Release(id);
    }

    private bool Pressed(int id) => pointers.TryGetValue(id, out var p) && p.pressed;

    /// <summary>
    /// Sends only the exit events. A caller that also owes up or end-drag events must send them
    /// first, as ReleaseAllPointers does.
    /// </summary>
    private void Release(int id)
    {
        if (!pointers.TryGetValue(id, out var p)) return;
        var d = p.data;
        foreach (var go in d.hovered.ToArray()) if (go) Execute<IPointerExitHandler>(go, h => h.OnPointerExit(d));
        d.hovered.Clear();
        d.pointerEnter = null;
        pointers.Remove(id);
    }

    /// <summary>
    /// Ends presses and drags with up and end-drag events but sends no click, since the user did
    /// not complete one.
    /// </summary>
    internal void ReleaseAllPointers(EventSystem es)
    {
        foreach (var (id, p) in pointers.ToList())
        {
            var d = p.data;
            if (p.pressed)
            {
                if (d.pointerPress is { } press && press) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(d));
                if (d.dragging && d.pointerDrag is { } drag && drag) Execute<IEndDragHandler>(drag, h => h.OnEndDrag(d));
            }
            Release(id);
        }
    }

    private void Process(int id, Vector2 position, bool down, bool up, Vector2 scroll, EventSystem es)
    {
        // A new pointer starts at its current position, so its first delta is zero rather than a
        // jump from the origin.
        if (!pointers.TryGetValue(id, out var p)) { p = new PointerState(); p.data.pointerId = id; p.data.position = position; pointers[id] = p; }
        var d = p.data;
        d.Reset();
        d.delta = position - d.position;
        d.position = position;
        d.scrollDelta = scroll;
        d.button = PointerEventData.InputButton.Left;

        RaycastAll(position, hits);
        // With no hit this is the default result, whose gameObject is null, and the steps below
        // treat that as empty space.
        var hit = hits.Count > 0 ? hits[0] : default;
        d.pointerCurrentRaycast = hit;
        var target = hit.gameObject;

        // Hover is updated before the press, so an object gets its enter event before its down
        // event.
        UpdateHover(d, target);

        if (down)
        {
            p.pressed = true;
            d.pressPosition = position;
            d.pointerPressRaycast = hit;
            d.eligibleForClick = true;
            d.useDragThreshold = true;
            d.dragging = false;
            d.rawPointerPress = target;
            GameObject? press = null;
            if (target is not null)
            {
                press = ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(d));
                // An object that handles clicks but not downs still becomes the press target,
                // otherwise it could not be clicked.
                press ??= Handler<IPointerClickHandler>(target);
            }
            float now = Time.unscaledTime;
            // Presses on the same object less than 0.3 seconds apart add up: at 1.0, 1.2 and 1.6
            // seconds the counts are 1, 2 and 1. Unscaled time keeps this working when the game is
            // paused.
            if (press is not null && press == d.lastPress && now - d.clickTime < 0.3f) d.clickCount++;
            else d.clickCount = 1;
            d.clickTime = now;
            d.pointerPress = press;
            // Searched separately from the press target, so a button inside a scrolling list can
            // be pressed while the list takes the drag.
            d.pointerDrag = target is null ? null : Handler<IDragHandler>(target);
            if (d.pointerDrag is not null) Execute<IInitializePotentialDragHandler>(d.pointerDrag, h => h.OnInitializePotentialDrag(d));
            // A tap on nothing selectable clears the selection.
            if (press is null || press.GetComponent<Selectable>() is null)
                if (es.currentSelectedGameObject is { } sel && press != sel) es.SetSelectedGameObject(null);
        }

        if (p.pressed && d.pointerDrag is { } drag && drag)
        {
            // Compares squared lengths to avoid a root: with a threshold of 10, a move of (6, 8)
            // gives 100 against 100 and starts the drag.
            if (!d.dragging && (!d.useDragThreshold || (position - d.pressPosition).LengthSquared() >= es.pixelDragThreshold * es.pixelDragThreshold))
            {
                d.dragging = true;
                Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(d));
                // When the drag belongs to another object, the pressed one gets its up event now
                // and loses its click, so scrolling a list by a button does not press the button.
                if (d.pointerPress != drag)
                {
                    if (d.pointerPress is { } pp && pp) Execute<IPointerUpHandler>(pp, h => h.OnPointerUp(d));
                    d.eligibleForClick = false;
                    d.pointerPress = null;
                    d.rawPointerPress = null;
                }
            }
            if (d.dragging && (d.delta.LengthSquared() > 0 || down)) Execute<IDragHandler>(drag, h => h.OnDrag(d));
        }

        if (up && p.pressed)
        {
            p.pressed = false;
            var press = d.pointerPress;
            if (press is not null && press) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(d));
            var clickHandler = target is null ? null : Handler<IPointerClickHandler>(target);
            // A click needs the release to be over the pressed object or a descendant whose
            // nearest click handler it is. Sliding off before release cancels it.
            if (press is not null && press && d.eligibleForClick && clickHandler == press)
                Execute<IPointerClickHandler>(press, h => h.OnPointerClick(d));
            if (d.dragging && d.pointerDrag is { } dr && dr) Execute<IEndDragHandler>(dr, h => h.OnEndDrag(d));
            // Remembered for the click count of the next press. It is null after a drag took the
            // press away, which restarts the count.
            d.lastPress = press;
            d.pointerPress = null;
            d.rawPointerPress = null;
            d.pointerDrag = null;
            d.dragging = false;
            d.eligibleForClick = false;
            // Touches leave the object they lifted from.
            if (id != 0) UpdateHover(d, null);
        }

        if (scroll != Vector2.Zero && target is not null)
            ExecuteHierarchy<IScrollHandler>(target, h => h.OnScroll(d));
    }

    /// <summary>
    /// Compares the old and new chains of ancestors. Moving from A to B in the same panel sends
    /// exit to A and enter to B, and nothing to the panel. A null target gives an empty chain, so
    /// everything hovered is left.
    /// </summary>
    private static void UpdateHover(PointerEventData d, GameObject? target)
    {
        if (ReferenceEquals(d.pointerEnter, target)) return;
        var newChain = new List<GameObject>();
        for (var t = target?.transform; t is not null; t = t.parent) newChain.Add(t.gameObject);
        foreach (var go in d.hovered.ToArray())
            if (!newChain.Contains(go)) { if (go) Execute<IPointerExitHandler>(go, h => h.OnPointerExit(d)); d.hovered.Remove(go); }
        // The chain runs from the target up to the root, so reading it backwards enters parents
        // before children.
        for (int i = newChain.Count - 1; i >= 0; i--)
        {
            var go = newChain[i];
            if (d.hovered.Contains(go)) continue;
            d.hovered.Add(go);
            Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(d));
        }
        d.pointerEnter = target;
    }

    /// <summary>The first object from <paramref name="go"/> upwards with an enabled handler of the type.</summary>
    internal static GameObject? Handler<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.GetComponents<T>())
                if (c is Component comp && comp.isActiveAndEnabled) return t.gameObject;
        return null;
    }

    private static bool Execute<T>(GameObject go, Action<T> call) where T : class
    {
        bool any = false;
        foreach (var c in go.GetComponents<T>())
        {
            if (c is Component comp && !comp.isActiveAndEnabled) continue;
            any = true;
            EventSystem.Safe(() => call(c));
        }
        return any;
    }

    /// <summary>
    /// Only the nearest object with an enabled handler receives the event; it does not travel
    /// further up. That object is returned, or null if there is none.
    /// </summary>
    private static GameObject? ExecuteHierarchy<T>(GameObject go, Action<T> call) where T : class
    {
        var h = Handler<T>(go);
        if (h is not null) Execute(h, call);
        return h;
    }

    // ---- keys for the focused input field ----
    private void RouteKeys()
    {
        var rt = runtime ?? EngineRuntime.Current;
        if (rt is null || focusedField is null) return;
        // A field that was destroyed, disabled or unfocused is let go here, before any key reaches
        // it.
        if (!focusedField || !focusedField.isActiveAndEnabled || !focusedField.isFocused) { focusedField = null; return; }
        var input = rt.Input;
        bool back = input.GetKeyDown(KeyCode.Backspace);
        bool submit = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter);
        var typed = input.InputString;
        if (input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl))
        {
            // With Control held, V adds the clipboard text and other keys type nothing, so
            // shortcuts do not leave letters in the field.
            if (input.GetKeyDown(KeyCode.V)) typed += input.Clipboard;
            else typed = "";
        }
        // If the typed text already holds a backspace character, the key flag is dropped so that
        // one press does not delete twice.
        focusedField.ProcessKeys(typed, back && !typed.Contains('\b'), submit);
    }

    // ---- drawing ----
    /// <summary>What the interface draws this frame, in window pixels (origin top left).</summary>
    public UiDrawList BuildDrawList() => BuildDrawList(new UiDrawList());

    // The window's list, refilled each frame (its commands are reused).
    private readonly UiDrawList frameList = new();

    internal UiDrawList BuildDrawList(UiDrawList list)
    {
        var rt = runtime ?? EngineRuntime.Current;
        list.Reset();
        // Needed before any clipping, because ClipRect uses it to turn heights measured from the
        // bottom into heights from the top.
        list.screenHeight = rt?.Screen.height ?? 0;
        foreach (var group in DrawOrder())
        {
            var root = group.canvas.rootCanvas;
            if (root.renderMode == RenderMode.WorldSpace)
            {
                var cam = root.worldCamera ?? Camera.main;
                if (cam is null) continue;
                list.projectCamera = cam;
            }
            else list.projectCamera = null;
            foreach (var (g, clip) in group.items)
            {
                list.clip = clip is null ? null : ClipRect(clip, list);
                list.current = g;
                // An empty or negative clip means the masks leave nothing visible, so the graphic
                // is not built at all.
                if (clip is not null && list.clip is { width: <= 0 } or { height: <= 0 }) continue;
                var mask = g.GetComponent<Mask>();
                if (mask is not null && mask.enabled && !mask.showMaskGraphic) continue;
                var sel = g.GetComponent<Selectable>() ?? g.transform.parent?.GetComponent<Selectable>();
                // Marks where this graphic's commands begin, so the tint below touches only those,
                // including a caret added for it.
                int before = list.Commands.Count;
                // One failing graphic is logged and the walk goes on, so the rest of the interface
                // is still drawn.
                try { g.Build(list); }
                catch (Exception ex) { Debug.LogException(ex); }
                if (focusedField is not null && focusedField && focusedField.isFocused && focusedField.textComponent == g) AddCaret(list, (TextLabel)g);
                if (sel is not null && sel.targetGraphic == g)
                {
                    var tint = sel.CurrentTint();
                    for (int i = before; i < list.Commands.Count; i++) list.Commands[i].color *= tint;
                }
            }
        }
        list.Commands.RemoveAll(OffScreen);
        return list;
    }

    /// <summary>
    /// Despite the name this tests only for corners that are NaN or infinite; finite corners
    /// outside the window are kept.
    /// </summary>
    private static readonly Predicate<UiDrawCommand> OffScreen = c =>
    {
        foreach (var p in c.corners)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return true;
        return false;
    };

    /// <summary>A blinking caret after the focused field's text.</summary>
    private static void AddCaret(UiDrawList list, TextLabel label)
    {
        // Shown for half of each second: at 0.3 the value is 0 and it shows, at 0.7 it is 1 and it
        // hides, at 1.2 it is 2 and it shows again.
        if ((int)(Time.unscaledTime * 2) % 2 == 1) return;
        var runs = label.Runs();
        var r = label.rectTransform.rect;
        float h = label.fontSize * label.font.lineHeight;
        float x, y;
        if (runs.Count > 0) { var last = runs[^1]; x = last.x + last.width; y = last.y; h = last.height; }
        else
        {
            // With no text to follow, the caret stands where the alignment would start it. The
            // value splits into column and row: 5 gives column 2 and row 1, the right edge at
            // middle height.
            int col = (int)label.alignment % 3, row = (int)label.alignment / 3;
            x = col switch { 0 => r.xMin, 1 => r.center.X, _ => r.xMax };
            y = row switch { 0 => r.yMax - h, 1 => r.center.Y - h / 2, _ => r.yMin };
        }
        // The width grows with the font but not below 1.5 units: size 24 gives 2, size 12 would
        // give 1 and gets 1.5.
        list.AddQuad(label.rectTransform, new Rect(x + 1, y + h * 0.1f, MathF.Max(1.5f, label.fontSize / 12f), h * 0.8f), (Texture2D?)null, new Rect(0, 0, 1, 1), label.color);
    }

    /// <summary>
    /// Intersects the window rectangles of the enabled masks from this one up to the root. A
    /// rotated mask counts as the upright box around its corners.
    /// </summary>
    private static Rect? ClipRect(RectTransform clip, UiDrawList list)
    {
        Rect? r = null;
        var corners = list.cornerScratch;
        for (Transform? t = clip; t is not null; t = t.parent)
        {
            if (t is not RectTransform rt || (t.GetComponent<Mask>() is not { enabled: true } && t.GetComponent<RectMask2D>() is not { enabled: true })) continue;
            rt.GetWorldCorners(corners);
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var s = list.Project(c);
                // Flips the vertical axis to a top-left origin: in a window 1080 high, a projected
                // y of 1000 becomes 80.
                var p = new Vector2(s.X, list.screenHeight - s.Y);
                min = Vector2.Min(min, p); max = Vector2.Max(max, p);
            }
            var mr = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
            // Masks that do not overlap give a negative size: spans 0 to 100 and 150 to 200 yield
            // 150 to 100, a width of -50, which the caller skips.
            r = r is { } cur ? Rect.MinMaxRect(MathF.Max(cur.xMin, mr.xMin), MathF.Max(cur.yMin, mr.yMin), MathF.Min(cur.xMax, mr.xMax), MathF.Min(cur.yMax, mr.yMax)) : mr;
        }
        return r;
    }

    public void Present(PresentPass pass)
    {
        if (pass != PresentPass.Overlay) return;
        try { Hosting.UiRenderer.Draw(BuildDrawList(frameList)); }
        catch (Exception ex) when (!presentFailed)
        {
            // Logged once: a broken interface must not stop the game from drawing the rest.
            presentFailed = true;
            // The flag set above turns off this handler's filter, so later failures fall to the
            // silent one below and the log is not filled each frame.
            Debug.LogException(ex);
        }
        catch (Exception) { }
    }
}
