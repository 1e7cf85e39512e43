using Engine;
using Engine.Hosting;
using Infrastructure.StaticData;
using Tarvo;

namespace Testing;

/// <summary>
/// One drivable car of a catalogue type, from its shipped drive configuration, on the kit's asphalt in the headless
/// "PrototypeScene" (<see cref="TestCars.Host"/>), with a <see cref="ScriptedDriver"/> at its controls.
/// </summary>
public sealed class CarFixture : IDisposable
{
    public HostFixture Test { get; private set; } = null!;
    public HeadlessHost Host => Test.Host;
    public CarController Car { get; private set; } = null!;
    public ScriptedDriver Driver { get; private set; } = null!;
    public CarConfig Config { get; private set; } = null!;

    /// <param name="edit">Changes the configuration before the car takes it.</param>
    /// <param name="roadLength">Length of the road along +Z, m; 0 for none (the car then hangs in the air without gravity).</param>
    /// <param name="before">Runs on the car once it is configured and switched on, inside the scene's build.</param>
    /// <param name="scene">Adds to the scene once the car is in it.</param>
    /// <param name="settle">Lets the car settle on its springs (1 s) before the test goes on.</param>
    public static CarFixture Start(CarType type = CarType.ModernSedan, string kind = "Stock", Action<CarConfig>? edit = null,
        float roadLength = 400f, bool engineOn = true, Action<CarController>? before = null, Action? scene = null, bool settle = false)
    {
        var f = new CarFixture();
        f.Test = TestCars.Host(_ =>
        {
            if (roadLength > 0f) TestCars.Road(400f, roadLength);
            f.Config = TestCars.Config(type, kind);
            edit?.Invoke(f.Config);
            (f.Car, f.Driver) = TestCars.Car(roadLength > 0f ? Vector3.Zero : new Vector3(0, 50f, 0), f.Config, engineOn: engineOn);
            before?.Invoke(f.Car);
            scene?.Invoke();
        });
        if (roadLength <= 0f) f.Car.RB.useGravity = false;
        if (settle) f.Settle();
        return f;
    }

    /// <summary>Lets the car settle on its springs with the pedals released (50 physics steps).</summary>
    public void Settle() => DynoRun.Settle(Host);

    /// <summary>Runs physics steps while the game time counted in steps of 0.02 s stays below <paramref name="seconds"/>, calling <paramref name="eachStep"/> after each.</summary>
    public void Run(float seconds, Action? eachStep = null)
    {
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            Host.Step(0.02);
            eachStep?.Invoke();
        }
    }

    public void Dispose() => Test.Dispose();
}
