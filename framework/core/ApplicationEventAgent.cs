using Engine;

namespace Kavra;

/// <summary>
/// The application's pause, focus and quit as static events. Subscribing creates the agent; quitting saves the
/// key-value store after the quit handlers ran. Main thread only.
/// </summary>
public class ApplicationEventAgent : AgentObject<ApplicationEventAgent>
{
    private sealed class State
    {
        public SafeEvent<Action<bool>>? applicationPause;
        public SafeEvent<Action<bool>>? applicationFocus;
        public SafeEvent<Action>? applicationQuit;
    }

    private static State S => RuntimeLocal<State>.Value;

    public static event Action<bool> OnPause
    {
        add { CheckAgent(); S.applicationPause += value; }
        remove => S.applicationPause -= value;
    }

    public static event Action<bool> OnFocus
    {
        add { CheckAgent(); S.applicationFocus += value; }
        remove => S.applicationFocus -= value;
    }

    public static event Action OnQuit
    {
        add { CheckAgent(); S.applicationQuit += value; }
        remove => S.applicationQuit -= value;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (S.applicationPause) S.applicationPause!.Invoke(paused);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (S.applicationFocus) S.applicationFocus!.Invoke(focused);
    }

    protected override void OnApplicationQuit()
    {
        if (S.applicationQuit) S.applicationQuit!.Invoke();
        KeyValueStore.Save();
    }
}
