using Content.Cars;

using Engine.Hosting;

namespace Content;

/// <summary>Installs what the game ships with into a host: scenes in build order, templates, resources and start-up code.</summary>
public static class GameContent
{
    public static void Install(EngineHost host)
    {
        host.MakeCurrent();
        Vehicles.VehicleContent.Register(host);
        SceneList.Register(host);
        CarModels.Register(host);
    }
}
