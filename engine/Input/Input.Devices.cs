/*
 * Answers touch, mouse, axis, gamepad and clipboard queries from the InputState of the current
 * EngineRuntime, looked up again through S on each access. That state rebuilds its touch list,
 * mouse delta and virtual axes as a frame begins, so they describe the frame and not the moment of
 * the call. simulateMouseWithTouches is a static held here, so it does not change with the
 * runtime.
 */
namespace Engine;

public static partial class Input
{
    public static int touchCount => S.Touches.Count;
    /// <summary>
    /// Touches are ordered by finger id, so an index can shift once a lower finger leaves; follow a
    /// finger across frames by fingerId.
    /// </summary>
    public static Touch GetTouch(int index)
    {
        var t = S.Touches;
        if (index < 0 || index >= t.Count) throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist ({t.Count} touches).");
        return t[index];
    }
    /// <summary>
    /// Copies the list on each call; in a loop, prefer touchCount with GetTouch.
    /// </summary>
    public static Touch[] touches => S.Touches.ToArray();
    public static bool touchSupported => true;
    public static bool mousePresent => S.MousePresent;
    public static bool multiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }
    public static bool simulateMouseWithTouches { get; set; } = true;

    /// <summary>The (emulated) accelerometer: gravity in device space, in g.</summary>
    public static Vector3 acceleration => S.Acceleration;
    /// <summary>Whether the arrow and A/D keys tilt the emulated accelerometer (see <see cref="InputState.EmulateTiltWithKeys"/>).</summary>
    public static bool emulateTiltWithKeys { get => S.EmulateTiltWithKeys; set => S.EmulateTiltWithKeys = value; }
    public static DeviceOrientation deviceOrientation => DeviceOrientation.LandscapeLeft;

    public static Vector2 mousePositionDelta => S.MouseDelta;

    public static float GetAxis(string axisName) => S.GetAxis(axisName);
    public static float GetAxisRaw(string axisName)
    {
        float v = S.GetAxis(axisName);
        // Snaps the two movement axes to -1, 0 or 1: a stick at 0.5 gives 1, at -0.1 gives 0.
        // Other axes pass through unchanged.
        return axisName is "Horizontal" or "Vertical" ? MathF.Sign(v) * (MathF.Abs(v) > 0.19f ? 1 : 0) : v;
    }

    public static float GetGamepadAxis(GamepadAxis axis) => S.GetGamepadAxis(axis);
    public static bool GetJoystickButton(int button) => S.GetKey(KeyCode.JoystickButton0 + button);
    public static bool GetJoystickButtonDown(int button) => S.GetKeyDown(KeyCode.JoystickButton0 + button);
    public static bool GetJoystickButtonUp(int button) => S.GetKeyUp(KeyCode.JoystickButton0 + button);
    public static string[] GetJoystickNames() => S.GamepadConnected ? new[] { S.GamepadName } : Array.Empty<string>();

    /// <summary>The text of the system clipboard.</summary>
    public static string clipboard { get => S.Clipboard; set => S.Clipboard = value; }
}
