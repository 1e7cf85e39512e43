using Content.Cars;
using Engine;
using Tarvo;

namespace Content.Vehicles;

/// <summary>Gives a car template a tow bar with its hitch point behind the rear bumper, and lets it notice trailer couplings.</summary>
public static class TowHitch
{
    /// <summary>Height of the hitch ball above the ground: the trailer's coupling head sits there.</summary>
    public const float Height = 0.5f;

    public static void Fit(CarController car)
    {
        var info = car.GetComponent<CarModelInfo>();
        var main = info?.MainCollider;
        if (info is null || main?.Marker is null) return;
        float rear = main.Marker.localPosition.Z - main.Size.Z * 0.5f;
        var dark = new Material(new Color(0.08f, 0.08f, 0.09f)) { name = "Tow Bar", metallic = 0.6f, smoothness = 0.5f };
        var mesh = new MeshData(1);
        mesh.AddBox(0, new Vector3(0f, Height - 0.06f, rear - 0.05f), new Vector3(0.08f, 0.07f, 0.2f));
        mesh.AddBox(0, new Vector3(0f, Height - 0.01f, rear - 0.14f), new Vector3(0.06f, 0.06f, 0.06f));
        VehicleParts.Shape(car.transform, "TowBar", Vector3.Zero, mesh, dark);
        car.TrailerConnectorPosition = VehicleParts.Child(car.transform, "TrailerConnectorPosition", new Vector3(0f, Height, rear - 0.14f)).transform;
        car.TrailerConnectorMask = new LayerMask { value = 1 << Math.Max(0, LayerMask.NameToLayer("TrailerConnector")) };
    }
}
