namespace Engine;

/// <summary>Keyboard and pointer input of the current frame.</summary>
public static partial class Input
{
    private static InputState S => EngineRuntime.Require().Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKey => S.AnyKey;
    public static bool anyKeyDown => S.AnyKeyDown;
    public static string inputString => S.InputString;

    /// <summary>Pointer position in screen pixels (origin bottom left), z is 0.</summary>
    public static Vector3 mousePosition => new(S.MousePosition, 0);
    public static Vector2 mouseScrollDelta => S.ScrollDelta;
    public static bool GetMouseButton(int button) => S.GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => S.GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => S.GetKeyUp(KeyCode.Mouse0 + button);
}
