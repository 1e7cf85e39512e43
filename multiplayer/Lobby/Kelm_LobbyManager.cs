using Engine;

namespace Tarvo;

/// <summary>The lobby panel: nickname, region, the open rooms and the button that makes one.</summary>
public class Kelm_LobbyManager : Component
{
    public int MaxPlayersInRoom = 20;
}
