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
}
