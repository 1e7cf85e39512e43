using Content.Cars;
using Engine;
using Content;
using Engine.Hosting;
using Tarvo;

namespace Testing;

/// <summary>A car on the test track in front of the crash wall, and a way to drive it into the wall.</summary>
public sealed class CrashFixture : IDisposable
{
    /// <summary>The crash wall's near face (the wall stands at z 60, 1.5 m thick, 20 m wide around x 30).</summary>
    public const float WallFaceZ = 59.25f;

    private readonly HostFixture test;
    public HeadlessHost Host => test.Host;
    public readonly VehicleController Car;
    public readonly VehicleDamageController Damage;
    public readonly List<(string name, Vector3[] verts)> Before = new();
    public readonly bool Reverse;

    public CrashFixture(string type = "CityHatch", float gap = 6f, Action<VehicleDamageController>? tune = null, bool reverse = false)
    {
        Reverse = reverse;
        test = HostFixture.WithContent();
        Host.Start(PrototypeScene.Name);
        var template = Resources.Load<GameObject>(CarModels.TemplatePath(type))!;
        var info = template.GetComponent<CarModelInfo>()!;
        var go = EngineObject.Instantiate(template, new Vector3(30f, 0.15f, WallFaceZ - gap - info.Length * 0.5f), reverse ? Mathf.Euler(0, 180, 0) : Quaternion.Identity);
        Car = go.GetComponent<VehicleController>()!;
        Damage = go.GetComponent<VehicleDamageController>()!;
        tune?.Invoke(Damage);
        Host.RunFor(TimeSpan.FromSeconds(1));
        foreach (var rec in Damage.DamageableMeshes) Before.Add((rec.Transform!.name, (Vector3[])rec.Verts.Clone()));
    }

    /// <summary>Drives the car at <paramref name="kmh"/> into the wall (speed held until the first touch) and lets it settle.</summary>
    public void Crash(float kmh, float settleSeconds = 1.5f)
    {
        float v = kmh / 3.6f;
        bool touched = false;
        Car.CollisionAction += (_, c) => { if (c.gameObject?.name == "CrashWall") touched = true; };
        for (int i = 0; i < 400 && !touched; i++)
        {
            var rb = Car.RB;
            // Held level and straight on the run-up, so the nose meets the wall the same way every time.
            rb.velocity = Vector3.UnitZ * v;
            rb.angularVelocity = Vector3.Zero;
            rb.rotation = Reverse ? Mathf.Euler(0, 180, 0) : Quaternion.Identity;
            Host.Step(0.02f);
        }
        if (!touched) throw new InvalidOperationException("the car never reached the wall");
        Host.RunFor(TimeSpan.FromSeconds(settleSeconds));
    }

    /// <summary>Puts the car back <paramref name="gap"/> metres before the wall, straight and at rest, for another run.</summary>
    public void BackUp(float gap = 6f)
    {
        var rb = Car.RB;
        rb.position = new Vector3(30f, rb.position.Y + 0.05f, WallFaceZ - gap - Car.GetComponent<Content.Cars.CarModelInfo>()!.Length * 0.5f);
        rb.rotation = Reverse ? Mathf.Euler(0, 180, 0) : Quaternion.Identity;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        Host.RunFor(TimeSpan.FromSeconds(1));
    }

    public DamageMeshData Record(string name) => Damage.DamageableMeshes.First(r => r.Transform!.name == name);

    public Vector3[] InitialOf(string name) => Before.First(b => b.name == name).verts;

    public void Dispose() => test.Dispose();
}
