/*
 * Checks health arithmetic, change events, movement and the centre point of damageable parts. Each
 * test starts an empty scene, adds a component to a bare GameObject and calls it directly, without
 * stepping the host. The health test also collects each reported change in a list, so that the
 * sign, the size and the number of events can be compared with Health.
 */
using Engine;
using Tarvo;

namespace Game.Tests.Vehicle;

public class DamageableObjectTests
{
    private static HostFixture Start()
    {
        var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        return t;
    }

    [Fact]
    public void Hits_clamp_kill_once_and_restores_bring_parts_back()
    {
        using var t = Start();
        var part = new GameObject("engine").AddComponent<DamageableObject>();
        part.MaxDamage = 50;
        var changes = new List<float>();
        int deaths = 0;
        part.OnChangeHealthAction += changes.Add;
        part.OnDeathAction += () => deaths++;
        Assert.True(part.IsInited);
        Assert.Equal(100, part.InitHealth);

        part.SetDamage(0);
        Assert.Equal(100, part.Health);
        // Negative zero equals zero, so the sign needs its own check; it shows that the event
        // carries the negated damage.
        Assert.True(changes[0] == 0f && float.IsNegative(changes[0])); // −0
        part.SetDamage(80); // clamped to 50
        Assert.Equal(50, part.Health);
        Assert.Equal(0.5f, part.HealthPercent);
        part.SetDamage(30);
        part.SetDamage(-10); // negative damage is clamped to 0
        Assert.Equal(20, part.Health);

        // A restore gives back a share of the missing health: 80 is missing at 20, half of that is
        // 40, and the result is 60.
        part.RestoreObject(0.5f);
        Assert.Equal(60, part.Health);
        Assert.Equal(40f, changes[^1]);

        part.Kill();
        Assert.True(part.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(-60f, changes[^1]);
        // After death neither damage nor a second Kill may raise an event, so the count must stay
        // at this value.
        int n = changes.Count;
        part.SetDamage(10);
        part.Kill();
        Assert.Equal(n, changes.Count);
        Assert.Equal(1, deaths);

        part.RestoreObject(1f);
        Assert.Equal(100, part.Health);
        n = changes.Count;
        part.RestoreObject(1f); // full: nothing, no event
        Assert.Equal(n, changes.Count);
    }

    [Fact]
    public void Moveable_parts_move_and_return_to_their_initial_place()
    {
        using var t = Start();
        var go = new GameObject("wheel");
        go.transform.localPosition = new Vector3(1, 0, 2);
        var part = go.AddComponent<MoveableDO>();
        part.MoveObject(new Vector3(0, -0.1f, 0.2f));
        Assert.Equal(new Vector3(1, -0.1f, 2.2f), go.transform.localPosition);
        part.SetDamage(10);
        // Even a 1% restore puts the part back completely. The damage comes first because a
        // restore at full health does nothing.
        part.RestoreObject(0.01f);
        Assert.Equal(new Vector3(1, 0, 2), go.transform.localPosition);
    }

    [Fact]
    public void The_centre_is_the_mean_of_the_mesh_vertices()
    {
        using var t = Start();
        var go = new GameObject("door");
        var mesh = new Mesh { vertices = [new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0), new Vector3(0, 2, 4)] };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var part = go.AddComponent<DamageableObject>();
        // On each axis the four values add up to 4, so the mean is 1. The middle of the bounding
        // box would have z = 2, which tells the two apart. Without a mesh the centre is zero.
        Assert.Equal(new Vector3(1, 1, 1), part.LocalCenterPoint);
        Assert.Equal(Vector3.Zero, new GameObject("bare").AddComponent<DamageableObject>().LocalCenterPoint);
    }
}
