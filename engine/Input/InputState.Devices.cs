namespace Engine;

/// <summary>
/// Touches (emulated on the desktop: tests and the touch-emulation option put fingers down), the accelerometer
/// (emulated: a tilt set by the host or a test), gamepad axes and buttons, the clipboard, per-frame mouse deltas
/// and the virtual axes "Horizontal", "Vertical", "Mouse X", "Mouse Y".
/// </summary>
public sealed partial class InputState
{
    private sealed class Finger
    {
        public int id;
        public Vector2 position, lastPosition, startPosition;
        public bool began, ended, canceled;
        public int taps = 1;
    }

    private readonly Dictionary<int, Finger> fingers = new();
    private readonly List<Touch> touchesThisFrame = new();
    private readonly Dictionary<int, Vector2> pendingFingerMoves = new();
    private readonly List<(int id, Vector2 pos, bool down, bool cancel)> pendingFingers = new();
    private readonly float[] gamepadAxes = new float[6];
    private readonly Dictionary<int, float> virtualAxes = new();
    private Vector2 lastMouse;
    private bool mouseSeen;
    private int nextFinger = 1;

    /// <summary>Movement of the mouse since the previous frame, in pixels.</summary>
    public Vector2 MouseDelta;
    /// <summary>Gravity in device space, in g (x right, y up, z out of the screen); lying flat: (0, 0, -1).</summary>
    public Vector3 Acceleration = new(0, 0, -1);
    public bool GamepadConnected;
    public string GamepadName = "";
    /// <summary>The system clipboard; the window host mirrors it, headless it is a plain string.</summary>
    public Func<string>? ClipboardRead;
    public Action<string>? ClipboardWrite;
    private string clipboard = "";
    /// <summary>A mouse is present (the desktop); touches are emulated only.</summary>
    public bool MousePresent = true;
    public bool MultiTouchEnabled = true;
    /// <summary>
    /// The left mouse button acts as a finger (and the UI then routes that finger instead of the mouse), so a
    /// phone-style touch HUD can be played with the mouse on the desktop.
    /// </summary>
    public bool EmulateTouchesWithMouse;
    private int mouseFinger;

    /// <summary>
    /// The arrow and A/D keys tilt the emulated device sideways (for a tilt-steered HUD played on a desktop):
    /// held, the sideways tilt moves toward ±<see cref="KeyTilt"/> g at <see cref="KeyTiltRate"/> g per second,
    /// released, back to level. While no tilt key is held and the tilt is level, <see cref="Acceleration"/> is
    /// left as the host or a test set it.
    /// </summary>
    public bool EmulateTiltWithKeys;
    public const float KeyTilt = 0.5f, KeyTiltRate = 2f, KeyTiltReturnRate = 3f;
    private float keyTilt;

    /// <summary>The seconds of this frame (for touch delta times).</summary>
    internal float FrameTime;

    public string Clipboard
    {
        get => ClipboardRead is { } r ? SafeRead(r) : clipboard;
        set { clipboard = value ?? ""; ClipboardWrite?.Invoke(clipboard); }
    }

    private string SafeRead(Func<string> r)
    {
        try { return r() ?? ""; }
        catch (Exception) { return clipboard; }
    }

    public IReadOnlyList<Touch> Touches => touchesThisFrame;

    /// <summary>Puts a finger down at a screen point (origin bottom left); returns its id (1, 2, …).</summary>
    public int TouchDown(Vector2 position)
    {
        lock (gate)
        {
            int id = nextFinger++;
            pendingFingers.Add((id, position, true, false));
            return id;
        }
    }

    public void TouchMove(int id, Vector2 position) { lock (gate) pendingFingerMoves[id] = position; }
    public void TouchUp(int id) { lock (gate) pendingFingers.Add((id, default, false, false)); }
    public void TouchCancel(int id) { lock (gate) pendingFingers.Add((id, default, false, true)); }

    public void SetGamepadAxis(GamepadAxis axis, float value) => gamepadAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    public float GetGamepadAxis(GamepadAxis axis) => gamepadAxes[(int)axis];

    partial void BeginFrameExtra()
    {
        if (!mouseSeen) { lastMouse = MousePosition; mouseSeen = true; }
        MouseDelta = MousePosition - lastMouse;
        lastMouse = MousePosition;

        // Fingers that ended last frame leave now.
        // Most frames have no finger at all: the queries below are not worth making then.
        if (fingers.Count > 0)
            foreach (var f in fingers.Values.Where(f => f.ended || f.canceled).ToList()) fingers.Remove(f.id);
        foreach (var f in fingers.Values) { f.began = false; f.lastPosition = f.position; }
        lock (gate)
        {
            foreach (var (id, pos, down, cancel) in pendingFingers)
            {
                if (down) fingers[id] = new Finger { id = id, position = pos, lastPosition = pos, startPosition = pos, began = true };
                else if (fingers.TryGetValue(id, out var f)) { if (cancel) f.canceled = true; else f.ended = true; }
            }
            pendingFingers.Clear();
            foreach (var (id, pos) in pendingFingerMoves)
                if (fingers.TryGetValue(id, out var f)) f.position = pos;
            pendingFingerMoves.Clear();
        }
        if (EmulateTouchesWithMouse)
        {
            if (mouseFinger == 0 && GetKeyDown(KeyCode.Mouse0))
            {
                mouseFinger = nextFinger++;
                fingers[mouseFinger] = new Finger { id = mouseFinger, position = MousePosition, lastPosition = MousePosition, startPosition = MousePosition, began = true };
            }
            else if (mouseFinger != 0 && fingers.TryGetValue(mouseFinger, out var mf))
            {
                mf.position = MousePosition;
                if (!GetKey(KeyCode.Mouse0)) { mf.ended = true; mouseFinger = 0; }
            }
            else mouseFinger = 0;
        }
        if (EmulateTiltWithKeys) TiltWithKeys();
        else keyTilt = 0f;
        touchesThisFrame.Clear();
        if (fingers.Count > 0)
        {
            foreach (var f in fingers.Values.OrderBy(f => f.id))
            {
                var phase = f.began ? TouchPhase.Began : f.canceled ? TouchPhase.Canceled : f.ended ? TouchPhase.Ended
                    : f.position != f.lastPosition ? TouchPhase.Moved : TouchPhase.Stationary;
                touchesThisFrame.Add(new Touch
                {
                    fingerId = f.id, phase = phase, position = f.position, rawPosition = f.startPosition,
                    deltaPosition = f.began ? Vector2.Zero : f.position - f.lastPosition, deltaTime = FrameTime, tapCount = f.taps, pressure = 1,
                });
            }
        }
        UpdateVirtualAxes();
    }

    private void TiltWithKeys()
    {
        float target = ((GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D)) ? KeyTilt : 0f) - ((GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A)) ? KeyTilt : 0f);
        if (target == 0f && keyTilt == 0f) return;
        float rate = target == 0f || MathF.Sign(target) != MathF.Sign(keyTilt) && keyTilt != 0f ? KeyTiltReturnRate : KeyTiltRate;
        keyTilt = Mathf.MoveTowards(keyTilt, target, rate * MathF.Max(FrameTime, 0f));
        Acceleration = new Vector3(keyTilt, Acceleration.Y, Acceleration.Z);
    }

    private void UpdateVirtualAxes()
    {
        float h = 0, v = 0;
        if (GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D)) h += 1;
        if (GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A)) h -= 1;
        if (GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W)) v += 1;
        if (GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S)) v -= 1;
        float gx = gamepadAxes[(int)GamepadAxis.LeftX], gy = gamepadAxes[(int)GamepadAxis.LeftY];
        if (MathF.Abs(gx) > 0.19f) h = MathF.Abs(gx) > MathF.Abs(h) ? gx : h;
        if (MathF.Abs(gy) > 0.19f) v = MathF.Abs(gy) > MathF.Abs(v) ? gy : v;
        virtualAxes[0] = Math.Clamp(h, -1, 1);
        virtualAxes[1] = Math.Clamp(v, -1, 1);
    }

    /// <summary>A virtual axis by name: "Horizontal", "Vertical" (keys, arrows, left stick), "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => virtualAxes.GetValueOrDefault(0),
        "Vertical" => virtualAxes.GetValueOrDefault(1),
        "Mouse X" => MouseDelta.X * 0.1f,
        "Mouse Y" => MouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => ScrollDelta.Y * 0.1f,
        _ => UnknownAxis(name),
    };

    private readonly HashSet<string> unknownAxes = new();

    private float UnknownAxis(string name)
    {
        if (unknownAxes.Add(name ?? "")) Debug.LogError($"Input axis '{name}' is not set up; it reads 0.");
        return 0;
    }
}
