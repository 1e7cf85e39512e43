namespace Engine.Net;

/// <summary>
/// Joins network connections to the frame loop: each frame, before any game code runs, every attached client and
/// server is polled on the main thread, so what arrived reaches game code there and only there. Connections still
/// attached when the game ends are closed.
/// </summary>
public sealed class NetworkSystem : IEngineSystem
{
    private readonly List<Action> polls = new();
    private readonly List<IDisposable> owned = new();

    /// <summary>Polls run before every other system's frame start.</summary>
    public int Order => -1000;

    /// <summary>The network system of the running game.</summary>
    public static NetworkSystem Current => EngineRuntime.Require().GetSystem<NetworkSystem>();

    public void Attach(NetClient client) => Add(client.Poll, client);
    public void Attach(NetServer server) => Add(server.Poll, server);

    /// <summary>Stops polling <paramref name="connection"/> (it stays open).</summary>
    public void Detach(IDisposable connection)
    {
        int i = owned.IndexOf(connection);
        if (i < 0) return;
        owned.RemoveAt(i);
        polls.RemoveAt(i);
    }

    private void Add(Action poll, IDisposable connection)
    {
        if (owned.Contains(connection)) return;
        owned.Add(connection);
        polls.Add(poll);
    }

    public void BeginFrame()
    {
        foreach (var poll in polls.ToArray())
        {
            try { poll(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    public void Shutdown()
    {
        foreach (var c in owned.ToArray())
        {
            try { c.Dispose(); } catch (Exception ex) { Debug.LogException(ex); }
        }
        owned.Clear();
        polls.Clear();
    }
}
