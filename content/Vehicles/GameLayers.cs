using Engine;
using Engine.Hosting;

namespace Content.Vehicles;

/// <summary>The game's named layers and which of them collide.</summary>
public static class GameLayers
{
    public const int Vehicle = 8;
    public const int Obstacle = 9;
    public const int NonCollision = 10;
    public const int DestroyObject = 11;
    public const int AIDetection = 12;
    /// <summary>A trailer's coupling trigger: only cars notice it.</summary>
    public const int TrailerConnector = 13;
    /// <summary>The police arrest volume on the player's car: it meets only cars, and the police spawner's sight ray passes it.</summary>
    public const int ArrestTrigger = 21;
    /// <summary>The traffic's sensors (the "Stop" boxes of red lights): seen by traffic cars' rays, touched by nothing.</summary>
    public const int TrafficSensor = 22;

    /// <summary>
    /// The layers of solid level geometry (ground, ramps, walls, props): what a car can hit that is not another car.
    /// The follow camera pulls itself in front of these; level pieces must be on one of them.
    /// </summary>
    public const int LevelSolids = (1 << 0) | (1 << Obstacle);

    public static void Install(EngineHost host)
    {
        host.MakeCurrent();
        LayerMask.SetLayerName(Vehicle, "Vehicle");
        LayerMask.SetLayerName(Obstacle, "Obstacle");
        LayerMask.SetLayerName(NonCollision, "NonCollision");
        LayerMask.SetLayerName(DestroyObject, "DestroyObject");
        LayerMask.SetLayerName(AIDetection, "AIDetection");
        LayerMask.SetLayerName(ArrestTrigger, "ArrestTrigger");
        LayerMask.SetLayerName(TrafficSensor, "TrafficSensor");
        LayerMask.SetLayerName(TrailerConnector, "TrailerConnector");
        // A car that goes on after a crash passes through other cars and wreck pieces, not through the world.
        Physics.IgnoreLayerCollision(NonCollision, Vehicle);
        Physics.IgnoreLayerCollision(NonCollision, NonCollision);
        Physics.IgnoreLayerCollision(NonCollision, DestroyObject);
        // The AI-detection boxes are sensors only.
        for (int i = 0; i < 32; i++) Physics.IgnoreLayerCollision(AIDetection, i);
        for (int i = 0; i < 32; i++) Physics.IgnoreLayerCollision(TrafficSensor, i);
        for (int i = 0; i < 32; i++) if (i != Vehicle) Physics.IgnoreLayerCollision(TrailerConnector, i);
        // The arrest volume reaches metres beyond the car and rides on its body: gates, pick-ups and other level
        // triggers would take it for the car itself.
        for (int i = 0; i < 32; i++)
            if (i != Vehicle && i != NonCollision) Physics.IgnoreLayerCollision(ArrestTrigger, i);
    }
}
