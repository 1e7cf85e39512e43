using Engine;

namespace Kavra;

/// <summary>
/// Reports turns of the screen between landscape and portrait. It works only where the screen may turn by itself
/// to both a landscape and a portrait orientation; elsewhere subscribing does nothing. Main thread only.
/// </summary>
public class OrientationMonitor : AgentObject<OrientationMonitor>
{
    private sealed class State { public SafeEvent<Action>? changed; }

    private static State S => RuntimeLocal<State>.Value;

    private bool landscape;

    public static event Action OnOrientationChanged
    {
        add
        {
            bool mayLandscape = Screen.autorotateToLandscapeLeft || Screen.autorotateToLandscapeRight;
            bool mayPortrait = Screen.autorotateToPortrait || Screen.autorotateToPortraitUpsideDown;
            if (!mayLandscape || !mayPortrait) return;
            CheckAgent();
            agent!.enabled = true;
            S.changed += value;
        }
        remove
        {
            S.changed -= value;
            if (!S.changed && agent is not null && agent) agent.enabled = false;
        }
    }

    public static bool IsLandscape()
    {
        CheckAgent();
        return agent!.landscape;
    }

    private static bool IsLandscapeNow() => Screen.orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    protected override void OnAgentAwake()
    {
        landscape = IsLandscapeNow();
        if (!S.changed) enabled = false;
    }

    protected override void Update()
    {
        if (!S.changed) return;
        if (IsLandscapeNow() == landscape) return;
        landscape = !landscape;
        S.changed!.Invoke();
    }
}
