using Engine;
using Engine.Hosting;
using Tarvo;

namespace Testing;

/// <summary>
/// A floating test body for the damage model: two flat plates of 1 m grid (front at z +1, back at z −1, so the
/// damage centre is the origin), no gravity, no noise or bending, a straight 1 − x falloff.
/// </summary>
public sealed class DamagePlates : IDisposable
{
    public readonly HostFixture Test;
    public HeadlessHost Host => Test.Host;
    public GameObject Car = null!;
    public VehicleDamageController Damage = null!;
    public Rigidbody Body = null!;
    public Transform Front = null!, Back = null!;

    public DamagePlates(Action<DamagePlates>? build = null, Action<VehicleDamageController>? tune = null, float mass = 1000f)
    {
        Test = new HostFixture(label: "damage").Scene("Damage", _ =>
        {
            Car = new GameObject("Car");
            Body = Car.AddComponent<Rigidbody>();
            Body.mass = mass;
            Body.useGravity = false;
            Body.isKinematic = false;
            Car.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
            Front = Plate("Front", 1f);
            Back = Plate("Back", -1f);
            Damage = Car.AddComponent<VehicleDamageController>();
            Damage.UseNoise = false;
            Damage.UseBendDistortion = false;
            Damage.DamageDistanceCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            tune?.Invoke(Damage);
            build?.Invoke(this);
        });
        Test.Host.Resources.RegisterAsset("Settings", () => new Settings());
        Test.Host.Start("Damage");
        Host.RunFrames(2);
    }

    /// <summary>A 5 × 5 grid of 1 m cells in the XY plane, as a child at z = <paramref name="z"/>.</summary>
    private Transform Plate(string name, float z)
    {
        var go = new GameObject(name);
        go.transform.SetParent(Car.transform, false);
        go.transform.localPosition = new Vector3(0, 0, z);
        var verts = new List<Vector3>();
        for (int y = -2; y <= 2; y++)
            for (int x = -2; x <= 2; x++) verts.Add(new Vector3(x, y, 0));
        var tris = new List<int>();
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                int i = y * 5 + x;
                tris.AddRange([i, i + 5, i + 1, i + 1, i + 5, i + 6]);
            }
        var mesh = new Mesh { vertices = verts.ToArray(), triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
        return go.transform;
    }

    public T Part<T>(string name, Vector3 localPos, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? Car.transform, false);
        go.transform.localPosition = localPos;
        return go.AddComponent<T>();
    }

    /// <summary>The front plate's centre vertex (index 12) in the plate's own space.</summary>
    public DamageMeshData FrontRecord => Damage.DamageableMeshes.First(r => r.Transform == Front);

    /// <summary>A head-on hit at the front plate's centre, pointing into the car.</summary>
    public static DamageData HeadOn(float force, float massFactor = 1f)
        => new(new Vector3(0, 0, 1), new Vector3(0, 0, -force), new Vector3(0, 0, -1), massFactor);

    public void Dispose() => Test.Dispose();
}
