namespace Engine.Tests.Physics;

/// <summary>
/// A sensor box on a car (a trigger that only the drivers' rays look for) may rest out of the broad phase with the
/// body's other resting colliders: queries still find it, and once its layer may meet something it comes back
/// before the step and reports its triggers as a sensor always in would.
/// </summary>
public class RestingSensorTests
{
    private const int SensorLayer = 20;

    [Fact]
    public void A_sensor_on_a_layer_that_meets_nothing_rests_answers_queries_and_comes_back_when_its_layer_may_meet()
    {
        Rigidbody car = null!;
        PhysicsRecorder sensorEvents = null!;
        using var h = HostFixture.InScene(_ =>
        {
            for (int i = 0; i < 32; i++) Engine.Physics.IgnoreLayerCollision(SensorLayer, i);
            Pieces.Ground();
            var (body, _) = Pieces.WheelBox(new Vector3(0, 0.6f, 0));
            car = body;
            var sensor = new GameObject("Sensor") { layer = SensorLayer };
            sensor.transform.SetParent(car.transform, false);
            var box = sensor.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2.4f, 1.6f, 4.4f);
            box.dormantWhenAlone = true;
            sensorEvents = sensor.AddComponent<PhysicsRecorder>();
            // A panel that rests apart too, well clear of the ground: the sensor reaching down must not keep it in.
            var roof = new GameObject("Roof");
            roof.transform.SetParent(car.transform, false);
            roof.transform.localPosition = new Vector3(0f, 0.7f, 0f);
            var panel = roof.AddComponent<BoxCollider>();
            panel.size = new Vector3(1.4f, 0.1f, 1.8f);
            panel.dormantWhenAlone = true;
        });
        var world = PhysicsWorld.ForCurrent()!;
        h.Frames(60);
        Assert.True(world.IsRestingApart(car));

        // A ray looking for the sensor's layer finds it where it is, and the car keeps standing on its wheels.
        var from = car.transform.position + new Vector3(-10f, 0f, 0f);
        Assert.True(Engine.Physics.Raycast(from, Vector3.UnitX, out var hit, 20f, 1 << SensorLayer, QueryTriggerInteraction.Collide));
        Assert.Equal("Sensor", hit.collider!.name);
        Assert.Equal(10f - 1.2f, hit.distance, 2);
        h.Frames(30);
        Assert.True(world.IsRestingApart(car));
        Assert.Equal(0, sensorEvents.TriggerEnter);

        // The sensor reaches into the ground: once its layer meets the ground's, it is in before the next step and
        // reports entering, and it stays in from then on. The car has come to rest by now, and a resting body wakes
        // at the start of a step, after that step's collision pass: the entering comes one step later.
        Engine.Physics.IgnoreLayerCollision(SensorLayer, 0, false);
        h.Frames(3);
        Assert.Equal(1, sensorEvents.TriggerEnter);
        Assert.Equal("Ground", sensorEvents.LastTriggerOther!.name);
        h.Frames(30);
        Assert.False(world.IsRestingApart(car));
        Assert.True(sensorEvents.TriggerStay > 20, $"stays: {sensorEvents.TriggerStay}");
        Assert.Equal(0, sensorEvents.TriggerExit);
    }
}
