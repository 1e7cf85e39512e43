/*
 * Tests the pieces of a drop from the sky: cloud layers that make the next plane and layer, a
 * random start position, an aircraft that opens and leaves, and a trigger that removes itself.
 * Scenes are built from inactive templates and a player car, then physics and time are run to
 * points just before and after each expected event. Cloud layers share the static
 * VarStatic.planeDel, which names the plane to be removed next, so tests that use them reset it at
 * the end.
 */
using Engine;
using Engine.Audio;
using Game.Props;
using Game.Tests.WipeOut;

namespace Game.Tests.Props;

/// <summary>The plane drop's cloud layers, sky start, aircraft and self-removing trigger.</summary>
public class PlaneDropTests
{
    private static GameObject Template(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The trigger is a slab 50 wide and only 2 high, so a falling car enters from above and leaves
    /// again within a few frames.
    /// </summary>
    private static ColliderCloud Cloud(Vector3 at, GameObject cloud, GameObject plane)
    {
        var go = new GameObject("CloudTrigger");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().isTrigger = true;
        go.GetComponent<BoxCollider>()!.size = new Vector3(50, 2, 50);
        var c = go.AddComponent<ColliderCloud>();
        c.cloud = cloud;
        c.plane = plane;
        return c;
    }

    /// <summary>The live copies the cloud layers made (the templates stay inactive).</summary>
    private static List<GameObject> Copies(string name)
        => EngineObject.FindObjectsOfType<Transform>().Select(t => t.gameObject).Where(g => g.activeInHierarchy && g.name.StartsWith(name) && g.name != name).ToList();

    /// <summary>
    /// The second row lies just below the limit. It shows that only the spawning depends on height:
    /// the trigger and the old plane go in both rows.
    /// </summary>
    [Theory]
    [InlineData(2500f, true)]
    [InlineData(1990f, false)]
    public void A_cloud_layer_makes_the_next_plane_and_layer_below_a_car_only_above_2000(float height, bool spawns)
    {
        ColliderCloud trigger = null!; Rigidbody car = null!; GameObject old = null!;
        using var h = HostFixture.InScene(_ =>
        {
            trigger = Cloud(new Vector3(10, height, -5), Template("Cloud"), Template("Plane"));
            // The slab's top is 1 above its centre, so the car has about 3 m to fall, which takes
            // some 0.15 s at 20 m/s.
            car = TrapPieces.Player(new Vector3(10, height + 4, -5));
            old = new GameObject("PreviousPlane");
            // Stands in for what a higher layer would have left behind, so the removal of the
            // previous plane can be seen.
            VarStatic.planeDel = old;
        });
        car.velocity = new Vector3(0, -20, 0);
        h.Host.RunPhysics(0.5);
        // The trigger fires once and removes itself.
        Assert.False(trigger);
        var planes = Copies("Plane");
        var clouds = Copies("Cloud");
        if (spawns)
        {
            var plane = Assert.Single(planes);
            var cloud = Assert.Single(clouds);
            // The new plane takes the old one's place in the static, which is how the next layer
            // down will know what to remove.
            Assert.Same(plane, VarStatic.planeDel);
            // 200 and 240 below where the car was when it fell in (a metre or three under the layer).
            Assert.InRange(plane.transform.position.Y, height - 200 - 3, height - 200 + 1);
            // 240 less 200 leaves 40: for a layer at 2500 the plane is near 2300 and the cloud
            // near 2260.
            Assert.Equal(plane.transform.position.Y - 40f, cloud.transform.position.Y, 1f);
            Assert.Equal(new Vector2(10, -5), new Vector2(plane.transform.position.X, plane.transform.position.Z));
            Assert.Equal(180f, plane.transform.eulerAngles.Y, 1f);
            Assert.Equal(180f, cloud.transform.eulerAngles.Y, 1f);
        }
        else
        {
            Assert.Empty(planes);
            Assert.Empty(clouds);
            // With no new plane made, the static must go on naming the old one.
            Assert.Same(old, VarStatic.planeDel);
        }
        // The plane of the layer above goes five seconds after the car fell in (about 0.15 s in), in both cases.
        h.Host.RunFor(TimeSpan.FromSeconds(4.4));
        Assert.True(old);
        h.Host.RunFor(TimeSpan.FromSeconds(0.4));
        Assert.False(old);
        // The value is static, so without a reset a later test could meet this scene's plane.
        VarStatic.Reset();
    }

    [Fact]
    public void A_fired_cloud_layer_ignores_the_cars_other_colliders()
    {
        ColliderCloud trigger = null!; Rigidbody car = null!;
        using var h = HostFixture.InScene(_ =>
        {
            trigger = Cloud(new Vector3(0, 3000, 0), Template("Cloud"), Template("Plane"));
            car = TrapPieces.Player(new Vector3(0, 3003, 0));
            // A second collider of the same car, on its own child.
            var wing = new GameObject("Wing");
            wing.transform.SetParent(car.transform, false);
            // Placed 1.2 above the car's centre, so it enters the slab after the body and gives
            // the trigger a second chance to fire.
            wing.transform.localPosition = new Vector3(0, 1.2f, 0);
            wing.AddComponent<BoxCollider>();
        });
        car.velocity = new Vector3(0, -30, 0);
        // At 30 m/s the car falls about 12 m in this time, enough for both colliders to pass right
        // through the slab.
        h.Host.RunPhysics(0.4);
        Assert.Single(Copies("Plane"));
        VarStatic.Reset();
    }

    [Fact]
    public void The_sky_start_puts_the_car_600_up_at_a_random_place_held_in_z_for_three_seconds()
    {
        InSky sky = null!; Rigidbody car = null!; GameObject used = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var go = new GameObject("Sky");
            go.AddComponent<BoxCollider>().isTrigger = true;
            go.GetComponent<BoxCollider>()!.size = new Vector3(10, 10, 10);
            sky = go.AddComponent<InSky>();
            sky.Nevada = Template("Nevada");
            used = new GameObject("UsedStart");
            sky.delNevada = used;
            car = TrapPieces.Player(new Vector3(0, 0, 0));
            car.useGravity = true;
        });
        h.Host.RunPhysics(0.1);
        var p = car.position;
        Assert.InRange(p.X, -285f, 284f);
        Assert.InRange(p.Z, -50f, 49f);
        // The x position is drawn in whole metres, so it equals its own rounding.
        Assert.Equal(p.X, MathF.Round(p.X));
        // The room below 600 allows for the short fall since the car was placed.
        Assert.InRange(p.Y, 598f, 600f);
        // Only z is frozen, so the car can still fall and move sideways in x.
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, car.constraints);
        // This ends at 3.2 s, past the hold but before the used start is removed; another second
        // later it must be gone.
        h.Host.RunFor(TimeSpan.FromSeconds(3.1));
        Assert.Equal(RigidbodyConstraints.None, car.constraints);
        Assert.True(used);
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.False(used);
    }

    [Fact]
    public void The_aircraft_opens_its_door_turns_its_light_green_and_flies_off_with_its_ramp_once_the_car_is_aboard()
    {
        StartAero aero = null!; OpenDoor door = null!; Light light = null!; GameObject ramp = null!; Rigidbody car = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var go = new GameObject("Aircraft");
            go.AddComponent<BoxCollider>().isTrigger = true;
            go.GetComponent<BoxCollider>()!.size = new Vector3(6, 4, 12);
            aero = go.AddComponent<StartAero>();
            aero.openDoorTime = 2f;
            var d = new GameObject("Door");
            d.transform.SetParent(go.transform, false);
            door = d.AddComponent<OpenDoor>();
            door.EndRot = new Vector3(-80, 0, 0);
            door.TimeScale = 2f;
            door.Open = d.AddComponent<AudioSource>();
            // Disabled at first, so the door moves only when the aircraft enables it.
            door.enabled = false;
            aero.OpenDoor = door;
            light = new GameObject("Lamp").AddComponent<Light>();
            light.color = Color.red;
            aero.light = light;
            aero.audio = go.AddComponent<AudioSource>();
            aero.translate = go.AddComponent<TranslateAero>();
            aero.translate.speed = 10f;
            // Also disabled: the aircraft must stay in place until it departs.
            aero.translate.enabled = false;
            ramp = new GameObject("Ramp");
            aero.rampa = ramp;
            car = TrapPieces.Player(new Vector3(0, 0, -30));
        });
        // openDoorTime is 2 s, so the door is checked at 1.9 s and at 2.1 s.
        h.Host.RunFor(TimeSpan.FromSeconds(1.9));
        Assert.False(door.enabled);
        h.Host.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.True(door.enabled);
        h.Host.RunFor(TimeSpan.FromSeconds(2.1));
        // Euler angles read from 0 to 360, so −80 shows as 280.
        Assert.Equal(280f, door.transform.localEulerAngles.X, 1f);
        Assert.False(aero.IsGreen);
        h.Host.RunFor(TimeSpan.FromSeconds(8));
        Assert.True(aero.IsGreen);
        Assert.Equal(StartAero.Green, light.color);
        // A green light alone does not start the flight; the car also has to be inside the
        // trigger.
        Assert.False(aero.Departed);
        car.position = Vector3.Zero;
        h.Host.RunPhysics(0.1);
        Assert.True(aero.Departed);
        // Making the ramp a child of the aircraft is what carries it along.
        Assert.Same(aero.transform, ramp.transform.parent);
        var start = aero.transform.position;
        h.Host.RunPhysics(2);
        // 10 m/s for 2 s gives 20 m, with half a metre allowed for the step in which it starts.
        Assert.Equal(20f, Vector3.Distance(start, aero.transform.position), 0.5f);
        // About 31 s after departure the aircraft must have removed itself.
        h.Host.RunFor(TimeSpan.FromSeconds(29));
        Assert.False(aero);
    }

    [Fact]
    public void A_destroy_trigger_goes_when_anything_enters_it()
    {
        GameObject zone = null!; Rigidbody body = null!;
        using var h = HostFixture.InScene(_ =>
        {
            zone = new GameObject("Puff");
            zone.AddComponent<BoxCollider>().isTrigger = true;
            zone.AddComponent<DestroyTrigger>();
            // A plain box, not the player's car, shows that the trigger does not ask what entered.
            body = Pieces.Box(new Vector3(0, 3, 0));
        });
        // In 0.2 s the box falls only about 0.2 m from its height of 3, so the zone at the origin
        // is still untouched; a second later it has been reached.
        h.Host.RunPhysics(0.2);
        Assert.True(zone);
        h.Host.RunPhysics(1);
        Assert.False(zone);
        Assert.True(body);
    }
}
