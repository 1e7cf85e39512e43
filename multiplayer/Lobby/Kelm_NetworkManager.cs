using System.Runtime.CompilerServices;
using Engine;

namespace Tarvo;

/// <summary>
/// The persistent multiplayer object: it holds the lobby and room panels and outlives scene loads, so the players'
/// network objects hang under it while the room switches scenes.
/// </summary>
public class Kelm_NetworkManager : Component
{
    public bool IsDontDestroyOnLoad = true;
    public Kelm_LobbyManager? LobbyManager;
    public Kelm_RoomManager? RoomManager;

    // One per running game, so several games in one process (tests) each keep their own.
    private static readonly ConditionalWeakTable<EngineRuntime, StrongBox<Kelm_NetworkManager?>> singletons = new();

    /// <summary>The live network manager of the running game; a destroyed one counts as missing.</summary>
    public static Kelm_NetworkManager? Singleton
    {
        get => EngineRuntime.Current is { } rt && singletons.TryGetValue(rt, out var box) && box.Value is { } m && m ? m : null;
        set { if (EngineRuntime.Current is { } rt) singletons.GetOrCreateValue(rt).Value = value; }
    }

    protected override void Awake()
    {
        if (Singleton is { } existing && existing && existing != this)
        {
            if (existing.IsDontDestroyOnLoad)
            {
                Destroy(gameObject);
                return;
            }
            Destroy(existing.gameObject);
        }
        if (IsDontDestroyOnLoad) DontDestroyOnLoad(gameObject);
        Singleton = this;
    }

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }
}
