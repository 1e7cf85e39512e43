/*
 * Drives the test track's motorbike through the frame loop and checks its lean, its crash state,
 * and what the player and HUD see when it takes the car's place. The nested Ride helper builds the
 * track, puts a scripted driver on the bike and steps physics in 0.02 s ticks; three tests set
 * that driver's inputs or the body's velocity and read the outcome. The two player tests use the
 * fixture directly and work through key presses instead. Each test owns its own fixture and
 * disposes it at the end.
 */
using Engine;
using Engine.DI;
using Engine.Hosting;
using Infrastructure.Data;
using Infrastructure.Services;
using Tarvo;

namespace Content.Tests.Vehicles;

/// <summary>The test track's bike ridden by a scripted rider: leaning into turns, righting itself, and crashing.</summary>
public sealed class BikeTests
{
    private sealed class Ride : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the track is already up when the
        /// constructor looks for the bike.
        /// </summary>
        public readonly PlayerFixture Track = new(profile: PlatformProfile.Desktop);
        public readonly BikeController Bike;
        public readonly ScriptedDriver Rider;

        public Ride()
        {
            Bike = EngineObject.FindObjectOfType<BikeController>()!;
            // The south-east of the pad: open asphalt ahead and to the west.
            Bike.RB.position = new Vector3(45f, 0.05f, -112f);
            // Identity faces the bike along world +Z with no lean; the tests below count on this
            // starting heading.
            Bike.RB.rotation = Quaternion.Identity;
            Rider = Bike.gameObject.AddComponent<ScriptedDriver>();
            Bike.CarControl = Rider;
            // The driver is in place before the engine starts, and the second of running lets the
            // bike settle before a test reads its lean.
            Bike.StartEngine();
            Track.Run(1f);
        }

        public void Run(float seconds, Action? eachStep = null)
        {
            for (float s = 0; s < seconds; s += 0.02f)
            {
                Track.Host.Step(0.02);
                var p = Bike.RB.position;
                // Checked after every step, before the callback, so a broken simulation fails at
                // the step where it starts and not as an odd lean later.
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), "the bike's position is not a number");
                eachStep?.Invoke();
            }
        }

        /// <summary>Lean of the bike against the vertical, degrees, positive to the left.</summary>
        public float Lean => Mathf.SignedAngle(Vector3.UnitY, Bike.transform.up, Bike.transform.forward);

        public void Dispose() => Track.Dispose();
    }

    [Fact]
    public void A_parked_bike_stands_upright_and_a_ridden_one_leans_into_a_turn_and_rights_itself()
    {
        using var ride = new Ride();
        var bike = ride.Bike;
        Assert.InRange(MathF.Abs(ride.Lean), 0f, 2f);

        // Ride straight first: the turn needs speed, and the heading read below is the base for
        // measuring it.
        ride.Rider.Acceleration = 0.6f;
        ride.Run(4f);
        Assert.InRange(bike.CurrentSpeed, 7f, 30f);
        Assert.InRange(MathF.Abs(ride.Lean), 0f, 3f);
        float heading = bike.transform.eulerAngles.Y;

        // Steering left leans the bike left (positive) and turns it left, across the open pad.
        ride.Rider.Horizontal = -1f;
        float deepest = 0f;
        // The maximum starts at 0, so only leans to the left count; a bike falling to the right
        // would leave it at 0 and fail.
        ride.Run(2.5f, () => deepest = MathF.Max(deepest, ride.Lean));
        Assert.True(deepest > 15f, $"leaned only {deepest:0.0} degrees");
        Assert.True(ride.Lean > 10f, $"lean {ride.Lean:0.0} at the end of the turn");
        // DeltaAngle takes the shortest way round the circle, so crossing north does no harm: from
        // 0 to 330 degrees it gives -30, negated to 30 degrees of left turn.
        float turned = -Mathf.DeltaAngle(heading, bike.transform.eulerAngles.Y);
        Assert.True(turned > 20f, $"turned {turned:0.0} degrees");
        Assert.True(bike.Wheels[0].transform.localPosition.X < -0.005f, "the wheels did not shift with the lean");

        // Let go: back upright within two seconds, still riding.
        ride.Rider.Horizontal = 0f;
        ride.Run(2f);
        Assert.InRange(MathF.Abs(ride.Lean), 0f, 3f);
        Assert.False(bike.InCrash);
        Assert.True(bike.CurrentSpeed > 5f);
        Assert.DoesNotContain(ride.Track.Host.Log, l => l.IsError);
    }

    [Fact]
    public void The_next_car_key_hands_the_bike_to_the_player_who_rides_it_with_the_keys()
    {
        using var t = new PlayerFixture(profile: PlatformProfile.Desktop);
        var bike = EngineObject.FindObjectOfType<BikeController>()!;
        t.Host.Tap(KeyCode.N);
        t.Host.RunFrames(2);
        Assert.Same(bike, t.Game.PlayerCar1);
        Assert.Same(bike, t.Camera.Car);
        Assert.Same(t.Input, bike.CarControl);
        t.Host.Press(KeyCode.W);
        t.Run(3f);
        t.Host.Press(KeyCode.A);
        t.Run(1.5f);
        // Measured while A is still held, because the bike rights itself once the steering is let
        // go.
        float lean = Mathf.SignedAngle(Vector3.UnitY, bike.transform.up, bike.transform.forward);
        t.Host.Release(KeyCode.A);
        t.Host.Release(KeyCode.W);
        Assert.True(lean > 10f, $"lean {lean:0.0} degrees");
        Assert.False(bike.InCrash);
    }

    [Fact]
    public void On_the_bike_the_hud_offers_no_repair_and_the_repair_key_neither_pays_nor_logs_an_error_until_the_car_is_back()
    {
        using var t = new PlayerFixture(profile: PlatformProfile.Desktop);
        var coins = ProjectContext.Instance.Container.Resolve<ICurrencyService>();
        // Enough money to pay with, so a charge by the repair key would show. The check for
        // exactly 500 below needs a balance that starts at zero.
        coins.IncreaseCurrency(CurrencyType.Dollar, 500);
        var repair = EngineObject.FindObjectOfType<Game.MainMenu.RestoreCar>()!;
        var car = t.Game.PlayerCar1!;
        Assert.True(repair.gameObject.activeInHierarchy);
        t.Host.Tap(KeyCode.N);
        t.Host.RunFrames(2);
        Assert.IsType<BikeController>(t.Game.PlayerCar1);
        Assert.False(repair.gameObject.activeInHierarchy, "the repair button stays on the HUD of a bike without a damage model");
        t.Host.Tap(KeyCode.T);
        t.Host.RunFrames(2);
        Assert.Equal(500, coins.GetCurrencyByType(CurrencyType.Dollar).Count);
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
        // Back in the car the button is there again.
        while (!ReferenceEquals(t.Game.PlayerCar1, car)) { t.Host.Tap(KeyCode.N); t.Host.RunFrames(2); }
        Assert.True(repair.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_sudden_stop_is_a_crash_that_takes_the_riders_input_away_until_the_bike_is_reset()
    {
        using var ride = new Ride();
        var bike = ride.Bike;
        int crashes = 0;
        bike.OnCrashAction += () => crashes++;
        ride.Rider.Acceleration = 1f;
        ride.Run(4f);
        // Needed by the next step: only from above 10 m/s does stopping dead make a big enough
        // change.
        Assert.True(bike.CurrentSpeed > 11f, $"speed {bike.CurrentSpeed}");

        // More than 10 m/s of change in one step: what a wall does.
        bike.RB.velocity = Vector3.Zero;
        ride.Run(0.1f);
        Assert.True(bike.InCrash);
        Assert.Equal(1, crashes);
        Assert.True(bike.BlockControl);
        // The rider's throttle is still at 1 here, so zero acceleration shows that the crash cuts
        // the input off; the count shows the event is not raised again.
        ride.Run(1f);
        Assert.Equal(0f, bike.CurrentAcceleration);
        Assert.Equal(1, crashes);

        bike.ResetVehicle();
        Assert.False(bike.InCrash);
        Assert.False(bike.BlockControl);
        Assert.Equal(Vector3.Zero, bike.PrevVelocity);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(6f, false)]
    public void Rolling_backwards_fast_crashes_on_the_ground_but_not_in_the_air(float height, bool crashes)
    {
        using var ride = new Ride();
        var bike = ride.Bike;
        // From 6 m up the bike falls only centimetres during the few steps of this test, so it is
        // still airborne at the check.
        bike.RB.position += new Vector3(0f, height, 0f);
        ride.Track.Host.Step(0.02);
        // The bike faces +Z, so both vectors are about (0, 0, -6). Old and new velocity agree,
        // which keeps the sudden-stop crash out of it and leaves the backward roll as the cause.
        bike.PrevVelocity = -6f * Vector3.UnitZ;
        bike.RB.velocity = -6f * bike.transform.forward;
        ride.Run(0.06f);
        Assert.Equal(crashes, bike.InCrash);
    }
}
