namespace Engine.Tests.Physics;

/// <summary>
/// The broad phase keeps its candidate pairs in a small table while there are few: it grows when many bodies meet
/// the ground, and comes back small, with every pair it held, once they are gone; bodies rest and land throughout.
/// </summary>
public class PairTableTests
{
    [Fact]
    public void The_pair_table_grows_for_many_pairs_and_comes_back_small_with_every_pair_it_held()
    {
        var keepers = new List<Rigidbody>();
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            for (int i = 0; i < 4; i++) keepers.Add(Pieces.Box(new Vector3(i * 3f, 0.25f, -10f), size: 0.5f, name: "Keeper"));
        });
        var world = PhysicsWorld.ForCurrent()!;
        h.Host.RunPhysics(0.5);
        Assert.True(world.PairTableSmall);

        // Six hundred boxes on the ground, each a pair with it: more than half the small table holds.
        var crowd = new List<Rigidbody>();
        for (int i = 0; i < 600; i++) crowd.Add(Pieces.Box(new Vector3(i % 25 * 2f, 0.25f, i / 25 * 2f), size: 0.5f, name: "Crowd"));
        h.Host.RunPhysics(0.5);
        Assert.False(world.PairTableSmall);
        Assert.All(crowd, b => Assert.InRange(b.position.Y, 0.2f, 0.3f));

        foreach (var b in crowd) EngineObject.DestroyImmediate(b.gameObject);
        var held = world.PairTableInfo.pairs;
        Assert.InRange(held, keepers.Count, 64);
        world.KeepPairTableSmall();
        Assert.True(world.PairTableSmall);
        Assert.Equal(held, world.PairTableInfo.pairs);

        // New pairs go into the small table: a dropped box lands on the ground, and the keepers stay where they were.
        var dropped = Pieces.Box(new Vector3(20f, 2f, -10f), size: 0.5f, name: "Dropped");
        h.Host.RunPhysics(2);
        Assert.InRange(dropped.position.Y, 0.2f, 0.3f);
        Assert.All(keepers, k => Assert.InRange(k.position.Y, 0.2f, 0.3f));
        Assert.True(world.PairTableSmall);
    }
}
