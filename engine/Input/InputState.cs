namespace Engine;

/// <summary>
/// Device state for one frame: the host writes what it polled (or what a test pressed), the game reads it
/// through <see cref="Input"/>. A press and a release that arrive in the same frame are not lost: the key is
/// down in that frame and up in the next.
/// </summary>
public sealed partial class InputState
{
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> down = new();
    private readonly HashSet<KeyCode> up = new();
    private readonly List<(KeyCode key, bool pressed)> events = new();
    private readonly List<KeyCode> releaseNextFrame = new();
    private readonly object gate = new();

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition;
    public Vector2 ScrollDelta;
    private Vector2 pendingScroll;
    public string InputString = "";
    private string pendingText = "";

    public void SetKey(KeyCode key, bool pressed)
    {
        lock (gate) events.Add((key, pressed));
    }

    public void AddScroll(Vector2 delta) { lock (gate) pendingScroll += delta; }
    public void AddText(string text) { lock (gate) pendingText += text; }

    internal void BeginFrame()
    {
        down.Clear();
        up.Clear();
        foreach (var k in releaseNextFrame) if (held.Remove(k)) up.Add(k);
        releaseNextFrame.Clear();
        lock (gate)
        {
            foreach (var (key, pressed) in events)
            {
                if (pressed)
                {
                    if (held.Add(key)) down.Add(key);
                }
                else if (held.Contains(key))
                {
                    if (down.Contains(key)) { if (!releaseNextFrame.Contains(key)) releaseNextFrame.Add(key); }
                    else { held.Remove(key); up.Add(key); }
                }
            }
            events.Clear();
            ScrollDelta = pendingScroll; pendingScroll = default;
            InputString = pendingText; pendingText = "";
        }
        BeginFrameExtra();
    }

    partial void BeginFrameExtra();

    internal void EndFrame() { }

    public bool GetKey(KeyCode k) => held.Contains(k);
    public bool GetKeyDown(KeyCode k) => down.Contains(k);
    public bool GetKeyUp(KeyCode k) => up.Contains(k);
    public bool AnyKey => held.Count > 0;
    public bool AnyKeyDown => down.Count > 0;
    public IReadOnlyCollection<KeyCode> Held => held;
}
