namespace Engine;

public enum FocusType { Passive, Keyboard }

/// <summary>Control ids, the pressed control and the system clipboard of the debug GUI.</summary>
public static class GUIUtility
{
    private static GuiState S => GuiSystem.Current?.State ?? throw new InvalidOperationException("The debug GUI is used only inside OnGUI.");

    /// <summary>The next control id of this pass (ids are stable while controls are made in the same order).</summary>
    public static int GetControlID(FocusType focus) => ++S.NextId;

    /// <summary>The control holding the mouse since its press (0: none).</summary>
    public static int hotControl { get => S.HotControl; set => S.HotControl = value; }

    /// <summary>The system clipboard (the window's; headless, a text of the run).</summary>
    public static string systemCopyBuffer
    {
        get => EngineRuntime.Require().Input.Clipboard;
        set => EngineRuntime.Require().Input.Clipboard = value ?? "";
    }
}
