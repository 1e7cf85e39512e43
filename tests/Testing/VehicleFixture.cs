using Engine;
using Engine.Hosting;
using Tarvo;

namespace Testing;

/// <summary>
/// The kit's plain vehicle (<see cref="TestCars.Vehicle"/>) with a damage model, standing on flat asphalt in a
/// started scene (<see cref="TestCars.VehicleHost"/>): the base of the car health and wreck tests.
/// </summary>
public sealed class VehicleFixture : IDisposable
{
    public HostFixture Test { get; private set; } = null!;
    public HeadlessHost Host => Test.Host;
    public VehicleController Car { get; private set; } = null!;
    public VehicleDamageController Damage { get; private set; } = null!;

    /// <param name="tune">Sets up the damage model before <paramref name="edit"/> runs.</param>
    /// <param name="edit">Changes the vehicle inside the scene's build.</param>
    public static VehicleFixture Start(Action<VehicleDamageController>? tune = null, Action<VehicleController>? edit = null)
    {
        var f = new VehicleFixture();
        f.Test = TestCars.VehicleHost(_ =>
        {
            TestCars.FlatGround();
            f.Car = TestCars.Vehicle(new Vector3(0, 0.6f, 0));
            f.Damage = f.Car.gameObject.AddComponent<VehicleDamageController>();
            tune?.Invoke(f.Damage);
            edit?.Invoke(f.Car);
        });
        return f;
    }

    public void Dispose() => Test.Dispose();
}
