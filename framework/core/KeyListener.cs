/*
 * Polls a shared key list once per frame and passes each key that went down to the subscribers.
 * Static members edit the per-run state, and the agent reads it in Update. Subscribing creates the
 * agent and turns it on; removing the last handler or the last key turns it off, so each edit must
 * keep the enabled flag in step with both collections.
 */
using Engine;
using Kavra.SceneManagement;

namespace Kavra;

/// <summary>
/// Raises <see cref="OnKeyPressed"/> for each watched key pressed down this frame (Escape by default), except while a
/// scene change runs. The agent's per-frame work is on only while someone listens. Main thread only.
/// </summary>
public class KeyListener : AgentObject<KeyListener>
{
    private sealed class State
    {
        public SafeEvent<Action<KeyCode>>? on_key_pressed;
        public readonly LinkedList<KeyCode> keys_to_check = new([KeyCode.Escape]);
    }

    private static State S => RuntimeLocal<State>.Value;

    public static event Action<KeyCode> OnKeyPressed
    {
        add
        {
            CheckAgent();
            S.on_key_pressed += value;
            // Needed because OnAgentAwake disables an agent that wakes while no handler is stored,
            // and CheckAgent runs before the handler is added.
            if (agent) agent!.enabled = true;
        }
        remove
        {
            S.on_key_pressed -= value;
            if (!S.on_key_pressed && agent is not null && agent) agent.enabled = false;
        }
    }

    public static void AddKey(KeyCode key, Action<KeyCode>? on_pressed = null)
    {
        var s = S;
        if (s.keys_to_check.Count == 0 && agent is not null && agent && (on_pressed is not null || s.on_key_pressed))
            agent.enabled = true;
        if (!s.keys_to_check.Contains(key)) s.keys_to_check.AddLast(key);
        if (on_pressed is not null) OnKeyPressed += on_pressed;
    }

    public static void RemoveKey(KeyCode key)
    {
        var s = S;
        s.keys_to_check.Remove(key);
        if (s.keys_to_check.Count == 0 && agent is not null && agent) agent.enabled = false;
    }

    protected override void OnAgentAwake()
    {
        if (!S.on_key_pressed) enabled = false;
    }

    protected override void Update()
    {
        if (SceneLoaderBase.IsLoadingLevel()) return;
        var s = S;
        var node = s.keys_to_check.First;
        while (node is not null)
        {
            // Read before the handlers run: one may call RemoveKey for this key, and a node taken
            // out of a LinkedList loses its Next.
            var next = node.Next;
            var key = node.Value;
            if (Input.GetKeyDown(key) && s.on_key_pressed) s.on_key_pressed!.Invoke(key);
            node = next;
        }
    }
}
