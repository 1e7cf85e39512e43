using Content.Cars;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Tests.Damage;

/// <summary>The player's restore key on the test track reaches the car's damage model.</summary>
public class PlayerRestoreTests
{
    [Fact]
    public void The_restore_key_repairs_the_players_dented_car()
    {
        using var game = HostFixture.WithContent().Start(PrototypeScene.Name);
        var host = game.Host;
        host.RunFor(TimeSpan.FromSeconds(1));
        var car = GameObject.Find(PrototypeScene.DefaultCar)!.GetComponent<VehicleController>()!;
        var damage = car.GetComponent<VehicleDamageController>()!;
        var nose = car.transform.TransformPoint(new Vector3(0f, 0.5f, 2f));
        damage.SetDamage(new DamageData(nose, -car.transform.forward * 40f, -car.transform.forward, 1f));
        Assert.True(damage.BodyHealth < 1f);

        host.Tap(KeyCode.T);
        host.RunFor(TimeSpan.FromSeconds(1.5));
        Assert.Equal(1f, damage.BodyHealth);
        Assert.All(damage.DamageableMeshes, r => Assert.Equal(r.InitialVerts, r.Mesh!.vertices));
        Assert.Contains(host.Log, l => l.Message == "RestoreCar");
    }

    [Theory]
    [InlineData(true)]    // the full repair: lifted, eased back, then let go
    [InlineData(false)]   // the repair at once
    public void A_car_repaired_while_it_sits_in_a_wall_ends_free_and_is_not_pushed_away(bool smooth)
    {
        using var crash = new CrashFixture(gap: 2f);
        var car = crash.Car;
        var body = car.RB;
        float half = car.GetComponent<CarModelInfo>()!.Length * 0.5f;
        // The nose half a metre deep in the crash wall, as a dented car that was pushed on would be once repaired.
        body.position = new Vector3(30f, body.position.Y, CrashFixture.WallFaceZ - half + 0.5f);
        float before = body.velocity.Length();
        bool done = false;
        crash.Damage.OnRestoreAction += () => done = true;
        if (smooth) crash.Damage.RestoreCar();
        else crash.Damage.ForceRestoreCar(1f);
        Assert.True(crash.Host.RunUntil(() => done, 300), "the repair did not finish");
        Assert.True(body.velocity.Length() <= before + 0.05f, $"{body.velocity.Length():F2} m/s after the repair, {before:F2} before");

        // Nothing throws it afterwards: it drops from the repair's lift at most, and slides nowhere.
        float fastestFlat = 0f, fastestFall = 0f;
        for (int i = 0; i < 100; i++)
        {
            crash.Host.Step(0.02);
            var v = body.velocity;
            fastestFlat = MathF.Max(fastestFlat, new Vector2(v.X, v.Z).Length());
            fastestFall = MathF.Max(fastestFall, MathF.Abs(v.Y));
        }
        Assert.True(fastestFlat <= before + 0.25f, $"pushed along the ground at {fastestFlat:F2} m/s");
        Assert.True(fastestFall <= MathF.Sqrt(2f * 9.81f * 1.2f) + 0.5f, $"thrown up or down at {fastestFall:F2} m/s");
        Assert.False(Physics.BodyOverlaps(body, body.position, body.rotation, out var inside, 0.05f), $"the car ends inside {inside?.name}");
        Assert.True(car.transform.position.Z + half <= CrashFixture.WallFaceZ + 0.05f, "the car went through the wall");
    }
}
