/*
 * Tests the parts of the endless-road modes one at a time, each in an empty scene built from code.
 * Timer, Player and Placer assemble the objects a test needs; the tests then run frames or seconds
 * of game time and look at the public state, the log and raised events. Contacts are produced by
 * putting a Player object onto a trigger and moving it off again. The placer tests rely on its
 * pool, whose entries keep a free flag apart from whether the item can still be seen.
 */
using Additions.RandomWeight;
using Engine;
using Engine.UI;
using Game.Environment.Boosters;
using Game.Race;
using TrafficMod.Obstacle;
using TrafficMod.RushTime;
using UI.TrafficMod;

namespace Game.Tests.Traffic;

/// <summary>The pieces of the endless-road modes on their own: the countdown, the fuel tank and gauge, the road items and a road piece's jumps.</summary>
public sealed class TrafficModePiecesTests
{
    private static ReverseTimer Timer(float seconds)
    {
        var go = new GameObject("Countdown", typeof(RectTransform));
        // The object is switched off while it is put together, so the timer wakes only when its
        // labels and seconds are set. Adding the component to an active object would wake it with
        // empty fields.
        go.SetActive(false);
        var text = new GameObject("Time", typeof(RectTransform)).AddComponent<TextLabel>();
        text.transform.SetParent(go.transform, false);
        var added = new GameObject("Added", typeof(RectTransform)).AddComponent<TextLabel>();
        added.transform.SetParent(go.transform, false);
        var timer = go.AddComponent<ReverseTimer>();
        timer.timerText = text;
        timer.addTime = added;
        timer.timeInSeconds = seconds;
        go.SetActive(true);
        return timer;
    }

    /// <summary>Something of the player's: tagged "Player", on a kinematic body.</summary>
    private static GameObject Player(Vector3 at)
    {
        var go = new GameObject("Player") { tag = "Player" };
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4f);
        // A kinematic body is not moved by gravity or pushes, so the player stays where a test
        // puts it and moves only through its transform.
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.transform.position = at;
        return go;
    }

    /// <summary>
    /// Parts of a second are cut off, not rounded: 61.9 s reads 01:01. Anything below zero reads as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(120f, "02:00")]
    [InlineData(20f, "00:20")]
    [InlineData(61.9f, "01:01")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void The_countdown_reads_minutes_and_seconds(float seconds, string text) => Assert.Equal(text, ReverseTimer.Format(seconds));

    /// <summary>
    /// The limits belong to the lower band: exactly 30 is already yellow and exactly 10 already
    /// red. Pulsing starts with yellow and goes on through red.
    /// </summary>
    [Theory]
    [InlineData(31f, "white", false)]
    [InlineData(30f, "yellow", true)]
    [InlineData(11f, "yellow", true)]
    [InlineData(10f, "red", true)]
    [InlineData(2f, "red", true)]
    public void The_clock_turns_yellow_and_pulses_from_30_s_and_red_from_10_s(float seconds, string colour, bool pulsing)
    {
        using var h = HostFixture.InScene(_ => { });
        var timer = Timer(seconds);
        // No frame is run, so ResetTimer itself must set the colour and the pulse to match the
        // starting time.
        timer.ResetTimer();
        var expected = colour switch { "white" => ReverseTimer.Normal, "yellow" => ReverseTimer.Warning, _ => ReverseTimer.Danger };
        Assert.Equal(expected, timer.timerText!.color);
        Assert.Equal(pulsing, timer.IsPulsing);
    }

    [Fact]
    public void A_countdown_that_ran_out_completes_once_and_time_added_later_does_not_restart_it()
    {
        using var h = HostFixture.InScene(_ => { });
        var timer = Timer(1f);
        int completions = 0;
        timer.OnTimerComplete += () => completions++;
        timer.ResetTimer();
        timer.StartTimer();
        // One second on the clock and 1.2 s of running: the timer has passed zero, raised its
        // event and disabled itself.
        h.RunFor(1.2);
        Assert.Equal(1, completions);
        Assert.False(timer.enabled);
        // Added time is credited with a delay. It has not arrived after 0.3 s but has after 0.5 s,
        // even though the component is disabled. The bound of 19 leaves room for a slight overrun
        // below zero.
        timer.AddTime(20f);
        h.RunFor(0.3);
        Assert.True(timer.TimeRemaining <= 0f);
        h.RunFor(0.2);
        Assert.True(timer.TimeRemaining > 19f);
        Assert.Equal("+00:20", timer.addTime!.text);
        Assert.True(timer.addTime.gameObject.activeSelf);
        // By now the label showing the bonus has hidden itself again, and the event count must
        // still be one.
        h.RunFor(2);
        Assert.Equal(1, completions);
        Assert.False(timer.addTime.gameObject.activeSelf);
    }

    /// <summary>
    /// The yellow-red rows fit t = (fill - 0.2) / 0.6: a fill of 0.7 gives 0.5 / 0.6 = 0.8333, 0.45
    /// gives 0.4167, and 0.2 or less gives plain red. A full tank is not pure full-tank colour
    /// either, as t is only 0.4286 there.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 0.4286f, "green-yellow")]
    [InlineData(70f, 100f, 0.8333f, "yellow-red")]
    [InlineData(0.7f, 1f, 0.8333f, "yellow-red")]
    [InlineData(45f, 100f, 0.4167f, "yellow-red")]
    [InlineData(20f, 100f, 0f, "red")]
    [InlineData(0f, 100f, 0f, "red")]
    public void The_gauge_colour_follows_how_full_the_tank_is_whatever_its_size(float fuel, float max, float t, string band)
    {
        using var h = HostFixture.InScene(_ => { });
        var bar = new GameObject("Gauge", typeof(RectTransform)).AddComponent<GasBar>();
        // The gauge takes a fraction, not an amount, so 70 of 100 and 0.7 of 1 must give the same
        // colour.
        var c = bar.ColorAt(fuel / max);
        var expected = band switch
        {
            "green-yellow" => Color.Lerp(bar.halfTankColor, bar.fullTankColor, t),
            "yellow-red" => Color.Lerp(bar.emptyTankColor, bar.halfTankColor, t),
            _ => bar.emptyTankColor,
        };
        Assert.Equal(expected.r, c.r, 3);
        Assert.Equal(expected.g, c.g, 3);
        Assert.Equal(expected.b, c.b, 3);
    }

    [Fact]
    public void The_tank_stays_between_empty_and_full_and_a_slow_refill_takes_one_second_up_to_full()
    {
        using var h = HostFixture.InScene(_ => { });
        var fuel = new GameObject("Fuel").AddComponent<FuelSystem>();
        // Direct changes are clamped at both ends, and a NaN is ignored; letting it in would spoil
        // every later sum.
        fuel.AddGasoline(150f);
        Assert.Equal(fuel.MaxFuelAmount, fuel.FuelAmount);
        fuel.AddGasoline(-500f);
        Assert.Equal(0f, fuel.FuelAmount);
        fuel.AddGasoline(float.NaN);
        Assert.Equal(0f, fuel.FuelAmount);
        fuel.AddGasoline(60f);
        // The refill aims at the capped amount, not at 60 + 80. For a tank of 100 it adds 40 over
        // one second and stands near 80 at half time; aiming at 140 would already have filled the
        // tank by then.
        fuel.AddFuel(80f);
        h.RunFor(0.5);
        Assert.InRange(fuel.FuelAmount, 75f, 85f);
        h.RunFor(0.6);
        Assert.Equal(fuel.MaxFuelAmount, fuel.FuelAmount);
        // Without a car the engine drains nothing.
        Assert.Equal(0f, fuel.ConsumptionPerSecond());
    }

    /// <summary>
    /// The road starts at x = -220, so the distance is x + 220 with a floor of 0: x = 1000.25 gives
    /// 1220.25. NaN counts as 0, so it cannot reach the score or the display.
    /// </summary>
    [Theory]
    [InlineData(-220f, 0f)]
    [InlineData(-500f, 0f)]
    [InlineData(0f, 220f)]
    [InlineData(1000.25f, 1220.25f)]
    [InlineData(float.NaN, 0f)]
    public void The_distance_is_counted_from_the_road_start_and_never_negative(float x, float distance)
        => Assert.Equal(distance, TrafficModeManager.DistanceAt(x), 3);

    [Fact]
    public void A_gate_or_a_can_in_a_scene_without_its_mode_adds_nothing_and_only_warns()
    {
        using var h = HostFixture.InScene(_ => { });
        var gateGo = new GameObject("Gate");
        var box = gateGo.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4f, 4f, 10f);
        var gate = gateGo.AddComponent<TimeBonusPoint>();
        var canGo = new GameObject("Can");
        // The can stands 50 m from the gate, so each of the two players below touches exactly one
        // of them.
        canGo.transform.position = new Vector3(0f, 0f, 50f);
        var canBox = canGo.AddComponent<BoxCollider>();
        canBox.isTrigger = true;
        canBox.size = new Vector3(3f, 3f, 3f);
        var can = canGo.AddComponent<GasBoosters>();
        Player(Vector3.Zero);
        Player(new Vector3(0f, 0f, 50f));
        h.Frames(3);
        // The gate started at x = 0 and has moved on by its own step, and the can counts as used.
        // Both react to the player in full; only the bonus is left out.
        Assert.Equal(gate._moveDistanseX, gateGo.transform.position.X, 3);
        Assert.True(can.Used);
        Assert.True(h.Logged("TimeBonusPoint :: no timer manager is running here; the bonus adds nothing"));
        Assert.True(h.Logged("GasBoosters :: no fuel manager is running here; the can fills nothing"));
        Assert.DoesNotContain(h.Host.Log, l => l.IsError);
    }

    /// <summary>A placer with <paramref name="points"/> points, a barricade and two pick-up kinds.</summary>
    private static ObstacleAndBoosterSegmentController Placer(int points)
    {
        var go = new GameObject("Items");
        var placer = go.AddComponent<ObstacleAndBoosterSegmentController>();
        for (int i = 0; i < points; i++)
        {
            var p = new GameObject($"Point {i}");
            p.transform.SetParent(go.transform, false);
            // Points lie 20 m apart along x, the direction the road pieces travel.
            p.transform.localPosition = new Vector3(i * 20f, 0f, 0f);
            placer.points.Add(p.AddComponent<ObstaclePoint>());
        }
        var barricade = new GameObject("Barricade");
        barricade.AddComponent<BoxCollider>().isTrigger = true;
        barricade.AddComponent<ObstacleTrigger>().text = "Barricade";
        // The templates are inactive, so they cannot be touched by a player themselves.
        barricade.SetActive(false);
        var nitro = new GameObject("Nitro");
        nitro.AddComponent<BoxCollider>().isTrigger = true;
        nitro.AddComponent<NitroBoosters>();
        nitro.SetActive(false);
        // Each list holds a single kind, so the weighted draw has one possible outcome and the
        // tests can count exact numbers.
        placer.obstacles.Add(new RandomWeightedObject<ObstacleTrigger, TrafficObstacleType> { Object = barricade.GetComponent<ObstacleTrigger>()!, Type = TrafficObstacleType.Barricade, Weight = 1 });
        placer.boosters.Add(new RandomWeightedObject<Boosters, TrafficObstacleType> { Object = nitro.GetComponent<NitroBoosters>()!, Type = TrafficObstacleType.Nitro, Weight = 1 });
        return placer;
    }

    /// <summary>
    /// Counts items of a kind that are both taken and visible. Both conditions are needed because a
    /// used pick-up is free while still in sight. An entry holds either a trigger or a booster, so
    /// whichever is set is asked.
    /// </summary>
    private static int Shown(ObstacleAndBoosterSegmentController placer, TrafficObstacleType type)
        => placer.Pool.Count(o => o.type == type && !o.isFree && ((o.trigger is { } t && t.gameObject.activeSelf) || (o.booster is { } b && b.gameObject.activeSelf)));

    [Fact]
    public void Items_go_on_free_points_only_and_hidden_items_of_the_kind_are_placed_again_before_new_ones_are_made()
    {
        using var h = HostFixture.InScene(_ => { });
        var placer = Placer(4);
        h.Frames(1);
        // Three pick-ups take three of the four points, so only one of the three barricades asked
        // for finds a place. A request larger than the free points is cut short without an error.
        placer.AddBooster(3);
        placer.AddObstacle(3);
        Assert.Equal(0, placer.FreePoints);
        Assert.Equal(3, Shown(placer, TrafficObstacleType.Nitro));
        Assert.Equal(1, Shown(placer, TrafficObstacleType.Barricade));
        Assert.Equal(4, placer.Pool.Count);
        // Pick-ups sit half a metre above their point.
        Assert.All(placer.Pool.Where(o => o.booster is not null), o => Assert.Equal(0.5f, o.booster!.transform.position.Y, 3));

        placer.ClearItemOnRoad();
        // Clearing frees the points and hides the items but keeps them in the pool, which is what
        // makes the reuse below possible.
        Assert.Equal(4, placer.FreePoints);
        Assert.All(placer.Pool, o => Assert.True(o.isFree));
        placer.AddObstacle(3);
        Assert.Equal(3, Shown(placer, TrafficObstacleType.Barricade));
        // One barricade was pooled: it is placed again, two more are made; the hidden pick-ups stay pooled.
        Assert.Equal(6, placer.Pool.Count);

        // A used pick-up is free at once and stays in sight for a second.
        placer.ClearItemOnRoad();
        placer.AddBooster(1);
        var item = placer.Pool.First(o => o.booster is not null && !o.isFree);
        // Put right on the pick-up, the player touches it within the next frames.
        Player(item.booster!.transform.position);
        h.Frames(2);
        Assert.True(item.isFree);
        Assert.True(item.booster.gameObject.activeSelf);
        h.RunFor(1.1);
        Assert.False(item.booster.gameObject.activeSelf);
    }

    [Fact]
    public void A_barricade_pays_its_first_player_exit_once_for_the_whole_scene_even_when_placed_again()
    {
        using var h = HostFixture.InScene(_ => { });
        var placer = Placer(1);
        h.Frames(1);
        var hits = new List<(string, int)>();
        // Kept in a variable so that the very same delegate can be removed in the finally block.
        // The event is static, and a listener left behind would also hear hits from other tests.
        Action<string, int> listen = (t, r) => hits.Add((t, r));
        ObstacleTrigger.OnHitObstacleTrigger += listen;
        try
        {
            placer.AddObstacle(1);
            var barricade = placer.Pool[0].trigger!;
            barricade.reward = 5;
            var player = Player(barricade.transform.position);
            // The contact has to be noticed before the player moves away; without these frames
            // there would be no exit to pay for.
            h.Frames(2);
            player.transform.position += new Vector3(0f, 0f, 30f);
            h.Frames(2);
            Assert.Equal([("Barricade", 5)], hits);
            placer.ClearItemOnRoad();
            placer.AddObstacle(1);
            // The pool hands out the same object, so its completed mark survives being placed
            // again, and the second pass pays nothing.
            Assert.Same(barricade, placer.Pool[0].trigger);
            player.transform.position = barricade.transform.position;
            h.Frames(2);
            player.transform.position += new Vector3(0f, 0f, 30f);
            h.Frames(2);
            Assert.Single(hits);
            Assert.True(barricade.Completed);
        }
        finally { ObstacleTrigger.OnHitObstacleTrigger -= listen; }
    }

    [Fact]
    public void A_piece_without_traffic_jumps_when_the_camera_passes_and_places_three_more_barricades_each_time_up_to_20()
    {
        using var h = HostFixture.InScene(_ => { });
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var pieceGo = new GameObject("Piece");
        // Forty points are twice the limit of 20 barricades, so the limit and not a lack of room
        // ends the growth.
        var placer = Placer(40);
        // As a child of the piece, the placer and its points travel with every jump.
        placer.transform.SetParent(pieceGo.transform, false);
        placer.boosters.Clear();
        var piece = pieceGo.AddComponent<LoopedRaceElement>();
        piece._obstacleAndBoosterSegmentController = placer;
        piece._xToMove = 100f;
        h.Frames(1);
        var counts = new List<int> { Shown(placer, TrafficObstacleType.Barricade) };
        for (int i = 0; i < 6; i++)
        {
            // One metre past the 100 m trigger distance, measured from where the piece is now,
            // since each jump moves it.
            cam.transform.position = new Vector3(pieceGo.transform.position.X + 101f, 0f, 0f);
            h.Frames(1);
            counts.Add(Shown(placer, TrafficObstacleType.Barricade));
        }
        // Five at the start and three more per jump: 5 + 5 × 3 = 20 after the fifth, and the sixth
        // adds none. Each jump covers 1200 m, so six end at 7200.
        Assert.Equal([5, 8, 11, 14, 17, 20, 20], counts);
        Assert.Equal(6 * 1200f, pieceGo.transform.position.X, 1);
        Assert.Equal(6, piece.Jumps);
        // The items went with the piece.
        Assert.All(placer.Pool.Where(o => !o.isFree), o => Assert.True(o.trigger!.transform.position.X >= 6 * 1200f));
    }
}
