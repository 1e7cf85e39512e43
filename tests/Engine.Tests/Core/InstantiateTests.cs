/*
 * Exercises copying a template and loading assets by path, each against a host with one empty
 * scene. Linker offers the copier different kinds of field: references to objects, arrays, lists,
 * a plain record and a field marked as not serialized. The first test fills a template and
 * compares its copy field by field. The others register a template factory or write files under
 * the fixture's data folder before the host starts, then read them through Resources.
 */
namespace Engine.Tests.Core;

[Serializable]
public sealed class Tuning
{
    public float Power = 100;
    public List<float> Gears = new() { 3.5f, 2.1f };
}

public sealed class Linker : Component
{
    public Transform? Target;
    public GameObject? Outside;
    public Linker? Peer;
    public Transform[] Many = [];
    public List<Component> Parts = new();
    public Tuning Tuning = new();
    public int AwakeSawTargetName;
    public string? TargetNameAtAwake;
    /// <summary>
    /// NonSerialized keeps this out of the copy: the template holds 7 and the copy starts at 0.
    /// </summary>
    [NonSerialized] public int RunTimeOnly;
    /// <summary>
    /// Stores what Target was at the moment Awake ran, so a test can tell whether fields were
    /// filled in before or after the callback.
    /// </summary>
    protected internal override void Awake() => TargetNameAtAwake = Target?.name;
}

public class InstantiateTests
{
    [Fact]
    public void A_copy_points_into_itself_and_keeps_outside_references()
    {
        using var t = new HostFixture().Scene("A", _ => { });
        t.Host.Start("A");
        var outside = new GameObject("world");
        var template = GameObject.CreateTemplate("Car");
        var wheel = new GameObject("FL");
        wheel.transform.SetParent(template.transform, false);
        wheel.transform.localPosition = new Vector3(-0.8f, 0, 1.3f);
        var link = template.AddComponent<Linker>();
        var wheelLink = wheel.AddComponent<Linker>();
        link.Target = wheel.transform;
        link.Outside = outside;
        link.Peer = wheelLink;
        link.Many = [wheel.transform, outside.transform];
        link.Parts = [wheelLink, template.transform];
        link.RunTimeOnly = 7;
        link.Tuning.Gears.Add(1.4f);
        Assert.Null(link.TargetNameAtAwake); // templates get no callbacks

        var copy = EngineObject.Instantiate(template);
        var cl = copy.GetComponent<Linker>()!;
        var cwheel = copy.transform.Find("FL")!;
        Assert.NotSame(template, copy);
        Assert.Same(cwheel, cl.Target);
        Assert.Same(outside, cl.Outside);
        Assert.Same(cwheel.GetComponent<Linker>(), cl.Peer);
        // Array elements are mapped one at a time: the first lies inside the template and becomes
        // the copied wheel, the second lies outside it and stays the same object.
        Assert.Same(cwheel, cl.Many[0]);
        Assert.Same(outside.transform, cl.Many[1]);
        Assert.Same(copy.transform, cl.Parts[1]);
        Assert.Equal(0, cl.RunTimeOnly);
        Assert.Equal("FL", cl.TargetNameAtAwake); // Awake ran after the fields were copied
        Assert.Equal(new Vector3(-0.8f, 0, 1.3f), cwheel.localPosition);
        // Records are copied, not shared.
        Assert.NotSame(link.Tuning, cl.Tuning);
        cl.Tuning.Gears[0] = 9;
        Assert.Equal(3.5f, link.Tuning.Gears[0]);
        // The template's list was 3.5, 2.1 plus the added 1.4; only the copy's first entry was
        // overwritten with 9.
        Assert.Equal([9f, 2.1f, 1.4f], cl.Tuning.Gears);
        Assert.True(template.IsTemplate);
        Assert.False(copy.IsTemplate);
    }

    [Fact]
    public void Registered_templates_load_by_path_and_missing_ones_give_null()
    {
        using var t = new HostFixture().Scene("A", _ => { });
        int built = 0;
        // The factory counts its runs, which shows below that two loads of one path build the
        // template once.
        t.Host.Resources.RegisterTemplate("Prefabs/Car/CarHeals", () => { built++; var g = new GameObject("CarHeals"); g.AddComponent<Linker>(); return g; });
        t.Host.Start("A");
        var a = Resources.Load<GameObject>("Prefabs/Car/CarHeals");
        var b = Resources.Load<Linker>("Prefabs/Car/CarHeals");
        Assert.NotNull(a);
        Assert.True(a!.IsTemplate);
        // Asking for a component type gives the component sitting on the same shared template, not
        // on a copy.
        Assert.Same(a.GetComponent<Linker>(), b);
        Assert.Equal(1, built);
        Assert.Null(Resources.Load<GameObject>("Prefabs/Nope"));
        Assert.Null(Resources.Load<TextAsset>("../../etc/passwd"));
    }

    [Fact]
    public void Text_and_data_assets_load_from_the_resources_folder_in_a_fixed_order()
    {
        using var t = new HostFixture().Scene("A", _ => { });
        var res = Path.Combine(t.DataDir, "res", "Data");
        Directory.CreateDirectory(res);
        // File b is written before a, so the sorted result of LoadAll cannot come from the order
        // of creation.
        File.WriteAllText(Path.Combine(res, "b.json"), "{\"Speed\": 2}");
        File.WriteAllText(Path.Combine(res, "a.json"), "{\"Speed\": 1}");
        File.WriteAllText(Path.Combine(res, "bad.json"), "{\"Speed\": ");
        t.Host.Start("A");
        Assert.Equal("{\"Speed\": 1}", Resources.Load<TextAsset>("Data/a")!.text);
        Assert.Equal(1f, Resources.Load<SpeedData>("Data/a")!.Speed);
        Assert.Null(Resources.Load<SpeedData>("Data/bad"));
        Assert.Contains(t.Host.Log, l => l.Type == LogType.Error && l.Message.Contains("Data/bad"));
        // Three files lie in the folder but two values come back: the one that fails to parse is
        // left out and does not stop the rest.
        Assert.Equal([1f, 2f], Resources.LoadAll<SpeedData>("Data").Select(d => d.Speed));
    }

    public sealed class SpeedData : DataAsset
    {
        public float Speed;
    }
}
