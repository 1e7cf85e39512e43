using Engine;

namespace Tarvo;

/// <summary>The room panel: the cars offered in the room, the scenes the master client may pick and the spawn points.</summary>
public class Kelm_RoomManager : Component
{
    /// <summary>Car templates offered in the room; a car is named by its template's object name.</summary>
    public List<CarController> AvailableCars = new();
    public string SpawnPositionTag = "Respawn";
    public GameObject?[] SpawnPositions = [];

    /// <summary>The first offered car template named exactly <paramref name="name"/>, or null.</summary>
    public CarController? FindCar(string name)
    {
        foreach (var car in AvailableCars)
            if (car is not null && car && car.gameObject.name == name) return car;
        return null;
    }

    /// <summary>
    /// The spawn point of a player: the slot is the player's actor number, which stays the same while the player is
    /// in the room, taken modulo the number of points so any room size finds one.
    /// </summary>
    public static int SpawnSlot(int actorNumber, int pointCount) => pointCount <= 0 ? -1 : (int)((uint)Math.Max(0, actorNumber - 1) % (uint)pointCount);
}
