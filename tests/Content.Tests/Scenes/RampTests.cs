/*
 * Checks the wedge-shaped ramp as a physical body and as an obstacle for the chase camera. The
 * track tests measure against Edge and BackZ, and DepthInside turns a point into a signed depth so
 * that car corners and camera positions can be judged by one number. One test builds a ramp of its
 * own in a bare scene, so its rays and expected heights rest on known sizes. The crash test steps
 * the host itself, because it must set the car's motion before each step.
 */
using Content.Cars;
using Content.Kit;
using Content.Vehicles;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Tests.Scenes;

/// <summary>The test track's ramp is a closed wedge: cars that hit its high side stop outside it and are not thrown.</summary>
public class RampTests
{
    /// <summary>
    /// Gives one test case for each name in the catalog, so a type added there is crashed into the
    /// ramp too.
    /// </summary>
    public static TheoryData<string> CarTypes()
    {
        var d = new TheoryData<string>();
        foreach (var n in CarCatalog.TypeNames) d.Add(n);
        return d;
    }

    private static readonly Vector3 Edge = PrototypeScene.RampLowEdge;
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below Edge, which it
    /// reads.
    /// </summary>
    private static readonly float BackZ = Edge.Z + PrototypeScene.RampLength;

    /// <summary>How far a point lies inside the track's ramp (negative: outside).</summary>
    private static float DepthInside(Vector3 p)
    {
        // Stands for a ramp 8 m wide centred on Edge.X; it is written here by hand, so it has to
        // follow the scene's ramp.
        float halfWidth = 4f;
        // At right angles to the slope's direction (0, RampHeight, RampLength), and pointing up
        // and out of the wedge.
        var slopeNormal = Vector3.Normalize(new Vector3(0, PrototypeScene.RampLength, -PrototypeScene.RampHeight));
        float belowSlope = -Vector3.Dot(p - Edge, slopeNormal);
        // The smallest distance to the slope, back, sides and floor (y = 0) decides, so the result
        // is positive only when the point is within all of them. A point 0.3 m past the back face
        // gives -0.3 or less.
        return MathF.Min(MathF.Min(belowSlope, BackZ - p.Z), MathF.Min(halfWidth - MathF.Abs(p.X - Edge.X), p.Y));
    }

    [Theory]
    [MemberData(nameof(CarTypes))]
    public void A_car_driven_into_the_high_side_at_50_kmh_stops_outside_the_ramp_and_is_not_thrown(string type)
    {
        using var game = HostFixture.WithContent();
        var host = game.Host;
        host.Start(PrototypeScene.Name);
        GameObject.Find(PrototypeScene.DefaultCar)!.SetActive(false);
        var template = Resources.Load<GameObject>(CarModels.TemplatePath(type))!;
        float halfLength = template.GetComponent<CarModelInfo>()!.Length * 0.5f;
        var back = Mathf.Euler(0, 180, 0);
        // Turned round to face -Z, with about 8 m between its nose and the back face. At 13.9 m/s
        // and 0.02 s a step that takes some 29 steps, well within the 300 allowed.
        var car = EngineObject.Instantiate(template, new Vector3(0f, 0.15f, BackZ + 8f + halfLength), back).GetComponent<VehicleController>()!;
        host.RunFor(TimeSpan.FromSeconds(1));

        const float speed = 50f / 3.6f;
        bool hit = false;
        // Ends the driving loop at the first touch, so from then on only the physics moves the
        // car.
        car.CollisionAction += (_, c) => { if (c.gameObject?.name == "Ramp") hit = true; };
        for (int i = 0; i < 300 && !hit; i++)
        {
            // Held straight at speed until the first touch, so every car meets the back face head on.
            car.RB.velocity = -Vector3.UnitZ * speed;
            car.RB.angularVelocity = Vector3.Zero;
            car.RB.rotation = back;
            host.Step(0.02);
        }
        Assert.True(hit, "the car never reached the ramp");

        float fastest = 0f;
        string fastestBody = "";
        // Watches 2 s of game time after the hit, over all bodies found and not just the car's
        // own, and keeps the name of the fastest for the message.
        for (int i = 0; i < 100; i++)
        {
            host.Step(0.02);
            foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
            {
                float v = rb.velocity.Length();
                if (v > fastest) { fastest = v; fastestBody = rb.name; }
            }
        }
        Assert.True(fastest <= speed + 2f, $"{fastestBody} reached {fastest:F1} m/s after a hit at {speed:F1} m/s");

        float deepest = float.NegativeInfinity;
        foreach (var box in car.GetComponentsInChildren<BoxCollider>())
        {
            var h = box.size * 0.5f;
            // The three low bits of k pick the sign on each axis, which visits all eight corners:
            // k = 5 gives +X, -Y, +Z. TransformPoint then takes the corner from the collider's
            // space to the world.
            for (int k = 0; k < 8; k++)
            {
                var corner = box.center + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
                deepest = MathF.Max(deepest, DepthInside(box.transform.TransformPoint(corner)));
            }
        }
        Assert.True(deepest < 0.15f, $"the car ends {deepest:F2} m inside the ramp");
        Assert.True(car.transform.up.Y > 0.7f, "the car ended on its side or roof");
    }

    [Fact]
    public void The_wedge_is_closed_on_every_side_and_carries_its_layer_and_ground()
    {
        using var game = HostFixture.WithContent();
        var host = game.Host;
        // At 90 degrees the ramp runs from x = 10 to x = 16 and is 4 m wide, with its top at 1.5
        // m.
        host.Scenes.Register("RampOnly", _ => Ramp.Build("Kicker", new Vector3(10, 0, 0), 90f, 4f, 6f, 1.5f, new Material(Color.gray), GroundType.Dirt, layer: 9));
        host.Start("RampOnly");
        host.Step();
        // Rising towards +X: rays from above, behind, both sides and below all meet it; the low edge is at x = 10.
        var inside = new Vector3(14f, 0.4f, 0f);
        // The target lies 4 m along the 6 m slope, where the wedge is 1 m high, so a height of 0.4
        // m is inside it. The mask 1 << 9 lets the rays meet only the ramp's layer.
        foreach (var from in new[] { new Vector3(14, 10, 0), new Vector3(25, 0.4f, 0), new Vector3(14, 0.4f, 10), new Vector3(14, 0.4f, -10), new Vector3(14, -5, 0) })
        {
            Assert.True(Physics.Raycast(from, Vector3.Normalize(inside - from), out var rh, 30f, 1 << 9), $"a ray from {from} went through");
            Assert.Equal("Kicker", rh.collider!.name);
        }
        Assert.False(Physics.Raycast(new Vector3(9.5f, 5, 0), -Vector3.UnitY, 10f, 1 << 9), "the ramp reaches past its low edge");
        Assert.True(Physics.Raycast(new Vector3(15.9f, 5, 0), -Vector3.UnitY, out var top, 10f, 1 << 9));
        // The ray lands 5.9 m along the slope, where the height is 1.5 * 5.9 / 6 = 1.475 m.
        Assert.Equal(1.5f * 5.9f / 6f, top.point.Y, 1);
        var kicker = GameObject.Find("Kicker")!;
        Assert.Equal(GroundType.Dirt, kicker.GetComponent<ObjectGroundEntity>()!.GroundType);
        Assert.Equal(9, kicker.layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => Ramp.Build("Flat", Vector3.Zero, 0f, 4f, 6f, 0f, new Material(Color.gray)));
    }

    [Fact]
    public void The_chase_camera_pulls_in_front_of_the_ramp_when_the_car_backs_up_to_it()
    {
        using var t = new PlayerFixture();
        float half = t.Car.GetComponent<CarModelInfo>()!.Length * 0.5f;
        // Leaves about 0.6 m between the car's tail and the back face, with the car facing away,
        // so the usual place of a chase camera would be in the ramp.
        t.Car.RB.position = new Vector3(0f, 0.2f, BackZ + 0.6f + half);
        t.Car.RB.rotation = Quaternion.Identity;
        t.Host.RunFrames(90);
        Assert.True(t.Camera.ActivePreset!.CheckObstacles);
        var eye = Camera.main!.transform.position;
        Assert.True(DepthInside(eye) < 0f, $"the camera at {eye} is inside the ramp");
        // Being outside the wedge is not enough: a camera over the slope or beyond the low edge
        // would pass the check above and still have the ramp between it and the car.
        Assert.True(eye.Z > BackZ, $"the camera at {eye} is behind the ramp's back face");
    }

    [Fact]
    public void Every_solid_piece_of_the_track_is_on_a_layer_the_camera_pulls_in_front_of()
    {
        using var t = new PlayerFixture();
        int mask = t.Camera.ObstacleMask;
        Assert.Equal(GameLayers.LevelSolids, mask & GameLayers.LevelSolids);
        // Keeps what stands fixed in the level: triggers, wheels and colliders that belong to a
        // rigidbody are left out. The check for the ramp below shows that the filter still finds
        // the track.
        var pieces = EngineObject.FindObjectsOfType<Collider>().Where(c => !c.isTrigger && c.attachedRigidbody is null && c is not WheelCollider).ToList();
        Assert.Contains(pieces, c => c.name == "Ramp");
        foreach (var c in pieces)
            Assert.True((mask & (1 << c.gameObject.layer)) != 0, $"{c.name} is on layer {c.gameObject.layer}, which the camera does not see");
    }
}
