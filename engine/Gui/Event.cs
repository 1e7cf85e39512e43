namespace Engine;

public enum EventType { MouseDown = 0, MouseUp = 1, MouseDrag = 3, KeyDown = 4, KeyUp = 5, ScrollWheel = 6, Repaint = 7, Layout = 8, Used = 12 }

/// <summary>
/// The input event the debug GUI is handling (<see cref="current"/>, only inside OnGUI). Positions are window pixels
/// with the origin at the top left.
/// </summary>
public sealed class Event
{
    public EventType type { get; set; }
    public EventType rawType { get; internal set; }
    public Vector2 mousePosition { get; set; }
    /// <summary>Mouse movement since the last event, or the wheel's steps (y positive: towards the user).</summary>
    public Vector2 delta { get; set; }
    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int button { get; set; }
    public KeyCode keyCode { get; set; }
    public char character { get; set; }
    public bool shift { get; set; }
    public bool control { get; set; }

    public bool isMouse => rawType is EventType.MouseDown or EventType.MouseUp or EventType.MouseDrag;
    public bool isKey => rawType is EventType.KeyDown or EventType.KeyUp;
    public bool isScrollWheel => rawType == EventType.ScrollWheel;

    /// <summary>Marks the event as handled: later controls see <see cref="EventType.Used"/>.</summary>
    public void Use()
    {
        if (type is EventType.Repaint or EventType.Layout) return;
        type = EventType.Used;
    }

    /// <summary>The event of the OnGUI call running now; null outside OnGUI.</summary>
    public static Event? current => GuiSystem.Current?.State.Event;

    public override string ToString() => $"Event:{type} at {mousePosition}";
}
