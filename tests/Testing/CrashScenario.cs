using Content.Cars;
using Engine;
using Tarvo;

namespace Testing;

/// <summary>
/// A fixed run on the test track: a shipped car, driven by a script, crashes into the crash wall, backs out and
/// drives circles until the end. <see cref="PoseHash"/> digests where everything ended up, so two runs compare by
/// one line of text.
/// </summary>
public static class CrashScenario
{
    /// <summary>
    /// The driving script, in game seconds: throttle into the wall 25 m ahead, reverse out,
    /// then circles on full lock at part throttle for as long as the run lasts.
    /// </summary>
    public static readonly ScriptedDriver.Leg[] Script =
    [
        new(5f, Throttle: 1f),
        new(3f, Brake: 1f, Steer: -0.4f),
        new(1f, Brake: 1f),
        new(1000f, Throttle: 0.6f, Steer: 1f),
    ];

    /// <summary>
    /// Runs the scenario for <paramref name="steps"/> physics steps: the pose hash after each step of
    /// <paramref name="at"/>, and the car's body health at the end (below 1 once it has crashed).
    /// </summary>
    public static (List<string> hashes, float bodyHealth) Run(int steps, params int[] at)
    {
        using var crash = new CrashFixture(gap: 25f);
        var car = (CarController)crash.Car;
        var driver = car.gameObject.AddComponent<ScriptedDriver>();
        car.CarControl = driver;
        driver.Play(Script);
        var hashes = new List<string>();
        for (int i = 1; i <= steps; i++)
        {
            crash.Host.Step(HostSteps.PhysicsStep);
            if (at.Contains(i)) hashes.Add(PoseHash());
        }
        return (hashes, crash.Damage.BodyHealth);
    }

    /// <summary>
    /// A 64-bit FNV-1a digest, in hex, of the exact bits of every rigidbody's position, rotation and velocity and of
    /// every vertex of every dented car mesh, in scene order.
    /// </summary>
    public static string PoseHash()
    {
        ulong h = 14695981039346656037UL;
        void Add(float f)
        {
            uint bits = BitConverter.SingleToUInt32Bits(f);
            for (int b = 0; b < 4; b++) { h ^= (bits >> (8 * b)) & 0xFF; h *= 1099511628211UL; }
        }
        void AddV(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
        {
            AddV(rb.position);
            var q = rb.rotation;
            Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
            AddV(rb.velocity);
        }
        foreach (var damage in EngineObject.FindObjectsOfType<VehicleDamageController>())
            foreach (var mesh in damage.DamageableMeshes)
                foreach (var v in mesh.Verts) AddV(v);
        return h.ToString("x16");
    }
}
