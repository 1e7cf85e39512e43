/*
 * Checks which lights LightBudget.Select picks for an object's box: directional light first, then
 * lamps by nearness, up to the given number. The result goes into the caller's list and its count
 * is returned. Lamps are real components, so a host with a started scene must exist before they
 * are made.
 */
namespace Engine.Tests.Rendering;

public sealed class LightBudgetTests
{
    private static Light Point(Vector3 at, float range = 50f, float intensity = 1f)
    {
        var l = new GameObject("lamp").AddComponent<Light>();
        l.type = LightType.Point;
        l.range = range;
        l.intensity = intensity;
        l.transform.position = at;
        return l;
    }

    [Fact]
    public void Of_twenty_lights_the_nearest_eight_light_an_object_with_the_sun_first()
    {
        using var t = new HostFixture().Scene("S", _ => { });
        t.Host.Start("S");
        // Twenty lamps on a line, shuffled; the object sits at the origin.
        var lamps = Enumerable.Range(1, 20).Select(i => Point(new Vector3(i * 2f, 1, 0))).OrderBy(_ => Guid.NewGuid()).ToList();
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        var all = lamps.Append(sun).ToList();
        var chosen = new List<Light>();
        var box = new Bounds(Vector3.Zero, Vector3.One);

        Assert.Equal(8, LightBudget.Select(all, box, 8, chosen));
        Assert.Same(sun, chosen[0]);
        // The sun takes one of the eight places, leaving seven lamps, at X = 2, 4 up to 14. The
        // default range of 50 reaches the object even from X = 40, so distance alone decides.
        Assert.Equal(Enumerable.Range(1, 7).Select(i => i * 2f), chosen.Skip(1).Select(l => l.transform.position.X));

        // The budget never exceeds what the shader takes, and a cheaper level gives fewer.
        Assert.Equal(8, LightBudget.Select(all, box, 20, chosen));
        Assert.Equal(4, LightBudget.Select(all, box, 4, chosen));
    }

    [Fact]
    public void Lights_that_give_nothing_or_do_not_reach_cost_no_place()
    {
        using var t = new HostFixture().Scene("S", _ => { });
        t.Host.Start("S");
        // The unit box ends at X = 0.5, 29.5 away from this lamp, far outside its range of 10.
        var far = Point(new Vector3(30, 0, 0), range: 10);
        var dark = Point(new Vector3(1, 0, 0), intensity: 0);
        var off = Point(new Vector3(1, 0, 0)); off.enabled = false;
        var hidden = Point(new Vector3(1, 0, 0)); hidden.gameObject.SetActive(false);
        var black = Point(new Vector3(1, 0, 0)); black.color = Color.black;
        var near = Point(new Vector3(5, 0, 0));
        // The far lamp reaches a long object whose end is within its range.
        var chosen = new List<Light>();
        LightBudget.Select([far, dark, off, hidden, black, near], new Bounds(Vector3.Zero, Vector3.One), 8, chosen);
        Assert.Equal([near], chosen);
        // This box spans X from -1 to 21: the far lamp is 9 from its end and the near one inside
        // it, so near comes first. The reused list must be emptied by Select, or near would appear
        // twice.
        LightBudget.Select([far, near], new Bounds(new Vector3(10, 0, 0), new Vector3(22, 1, 1)), 8, chosen);
        Assert.Equal([near, far], chosen);
    }
}
