using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Feeds the devices Raylib polls beyond keys and mouse (the first gamepad, the system clipboard) into an
/// <see cref="InputState"/>. For the window host only, once a window is open: call <see cref="Attach"/> once and
/// <see cref="Poll"/> each frame after Raylib polled its events.
/// </summary>
public static class RaylibDevices
{
    // Raylib's buttons in the order of JoystickButton0.. (south face button first, like the usual layout).
    private static readonly GamepadButton[] Buttons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb, GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown,
        GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight, GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2,
    };

    /// <summary>Mirrors the input state's clipboard to the system clipboard.</summary>
    public static void Attach(InputState state)
    {
        state.ClipboardRead = () => Raylib.GetClipboardText_() ?? "";
        state.ClipboardWrite = text => Raylib.SetClipboardText(text ?? "");
    }

    /// <summary>Reads the first gamepad: axes (Y up) and buttons as <see cref="KeyCode.JoystickButton0"/>…</summary>
    public static void Poll(InputState state)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = connected;
        if (!connected)
        {
            for (int a = 0; a < 6; a++) state.SetGamepadAxis((GamepadAxis)a, 0);
            for (int i = 0; i < Buttons.Length; i++) if (state.GetKey(KeyCode.JoystickButton0 + i)) state.SetKey(KeyCode.JoystickButton0 + i, false);
            return;
        }
        state.GamepadName = Raylib.GetGamepadName_(0) ?? "Gamepad";
        state.SetGamepadAxis(GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        state.SetGamepadAxis(GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        state.SetGamepadAxis(GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        state.SetGamepadAxis(GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        // Triggers read -1 released .. 1 pressed; the game reads 0..1.
        state.SetGamepadAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1) * 0.5f);
        state.SetGamepadAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1) * 0.5f);
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = Raylib.IsGamepadButtonDown(0, Buttons[i]);
            var key = KeyCode.JoystickButton0 + i;
            if (down != state.GetKey(key)) state.SetKey(key, down);
        }
    }
}
