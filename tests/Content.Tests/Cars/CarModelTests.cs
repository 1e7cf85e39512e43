/*
 * Checks the car templates against what the vehicle code and the dent code need from them: named
 * parts, sound meshes, wheel places, hinges, glass, lamps, markers and paint. CarHostFixture
 * installs the content once, and the tests fetch templates from that one host by type name. Most
 * checks are theories that run once per catalogue type, reading the template through CarModelInfo
 * and comparing that with the real child objects found by Direct. The templates are shared, so
 * tests that need a car in the scene instantiate copies and destroy them before they end.
 */
using Content.Cars;

using Engine;
using Engine.Hosting;

namespace Content.Tests.Cars;

/// <summary>One headless host with the car templates registered, shared by the tests of a class.</summary>
public sealed class CarHostFixture : IDisposable
{
    private readonly HostFixture test = new(label: "car-models");

    public HeadlessHost Host => test.Host;

    public CarHostFixture() => GameContent.Install(Host);

    /// <summary>
    /// Resources is static and takes no host, so the fixture's host is made current before the
    /// load. A missing template throws here with its name, which spares the callers a null check.
    /// </summary>
    public GameObject Template(string name)
    {
        Host.MakeCurrent();
        return Resources.Load<GameObject>(CarModels.TemplatePath(name)) ?? throw new InvalidOperationException($"No template for {name}");
    }

    public void Dispose() => test.Dispose();
}

/// <summary>
/// xUnit makes a new instance of this class for each test case but hands them all the same fixture,
/// so a change to a template or a shared material is seen by later cases.
/// </summary>
public sealed class CarModelTests(CarHostFixture fx) : IClassFixture<CarHostFixture>
{
    public static TheoryData<string> Types => new(CarCatalog.TypeNames);

    /// <summary>
    /// Looks one level down and returns the first child with that name. A part that exists but is
    /// nested deeper fails the test, which is intended: the tests use this to pin parts to the
    /// car's root.
    /// </summary>
    private static Transform Direct(GameObject car, string name)
    {
        for (int i = 0; i < car.transform.childCount; i++)
            if (car.transform.GetChild(i).gameObject.name == name) return car.transform.GetChild(i);
        throw new Xunit.Sdk.XunitException($"{car.name} has no direct child named \"{name}\"");
    }

    [Fact]
    public void EverySixteenTypesHasATemplate()
    {
        // Distinct names are counted, so a name listed twice cannot make up for a missing type.
        Assert.Equal(16, CarCatalog.TypeNames.Distinct().Count());
        foreach (var name in CarCatalog.TypeNames)
        {
            var t = fx.Template(name);
            Assert.True(t.IsTemplate);
            Assert.Equal(name, t.name);
            Assert.Equal(name, t.GetComponent<CarModelInfo>()!.CarTypeName);
        }
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void CarriesTheNamedPartsTheVehicleCodeLooksFor(string type)
    {
        var car = fx.Template(type);
        var info = car.GetComponent<CarModelInfo>()!;
        foreach (var name in CarBuilder.PanelNames)
        {
            var panel = Direct(car, name);
            var mf = panel.GetComponent<MeshFilter>();
            Assert.NotNull(mf?.sharedMesh);
            // Dents move the vertices of these panels at run time, so their meshes have to be
            // marked dynamic.
            Assert.True(mf!.sharedMesh!.isDynamic, $"{type}/{name} mesh is not marked dynamic");
            Assert.True(mf.sharedMesh.vertexCount >= 40, $"{type}/{name} has only {mf.sharedMesh.vertexCount} vertices");
            Assert.NotNull(panel.GetComponent<MeshRenderer>());
            // Dented meshes sit straight on the root: no rotation, no scale.
            Assert.Equal(Quaternion.Identity, panel.localRotation);
            Assert.Equal(Vector3.One, panel.localScale);
            Assert.NotNull(info.Panel(name));
        }
        foreach (var name in CarBuilder.WheelNames)
        {
            var wheel = Direct(car, name);
            // The visible wheel hangs one level below the wheel object, with tyre and rim under
            // WheelView, so the wheel object carries no mesh of its own.
            var view = wheel.Find("WheelView");
            Assert.NotNull(view);
            Assert.NotNull(view!.Find("Tyre")?.GetComponent<MeshFilter>()?.sharedMesh);
            Assert.NotNull(view.Find("Rim")?.GetComponent<MeshFilter>()?.sharedMesh);
            Assert.Null(wheel.GetComponent<MeshFilter>()); // the wheel object itself stays free for the collider
            // Wheels are listed among the roots that deformation skips, so a dent in the body
            // leaves them round.
            Assert.Contains(wheel, info.DeformIgnoreRoots);
        }
        // Same compares references: the info must point at this very car's children, not at equal
        // looking objects elsewhere.
        Assert.Same(Direct(car, "CenterOfMass"), info.CenterOfMass);
        Assert.Same(Direct(car, "FirstPersonCameraPos"), info.FirstPersonCameraPos);
        Assert.Same(Direct(car, "MainCollider"), info.MainCollider!.Marker);
        Assert.Same(Direct(car, "Body"), info.Body);
        // The vehicle makes its own AI detection box when it is created; a second one in the template would double it.
        Assert.Null(car.transform.FindDeep("Collider for AI detection"));
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void BodyMeshIsDenseAndConsistent(string type)
    {
        var car = fx.Template(type);
        var mesh = Direct(car, "Body").GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.True(mesh.vertexCount >= 2000, $"{type} body has {mesh.vertexCount} vertices");
        Assert.True(mesh.isDynamic);
        var mr = Direct(car, "Body").GetComponent<MeshRenderer>()!;
        // One material per submesh, and one texture coordinate per vertex; either count being off
        // would leave part of the body without a matching material or coordinate.
        Assert.Equal(mesh.subMeshCount, mr.sharedMaterials.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
        AssertConsistent(mesh, type + " body");
        // The paint has to be in slot 0, where the paint test also looks for it.
        Assert.Equal("Body", mr.sharedMaterials[0].name);
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void DentsHaveVerticesToMove(string type)
    {
        // A hit of a third of a metre's radius on the bonnet, a door, the roof and a rear corner finds enough body
        // vertices to make a rounded dent rather than a spike.
        var car = fx.Template(type);
        var info = car.GetComponent<CarModelInfo>()!;
        var body = info.Body!.GetComponent<MeshFilter>()!.sharedMesh!.VertexSpan;
        var b = info.Body.GetComponent<MeshRenderer>()!.bounds;
        // Four probes start outside the body and point inwards: down on the bonnet, sideways at a
        // door, down on the roof and forwards at a rear corner. For a car 4 m long the bonnet
        // probe lies 0.48 m behind the front end.
        var hits = new[]
        {
            Surface(body, new Vector3(0, b.max.Y + 1, b.max.Z - info.Length * 0.12f), -Vector3.UnitY),
            Surface(body, new Vector3(b.max.X + 1, info.RideHeight + 0.35f, info.WheelBase * 0.1f), -Vector3.UnitX),
            Surface(body, new Vector3(0, b.max.Y + 1, 0), -Vector3.UnitY),
            Surface(body, new Vector3(b.min.X + 0.15f, info.RideHeight + 0.3f, b.min.Z - 1), Vector3.UnitZ),
        };
        foreach (var hit in hits)
        {
            int near = 0;
            // Squared distances are compared, which saves a root per vertex: the limit is 0.33 *
            // 0.33, about 0.109.
            foreach (var v in body) if (Vector3.DistanceSquared(v, hit) < 0.33f * 0.33f) near++;
            Assert.True(near >= 12, $"{type}: only {near} vertices within reach of a hit at {hit}");
        }
    }

    /// <summary>The body vertex closest to a ray from <paramref name="from"/> along <paramref name="dir"/> (a cheap surface probe).</summary>
    private static Vector3 Surface(ReadOnlySpan<Vector3> verts, Vector3 from, Vector3 dir)
    {
        Vector3 best = default; float bestScore = float.MaxValue;
        foreach (var v in verts)
        {
            var d = v - from;
            float along = Vector3.Dot(d, dir);
            // Vertices behind the start of the ray are no candidates. If none lies ahead, the
            // method returns the zero vector.
            if (along < 0) continue;
            float off = (d - dir * along).Length();
            // Distance from the ray weighs ten times as much as depth along it, so the near
            // surface wins over the far one unless it is well off the ray. A vertex 0.05 off at
            // depth 1.2 scores 1.7 and beats one exactly on the ray at depth 2.0, which scores
            // 2.0.
            float score = off * 10 + along;
            if (score < bestScore) { bestScore = score; best = v; }
        }
        return best;
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void EveryMeshOfTheCarIsConsistent(string type)
    {
        var car = fx.Template(type);
        // Inactive children are included. The small parts get a looser limit than the body: 90 of
        // 100 faces must agree with their normals instead of 97.
        foreach (var mf in car.GetComponentsInChildren<MeshFilter>(true))
            AssertConsistent(mf.sharedMesh!, $"{type}/{mf.gameObject.name}", facingShare: 0.9f);
    }

    /// <summary>Indices in range, unit normals, and faces wound the way their normals point (no inside-out patches).</summary>
    private static void AssertConsistent(Mesh mesh, string what, float facingShare = 0.97f)
    {
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        // Normals are looked up by vertex index below, so both arrays need the same length.
        Assert.Equal(v.Length, n.Length);
        for (int i = 0; i < n.Length; i++)
            Assert.True(MathF.Abs(n[i].Length() - 1) < 1e-3f, $"{what}: normal {i} has length {n[i].Length()}");
        int faces = 0, agreeing = 0;
        for (int sm = 0; sm < mesh.subMeshCount; sm++)
        {
            var tris = mesh.GetTriangles(sm);
            Assert.True(tris.Length % 3 == 0);
            for (int t = 0; t < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                Assert.InRange(a, 0, v.Length - 1);
                Assert.InRange(b, 0, v.Length - 1);
                Assert.InRange(c, 0, v.Length - 1);
                // The cross product of two edges points to the side the triangle is wound for, and
                // its length is twice the triangle's area.
                var fn = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                // Slivers with an edge product shorter than 1e-5 have no dependable direction, so
                // they count neither as faces nor as disagreeing.
                if (fn.LengthSquared() < 1e-10f) continue;
                faces++;
                // The three vertex normals are summed, so on a rounded edge a single normal that
                // leans away does not decide the result.
                if (Vector3.Dot(fn, n[a] + n[b] + n[c]) > 0) agreeing++;
            }
        }
        // Without this a mesh made up of slivers alone would pass the next check, as 0 >= 0.
        Assert.True(faces > 0, $"{what} has no faces");
        Assert.True(agreeing >= faces * facingShare, $"{what}: only {agreeing} of {faces} faces agree with their normals");
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void WheelsSitAtTheCornersOnTheGround(string type)
    {
        var car = fx.Template(type);
        var info = car.GetComponent<CarModelInfo>()!;
        Assert.Equal(4, info.Wheels.Count);
        foreach (var w in info.Wheels)
        {
            var p = w.Wheel!.localPosition;
            string name = w.Wheel.gameObject.name;
            // The last argument is an int here, so it means decimal places: the wheel's centre
            // must be one radius above the ground to three decimals.
            Assert.Equal(w.Radius, p.Y, 3);
            // The wheel names encode the corner. For "FL" the second letter demands a negative X
            // and the first a positive Z, so left is -X and forwards is +Z.
            Assert.Equal(name[1] == 'L', p.X < 0);
            Assert.Equal(name[0] == 'F', p.Z > 0);
            // Half the track and half the wheelbase on either side put the car's origin midway
            // between the four wheels.
            Assert.Equal(info.Track * 0.5f, MathF.Abs(p.X), 3);
            Assert.Equal(info.WheelBase * 0.5f, MathF.Abs(p.Z), 3);
            // The tyre's lowest point touches the ground line, and the tyre stays inside the body's width.
            var tyre = w.Tyre!.GetComponent<MeshFilter>()!.sharedMesh!;
            // The tyre mesh is measured from the wheel's centre, so its lowest point is about
            // minus the radius and the sum comes to zero.
            Assert.Equal(0f, p.Y + tyre.bounds.min.Y, 2);
            Assert.True(MathF.Abs(p.X) + w.Width * 0.5f <= info.Width * 0.5f + 0.01f, $"{type}/{name} sticks out of the body");
        }
        // Each wheel lies under its arch: no body vertex inside the tyre.
        var body = info.Body!.GetComponent<MeshFilter>()!.sharedMesh!;
        foreach (var w in info.Wheels)
        {
            var c = w.Wheel!.localPosition;
            int inside = 0;
            foreach (var v in body.VertexSpan)
            {
                // Vertices beside the tyre cannot be inside it, so the circle test below is left
                // to those within its width.
                if (MathF.Abs(v.X - c.X) > w.Width * 0.5f) continue;
                float dy = v.Y - c.Y, dz = v.Z - c.Z;
                // The factor applies to the squared radius, so the circle tested is about 0.975 of
                // the real one. With a radius of 0.30 m, a vertex may reach roughly 8 mm into the
                // tread before it counts.
                if (dy * dy + dz * dz < w.Radius * w.Radius * 0.95f) inside++;
            }
            Assert.True(inside == 0, $"{type}/{w.Wheel.gameObject.name}: {inside} body vertices inside the tyre");
        }
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void PanelsHingeAtTheirEdges(string type)
    {
        var car = fx.Template(type);
        var info = car.GetComponent<CarModelInfo>()!;
        const float eps = 0.04f;
        foreach (var p in info.Panels)
        {
            // The vertices are relative to the panel's own pivot, and the hinge is at that pivot.
            // The extents below therefore say directly how far the panel reaches on each side of
            // its hinge.
            var verts = p.Transform!.GetComponent<MeshFilter>()!.sharedMesh!.VertexSpan;
            float minZ = float.MaxValue, maxZ = float.MinValue, maxY = float.MinValue;
            foreach (var v in verts) { minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z); maxY = MathF.Max(maxY, v.Y); }
            switch (p.Kind)
            {
                // A door hinges at its front edge: it may reach at most 4 cm ahead of the pivot
                // and must extend more than 30 cm behind it. It swings about the vertical axis.
                case CarPanelKind.Door:
                    Assert.True(maxZ <= eps, $"{type}/{p.Name}: door reaches {maxZ} ahead of its hinge");
                    Assert.True(minZ < -0.3f, $"{type}/{p.Name}: door is only {-minZ} long");
                    Assert.Equal(Vector3.UnitY, p.HingeAxis);
                    break;
                case CarPanelKind.Hood:
                    // A bonnet lies ahead of its rear-edge hinge; a front flap hangs below its top-edge hinge.
                    Assert.True(minZ >= -eps || maxY <= eps, $"{type}/{p.Name}: hood not hinged at an edge");
                    Assert.Equal(Vector3.UnitX, p.HingeAxis);
                    break;
                // The lid hinges at its front edge like a door, but turns about the car's width
                // axis so that it lifts.
                case CarPanelKind.Trunk:
                    Assert.True(maxZ <= eps, $"{type}/{p.Name}: boot lid reaches {maxZ} ahead of its hinge");
                    Assert.Equal(Vector3.UnitX, p.HingeAxis);
                    break;
            }
            Assert.NotEmpty(p.CheckPoints);
            Assert.True(p.Mass > 0);
        }
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void PanesAndLampsArePresent(string type)
    {
        var car = fx.Template(type);
        var info = car.GetComponent<CarModelInfo>()!;
        Assert.Contains(info.Glass, g => g.Transform!.gameObject.name == "Glass_Front");
        Assert.True(info.Glass.Count >= 3, $"{type} has {info.Glass.Count} panes");
        foreach (var g in info.Glass)
        {
            // A pane may share its renderer with other materials, so MaterialIndex picks the slot
            // that holds the glass. That slot must hold the one glass material the info names, not
            // a copy of it.
            var mat = g.Transform!.GetComponent<MeshRenderer>()!.sharedMaterials[g.MaterialIndex];
            Assert.True(mat.transparent);
            Assert.Same(info.GlassMaterial, mat);
        }
        // A door's window belongs to the door, so it breaks when the door comes loose.
        foreach (var door in new[] { "Door_FL", "Door_FR" })
            if (type != "CityBus")
                Assert.NotNull(Direct(car, door).Find("Glass_" + door[5..]));

        foreach (var group in new[] { CarLampGroup.Main, CarLampGroup.Brake, CarLampGroup.Reverse })
            Assert.True(info.Lamps.Count(l => l.Group == group) >= 2, $"{type} lacks {group} lamps");
        // Turn lamps are tested by side as well as by number, since a swapped group would
        // otherwise pass: left lamps need a negative X, right ones must not have it.
        foreach (var group in new[] { CarLampGroup.TurnLeft, CarLampGroup.TurnRight })
        {
            var lamps = info.Lamps.Where(l => l.Group == group).ToList();
            Assert.True(lamps.Count >= 2);
            Assert.All(lamps, l => Assert.Equal(group == CarLampGroup.TurnLeft, l.Transform!.position.X < 0));
        }
        foreach (var l in info.Lamps)
        {
            Assert.NotNull(l.OffMaterial);
            Assert.NotNull(l.OnMaterial);
            // The template starts with its lamps dark: the renderer shows the off material, and a
            // light object, where a lamp has one, is inactive.
            Assert.Same(l.OffMaterial, l.Transform!.GetComponent<MeshRenderer>()!.sharedMaterials[0]);
            var e = l.OnMaterial!.emissionColor;
            Assert.True(e.r + e.g + e.b > 1f, $"{type}/{l.Transform.gameObject.name} does not glow when lit");
            if (l.Light is not null) Assert.False(l.Light.gameObject.activeSelf);
        }
        // Equal works both ways: the patrol car must have a police bar, and any other type must
        // not.
        Assert.Equal(type == "PatrolSedan", info.Lamps.Any(l => l.Group == CarLampGroup.PoliceBar));
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void MarkersLieInsideTheCar(string type)
    {
        var info = fx.Template(type).GetComponent<CarModelInfo>()!;
        // This box is in the car root's space, so marker positions relative to the root can be
        // tested against it directly.
        var b = new Bounds(info.RendererBoundsCenter, info.RendererBoundsSize);
        Assert.True(b.Contains(info.CenterOfMass!.localPosition));
        Assert.True(b.Contains(info.FirstPersonCameraPos!.localPosition));
        Assert.True(info.FirstPersonCameraPos.localPosition.Y > info.CenterOfMass.localPosition.Y);
        foreach (var box in info.ColliderBoxes)
        {
            var cb = new Bounds(box.Marker!.localPosition, box.Size);
            Assert.True(box.Size.X > 0 && box.Size.Y > 0 && box.Size.Z > 0);
            // The collider's centre must be inside and its length and width may exceed the car's
            // by 1 cm at most. Its height is not compared.
            Assert.True(b.Contains(cb.center));
            Assert.True(cb.size.Z <= b.size.Z + 0.01f && cb.size.X <= b.size.X + 0.01f);
        }
        Assert.Equal(0f, b.min.Y, 0.01f);
        // The shell's size agrees with the numbers the car was built from (mirrors, bumpers, spare wheel aside;
        // arch flares and exhaust stacks are part of the shell and add a little).
        var shell = info.Body!.GetComponent<MeshRenderer>()!.bounds;
        // The last argument is a float here and so a tolerance in metres, unlike the int in the
        // wheel test, which counts decimals.
        Assert.Equal(info.Length, shell.size.Z, 0.1f);
        Assert.Equal(info.Width, shell.size.X, 0.16f);
        // Height is read from the top of the shell, not from its size, so the gap under the floor
        // counts as part of it. Haulers get the wider tolerance for their exhaust stacks.
        Assert.Equal(info.Height, shell.max.Y, info.Style == CarBodyStyle.Hauler ? 0.35f : 0.1f);
    }

    [Fact]
    public void TypesDifferInSizeAndLook()
    {
        var infos = CarCatalog.TypeNames.Select(n => fx.Template(n).GetComponent<CarModelInfo>()!).ToList();
        // Each pair is compared once, which makes 120 pairs for 16 types.
        for (int i = 0; i < infos.Count; i++)
            for (int j = i + 1; j < infos.Count; j++)
            {
                var a = infos[i]; var b = infos[j];
                var d = Vector3.Abs(a.RendererBoundsSize - b.RendererBoundsSize);
                // One difference of 5 cm is enough, in any dimension or in the wheelbase. Two cars
                // with equal boxes and wheelbases of 2.60 and 2.66 m pass.
                bool sizeDiffers = MathF.Max(d.X, MathF.Max(d.Y, d.Z)) >= 0.05f || MathF.Abs(a.WheelBase - b.WheelBase) >= 0.05f;
                Assert.True(sizeDiffers, $"{a.CarTypeName} and {b.CarTypeName} have the same size");
                Assert.NotEqual(a.PaintMaterial!.color, b.PaintMaterial!.color);
            }
        // The style spread: a bus is the longest, a hauler or truck the tallest, the sport hatch the lowest.
        Assert.Equal("CityBus", infos.MaxBy(i => i.Length)!.CarTypeName);
        Assert.Contains(infos.MaxBy(i => i.Height)!.CarTypeName, new[] { "HeavyHauler", "Truck" });
        Assert.Equal("SportHatch", infos.MinBy(i => i.Height)!.CarTypeName);
    }

    [Fact]
    public void PaintIsTheSharedMaterialOfTheType()
    {
        fx.Host.MakeCurrent();
        var paint = Resources.Load<Material>(CarModels.PaintPath("SportHatch"));
        Assert.NotNull(paint);
        Assert.Equal("Body", paint!.name);
        var template = fx.Template("SportHatch");
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        foreach (var car in new[] { a, b })
        {
            // Both copies must hold the same material object as the loaded resource; an equal copy
            // would not follow a later change of colour.
            Assert.Same(paint, Direct(car, "Body").GetComponent<MeshRenderer>()!.sharedMaterials[0]);
            Assert.Same(paint, Direct(car, "Hood").GetComponent<MeshRenderer>()!.sharedMaterials[0]);
            Assert.Same(paint, car.GetComponent<CarModelInfo>()!.PaintMaterial);
        }
        // A paint job on the material shows on both.
        paint.color = new Color(0, 1, 0);
        Assert.Equal(new Color(0, 1, 0), Direct(b, "Door_FL").GetComponent<MeshRenderer>()!.sharedMaterials[0].color);
        // The host outlives this test, so the copies are removed at once rather than left in it.
        EngineObject.DestroyImmediate(a);
        EngineObject.DestroyImmediate(b);
    }

    [Fact]
    public void ACopyDescribesItself()
    {
        var template = fx.Template("Truck");
        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 5), Quaternion.Identity);
        var info = copy.GetComponent<CarModelInfo>()!;
        Assert.False(copy.IsTemplate);
        // Instantiating must redirect the info's references to the copy's own children. If they
        // still led to the template, changes meant for this car would land there.
        Assert.Same(Direct(copy, "FL"), info.Wheel("FL")!.Wheel);
        Assert.Same(Direct(copy, "Hood"), info.Panel("Hood")!.Transform);
        Assert.True(info.Glass.All(g => g.Transform!.root == copy.transform));
        Assert.True(info.Lamps.All(l => l.Transform!.root == copy.transform));
        var fl = info.Wheel("FL")!.Wheel!;
        // The copy stands away from the origin, so a reference into the template would give a
        // wrong world position. With a track of 1.5 and a wheelbase of 2.6, the front left wheel
        // belongs at X 9.25 and Z 6.3.
        Assert.True(Vector3.Distance(new Vector3(10 - info.Track * 0.5f, info.WheelRadius, 5 + info.WheelBase * 0.5f), fl.position) < 1e-3f);
        EngineObject.DestroyImmediate(copy);
    }

    [Fact]
    public void UnknownTypeAndBrokenNumbersAreRefused()
    {
        Assert.Throws<KeyNotFoundException>(() => CarCatalog.Get("Hovercraft"));
        // Each with expression copies the valid specification and changes one number, so a refusal
        // can be put down to that number. Throws asks for exactly ArgumentException; a derived
        // type would fail.
        var good = CarCatalog.Get("BudgetSedan");
        Assert.Throws<ArgumentException>(() => CarBuilder.Build(good with { WheelBase = good.Length + 1 }));
        Assert.Throws<ArgumentException>(() => CarBuilder.Build(good with { WheelRadius = 0 }));
        Assert.Throws<ArgumentException>(() => CarBuilder.Build(good with { WindscreenRun = 3 }));
    }
}
