/*
 * Puts the car templates on the test track and lets the physics run to see how they behave. Each
 * test starts the track scene, spawns a car slightly above the ground or on its roof, runs the
 * host for some seconds and only then reads the car's state. Uprightness is measured as the dot
 * product of the car's up direction with the world's: 1 is upright, 0 lies on its side and -1 is
 * on its roof.
 */
using Content.Cars;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Tests.Cars;

/// <summary>The shipped car templates as vehicles on the test track.</summary>
public class CarDrivingTests
{
    /// <summary>
    /// Wraps each catalogue name in an array of one argument, the form a theory needs, so a type
    /// added to the catalogue is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllTypes => CarCatalog.TypeNames.Select(n => new object[] { n });

    private static HostFixture Track() => HostFixture.WithContent().Start(PrototypeScene.Name);

    /// <summary>
    /// Needs a started track. The rotation is nullable because Identity cannot be a default
    /// argument, and a default Quaternion would be all zeros, which is no rotation.
    /// </summary>
    private static VehicleController Spawn(string type, Vector3 pos, Quaternion? rot = null)
    {
        var template = Resources.Load<GameObject>(CarModels.TemplatePath(type))!;
        return EngineObject.Instantiate(template, pos, rot ?? Quaternion.Identity).GetComponent<VehicleController>()!;
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Every_car_settles_upright_on_its_wheels(string type)
    {
        using var track = Track();
        var host = track.Host;
        var car = Spawn(type, new Vector3(20, 0.15f, -30));
        var trace = new List<string>();
        // Six steps of half a second give three seconds to settle. The speeds noted after each
        // step go into the failure messages and show whether the car was calming down or still
        // bouncing.
        for (int i = 0; i < 6; i++) { host.RunFor(TimeSpan.FromSeconds(0.5)); trace.Add($"{car.CurrentSpeed:F3}@{car.RB.velocity}/{car.RB.angularVelocity}"); }
        Assert.True(car.VehicleIsGrounded, string.Join(" | ", trace));
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded, $"{w.name} in the air"));
        // A value above 0.99 allows a tilt of about 8 degrees.
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.99f, $"tilted: up {car.transform.up}");
        Assert.True(car.CurrentSpeed < 0.1f, $"still moving at {car.CurrentSpeed} m/s: " + string.Join(" | ", trace));
        Assert.All(car.Wheels, w => Assert.InRange(w.SuspensionPos, 0.2f, 0.8f));
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }

    /// <summary>
    /// The coordinates choose the surface by place on the track, and the stiffness is what the
    /// wheel collider must take over from it, compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(20f, -30f, GroundType.Asphalt, 1.0f)]
    [InlineData(-60f, 40f, GroundType.Dirt, 0.72f)]
    [InlineData(-60f, -50f, GroundType.Sand, 0.5f)]
    public void Grip_follows_the_ground_under_the_wheel(float x, float z, GroundType kind, float stiffness)
    {
        using var track = Track();
        var host = track.Host;
        var car = Spawn("CityHatch", new Vector3(x, 0.2f, z));
        host.RunFor(TimeSpan.FromSeconds(1.5));
        foreach (var w in car.Wheels)
        {
            Assert.Equal(kind, w.CurrentGroundConfig!.GroundType);
            Assert.Equal(stiffness, w.WheelCollider.forwardFriction.stiffness, 3);
        }
    }

    [Fact]
    public void A_wheel_damaged_past_its_health_breaks_off_and_rolls_away_as_a_loose_body()
    {
        using var track = Track();
        var host = track.Host;
        var car = Spawn("ModernSedan", new Vector3(20, 0.15f, -30));
        host.RunFor(TimeSpan.FromSeconds(1.5));
        var wheel = car.Wheels.First(w => w.name == "FR");
        // Three hits of 60 make 180 in total, by which the wheel must be dead.
        for (int i = 0; i < 3; i++) wheel.SetDamage(60f);
        Assert.True(wheel.IsDead);
        var view = wheel.WheelView!;
        // The broken wheel's view has left the car's hierarchy and has a body of its own, so it
        // moves independently from here on.
        Assert.Null(view.parent);
        var body = view.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        host.RunFor(TimeSpan.FromSeconds(2));
        // The loose wheel lies on the ground, apart from the car; the car leans onto its bare corner but stays upright.
        Assert.InRange(view.position.Y, 0f, 1f);
        Assert.False(wheel.IsGrounded);
        // Three wheels remain, and the lean onto the bare corner may lift one of them, so two or
        // three on the ground are both accepted.
        Assert.InRange(car.Wheels.Count(w => w.IsGrounded), 2, 3);
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.8f);
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }

    [Fact]
    public void The_reset_push_rights_a_car_lying_on_its_roof()
    {
        using var track = Track();
        var host = track.Host;
        var car = Spawn("CityHatch", new Vector3(20, 2f, -30), Mathf.Euler(0, 0, 180));
        host.RunFor(TimeSpan.FromSeconds(3));
        // Confirms the starting position first; a car that had rolled back by itself would let the
        // rest pass without testing the reset.
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) < -0.9f, "the car should lie on its roof");
        int resets = 0;
        // One push may not be enough, so up to six are tried with four seconds to settle after
        // each. The limit keeps a car that never rights itself from looping for ever.
        while (Vector3.Dot(car.transform.up, Vector3.UnitY) < 0.9f && resets < 6)
        {
            car.ResetVehicle();
            resets++;
            host.RunFor(TimeSpan.FromSeconds(4));
        }
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.9f, $"still upside down after {resets} resets");
        Assert.True(car.VehicleIsGrounded);
    }
}
