using Engine.UI;

namespace Engine;

/// <summary>
/// Runs the immediate-mode debug GUI after LateUpdate: every enabled component with OnGUI is called once per input
/// event of the frame (mouse down, drag, up, wheel, keys), then once more to draw. The drawing is a list of quads
/// and texts in window pixels that the window presenter draws last, above everything; headless the same pass
/// hit-tests, so a host's click presses a GUI button. Main thread only.
/// </summary>
public sealed class GuiSystem : IEngineSystem
{
    private readonly List<Component> components = new();
    private readonly HashSet<(Type, string)> reported = new();
    private readonly List<Event> events = new();
    private EngineRuntime runtime = null!;
    private Vector2? lastMouse;

    internal GuiState State { get; } = new();

    public int Order => 900;

    public static GuiSystem? Current => EngineRuntime.Current?.FindSystem<GuiSystem>();

    public void Attach(EngineRuntime rt) => runtime = rt;

    /// <summary>This frame's GUI drawing (empty when nothing has OnGUI).</summary>
    public UiDrawList DrawList => State.Draw;

    /// <summary>Components whose OnGUI runs, in execution order.</summary>
    public int Count => components.Count;

    internal void Register(Component c)
    {
        if (components.Contains(c)) return;
        int i = components.Count;
        while (i > 0 && components[i - 1].Info.Order > c.Info.Order) i--;
        components.Insert(i, c);
    }

    internal void Unregister(Component c) => components.Remove(c);

    public void AfterLateUpdate()
    {
        State.Draw.Commands.Clear();
        if (components.Count == 0) { State.HotControl = 0; lastMouse = null; return; }
        CollectEvents();
        foreach (var e in events) Run(e);
        Run(new Event { type = EventType.Repaint, rawType = EventType.Repaint, mousePosition = Mouse() });
        if (!runtime.Input.GetKey(KeyCode.Mouse0) && !runtime.Input.GetKey(KeyCode.Mouse1) && !runtime.Input.GetKey(KeyCode.Mouse2)) State.HotControl = 0;
    }

    private Vector2 Mouse()
    {
        var m = runtime.Input.MousePosition;
        return new Vector2(m.X, runtime.Screen.height - m.Y);
    }

    private void CollectEvents()
    {
        events.Clear();
        var input = runtime.Input;
        var mouse = Mouse();
        var moved = lastMouse is { } lm ? mouse - lm : Vector2.Zero;
        lastMouse = mouse;
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        bool control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        Event Make(EventType t, int button = 0) => new() { type = t, rawType = t, mousePosition = mouse, button = button, shift = shift, control = control };
        for (int b = 0; b < 3; b++)
            if (input.GetKeyDown(KeyCode.Mouse0 + b)) events.Add(Make(EventType.MouseDown, b));
        if (moved != Vector2.Zero)
            for (int b = 0; b < 3; b++)
                if (input.GetKey(KeyCode.Mouse0 + b) && !input.GetKeyDown(KeyCode.Mouse0 + b)) { var d = Make(EventType.MouseDrag, b); d.delta = moved; events.Add(d); break; }
        for (int b = 0; b < 3; b++)
            if (input.GetKeyUp(KeyCode.Mouse0 + b)) events.Add(Make(EventType.MouseUp, b));
        if (input.ScrollDelta != Vector2.Zero)
        {
            var w = Make(EventType.ScrollWheel);
            w.delta = new Vector2(input.ScrollDelta.X, -input.ScrollDelta.Y);
            events.Add(w);
        }
        foreach (var k in input.Held)
            if (input.GetKeyDown(k) && k is < KeyCode.Mouse0 or > KeyCode.Mouse2) { var e = Make(EventType.KeyDown); e.keyCode = k; events.Add(e); }
        foreach (var ch in input.InputString) { var e = Make(EventType.KeyDown); e.character = ch; events.Add(e); }
    }

    private void Run(Event e)
    {
        var s = State;
        s.Event = e;
        s.NextId = 0;
        s.Changed = false;
        try
        {
            foreach (var c in components.ToArray())
            {
                if (c.destroyed || !c.isActiveAndEnabled) continue;
                s.ResetPerCall();
                try { c.OnGUI(); }
                catch (Exception ex)
                {
                    // One report per kind of failure: OnGUI runs several times a frame.
                    if (reported.Add((c.GetType(), ex.Message))) Debug.LogException(ex);
                }
            }
        }
        finally
        {
            s.Event = null;
            s.Scopes.Clear();
        }
    }

    public void Shutdown() { components.Clear(); State.Draw.Commands.Clear(); }
}
