using Engine;
using Engine.UI;

namespace Tarvo;

/// <summary>One row of the room's player list: a nickname and the car the player drives.</summary>
public class PlayerItem_UI : Component
{
    public TextLabel? PlayerName;
    public TextLabel? PlayerCar;

    public void Init(string playerName, string playerCar)
    {
        // Labels read rich text: names from other players are cleaned and capped first.
        if (PlayerName is not null) PlayerName.text = NetText.Clean(playerName, RoomLimits.NickNameChars);
        if (PlayerCar is not null) PlayerCar.text = NetText.Clean(playerCar, RoomLimits.TextChars);
    }
}
