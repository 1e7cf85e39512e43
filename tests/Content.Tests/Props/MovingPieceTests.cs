using Content.Kit;
using Engine;
using Game.Props;
using Tarvo;

namespace Content.Tests.Props;

/// <summary>
/// The kit's moving pieces against the shipped player car: each shoves the car no faster than the piece itself
/// moves, give or take the world's push-out speed (no kick from a kinematic piece overlapping the car), and the
/// press knocks the engine of the car it comes down on.
/// </summary>
public class MovingPieceTests
{
    public enum Kind { Shuttle, Press, Sweeper, SlidingBox, SpikySticks, Drum }

    /// <summary>The corners of every box collider of a piece, in the piece's own space.</summary>
    private static List<(Transform t, Vector3 p)> Corners(GameObject piece)
    {
        var list = new List<(Transform, Vector3)>();
        foreach (var box in piece.GetComponentsInChildren<BoxCollider>())
            for (int i = 0; i < 8; i++)
            {
                var h = box.size / 2;
                list.Add((box.transform, box.center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z)));
            }
        return list;
    }

    [Theory]
    [InlineData(Kind.Shuttle)]
    [InlineData(Kind.Press)]
    [InlineData(Kind.Sweeper)]
    [InlineData(Kind.SlidingBox)]
    [InlineData(Kind.SpikySticks)]
    [InlineData(Kind.Drum)]
    public void A_moving_piece_shoves_the_car_no_faster_than_the_piece_moves(Kind kind)
    {
        GameObject piece = null!;
        // The car stands at the origin facing +Z; each piece is laid to run into it.
        using var t = StuntArena.Start(l => piece = kind switch
        {
            Kind.Shuttle => l.Shuttle("Shuttle", new Vector3(-9f, 1.2f, 0), new Vector3(9f, 1.2f, 0), new Vector3(4f, 1.2f, 5f), speed: 6f).gameObject,
            Kind.Press => l.Press("Press", Vector3.Zero, 0, new Vector2(5f, 6f), low: 0.9f).gameObject,
            Kind.Sweeper => l.Sweeper("Sweeper", new Vector3(-7f, 0, 0), 14f, 0.3f, 60f).gameObject,
            Kind.SlidingBox => l.SlidingBox("Box", new Vector3(-5f, 0, 0), new Vector3(2f, 1.5f, 3f), 8f, 3f).gameObject,
            Kind.SpikySticks => l.SpikySticks("Sticks", new Vector3(0, 0, 0), 0, 8f).transform.Find("Sticks")!.gameObject,
            _ => l.Drum("Drum", new Vector3(0, 4.2f, 0), 0, 4f, 12f, 25f).gameObject,
        }, new Vector3(0, kind == Kind.Drum ? 0.4f : 0.15f, 0));
        var driver = t.Car.gameObject.AddComponent<ScriptedDriver>();
        t.Car.CarControl = driver;
        var corners = Corners(piece);
        var last = corners.Select(c => c.t.TransformPoint(c.p)).ToArray();
        var start = t.Car.RB.position;
        // The car's speed is measured over a fifth of a second: how fast it is carried, not the solver's buzz
        // while the two are pressed together (a car squeezed under the sweeper's tip jumps a third of a metre
        // sideways in one step and back in the next for a few steps before it is flung clear).
        var trail = new Queue<Vector3>();
        float pieceFastest = 0f, carFastest = 0f, lowest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            t.Host.Step(0.02);
            trail.Enqueue(t.Car.RB.position);
            if (trail.Count > 11) trail.Dequeue();
            if (trail.Count == 11) carFastest = MathF.Max(carFastest, Vector3.Distance(trail.Peek(), t.Car.RB.position) / 0.2f);
            for (int k = 0; k < corners.Count; k++)
            {
                var p = corners[k].t.TransformPoint(corners[k].p);
                pieceFastest = MathF.Max(pieceFastest, Vector3.Distance(p, last[k]) / 0.02f);
                last[k] = p;
            }
            lowest = MathF.Min(lowest, t.Car.RB.position.Y);
        }
        Assert.True(Vector3.Distance(t.Car.RB.position, start) > 0.3f || lowest < start.Y - 0.1f, $"the {kind} never reached the car");
        Assert.True(carFastest <= pieceFastest + PhysicsWorld.DefaultMaxDepenetrationSpeed, $"the {kind} moves at up to {pieceFastest:F1} m/s but threw the car at {carFastest:F1} m/s");
        Assert.True(lowest > -0.5f, $"the car was pushed into the ground (down to {lowest:F2} m)");
    }

    [Theory]
    [InlineData(0.9f, 0.75f)]
    [InlineData(0.6f, 0.5f)]
    public void The_press_knocks_the_engine_of_the_car_it_comes_down_on_once_a_second(float before, float after)
    {
        MoveRB press = null!;
        using var t = StuntArena.Start(l => press = l.Press("Press", Vector3.Zero, 0, new Vector2(5f, 6f), low: 0.9f, speed: 4f), new Vector3(0, 0.15f, 0));
        var engine = StuntArena.GiveEngine(t.Car);
        engine.SetDamage(engine.InitHealth * (1f - before));
        float hitAt = t.Host.PhysicsUntil(() => engine.HealthPercent < before - 0.01f, 6f);
        Assert.True(hitAt > 0, "the press never knocked the engine");
        Assert.Equal(after, engine.HealthPercent, 2);
        Assert.True(press._isCooldown);
        // Pressing on, it does nothing for a second.
        t.Run(0.5f);
        Assert.Equal(after, engine.HealthPercent, 2);
    }

    [Fact]
    public void A_shuttle_far_from_the_camera_rests_and_moves_again_when_it_comes_back_in_range()
    {
        MoveRB shuttle = null!;
        using var t = StuntArena.Start(l => shuttle = l.Shuttle("Far", new Vector3(20, 1, 80), new Vector3(20, 1, 100), new Vector3(4, 1, 4)));
        t.Run(1f);
        Assert.True(shuttle._isActive);
        var camera = Camera.main!.transform;
        t.Rig.gameObject.SetActive(false);   // the camera stays where it is put
        camera.position = new Vector3(20, 5, 500);
        t.Run(0.6f);
        var rest = shuttle.transform.position;
        Assert.False(shuttle._isActive);
        t.Run(1f);
        Assert.Equal(rest, shuttle.transform.position);
        camera.position = new Vector3(20, 5, 60);
        t.Run(1f);
        Assert.True(shuttle._isActive);
        Assert.NotEqual(rest, shuttle.transform.position);
    }
}
