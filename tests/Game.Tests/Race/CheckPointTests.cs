/*
 * Plays whole gate races in a small scene and checks which gate is live, what the HUD reads and
 * which events arrive in which order. Race.Start builds the controller, gates, HUD and probe
 * inside a test host, attaches listeners to the controller and only then calls Init, so the start
 * event is recorded too. Through places the probe in a gate and lets frames run, so that the gate
 * reacts to a trigger overlap; one test also calls ShowNextPoint by hand. The tests read their
 * results from the Events list and the public state, and each disposes the races it started.
 */
using Engine;
using Engine.DI;
using Engine.UI;
using Game.Race;
using Infrastructure.Signals;

namespace Game.Tests.Race;

/// <summary>
/// Gates in a row along +Z, 30 m apart, driven through by a "Player" body moved from gate to gate; the race
/// controller, its HUD counters and the finish signal watched from outside.
/// </summary>
public sealed class CheckPointTests
{
    /// <summary>
    /// A race under test with its probe and a log of what it raised. Start is the way to a usable
    /// instance, since the null! members are filled there. Events holds plain strings in order of
    /// arrival, so a test can compare a whole sequence at once.
    /// </summary>
    private sealed class Race : IDisposable
    {
        public HostFixture Test = null!;
        public CheckPointController Controller = null!;
        public List<CheckPoint> Gates = new();
        public Rigidbody Probe = null!;
        public CheckPointInfo GateText = null!;
        public LapInfo LapText = null!;
        public Transform LapPanel = null!;
        public readonly List<string> Events = new();

        /// <summary>
        /// Returns two frames after Init, when the first of the gates is already live. A loops
        /// value of 0 gives a race that never completes; effects set to false leaves idle, show and
        /// hide unset on the gates.
        /// </summary>
        public static Race Start(int gates, int loops, bool effects = true)
        {
            var r = new Race();
            var container = new DiContainer();
            SignalBusInstaller.Install(container);
            container.DeclareSignal<FinishTriggerSignal>();
            var bus = container.Resolve<SignalBus>();
            // The controller gets this same bus through Construct, so the finish signal lands in
            // one list with the controller's own events and can be ordered against them.
            bus.Subscribe<FinishTriggerSignal>(() => r.Events.Add("finish signal"));
            r.Test = HostFixture.InScene(_ =>
            {
                var go = new GameObject("Race");
                r.Controller = go.AddComponent<CheckPointController>();
                r.Controller.loops = loops;
                r.Controller.Construct(bus);
                // List order is driving order: the gates stand at z = 30, 60, 90 and so on.
                for (int i = 0; i < gates; i++) r.Gates.Add(Gate(i, effects));
                var hud = new GameObject("Hud");
                r.GateText = hud.AddComponent<CheckPointInfo>();
                r.GateText.texts = new GameObject("Gates").AddComponent<TextLabel>();
                r.GateText.checkPointController = r.Controller;
                r.LapText = hud.AddComponent<LapInfo>();
                r.LapPanel = new GameObject("LapPanel").transform;
                r.LapText.panel = r.LapPanel;
                r.LapText.checkPointController = r.Controller;
                // The HUD listens from when it is enabled: re-enable it now that the controller is set.
                hud.SetActive(false);
                hud.SetActive(true);
                var probe = new GameObject("Probe") { tag = "Player" };
                // Clear of the gates: the probe's box reaches 2 m ahead of its centre, to z = -18,
                // and the first gate begins at z = 29.
                probe.transform.position = new Vector3(0, 1, -20);
                probe.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
                r.Probe = probe.AddComponent<Rigidbody>();
                // Kinematic, so forces and gravity leave it alone and it moves only when a test
                // sets its position.
                r.Probe.isKinematic = true;
            });
            r.Controller.OnRaceStart += () => r.Events.Add("start");
            r.Controller.OnCheckPointCompleted += () => r.Events.Add("gate");
            r.Controller.OnLapCompleted += () => r.Events.Add("lap");
            r.Controller.OnRaceCompleted += () => r.Events.Add("completed");
            // Must follow the subscriptions above, otherwise the start of the race could be raised
            // with nobody recording it.
            r.Controller.Init(r.Gates);
            r.Test.Frames(2);
            return r;
        }

        private static CheckPoint Gate(int i, bool effects)
        {
            var go = new GameObject($"Gate {i + 1}");
            go.transform.position = new Vector3(0, 2, 30 * (i + 1));
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(10, 4, 2);
            var gate = go.AddComponent<CheckPoint>();
            gate.collider = box;
            var arrows = new GameObject("Arrows");
            arrows.transform.SetParent(go.transform, false);
            // Switched off here, so arrows that a test finds active were turned on by the race
            // itself.
            arrows.SetActive(false);
            gate.arrowsDirection = arrows.transform;
            if (effects)
            {
                gate.idle = Effect(go, "Idle");
                gate.show = Effect(go, "Show");
                gate.hide = Effect(go, "Hide");
            }
            return gate;
        }

        private static Engine.Effects.ParticleSystem Effect(GameObject gate, string name)
        {
            var e = new GameObject(name);
            e.transform.SetParent(gate.transform, false);
            var ps = e.AddComponent<Engine.Effects.ParticleSystem>();
            // For the same reason effects do not play by themselves: isPlaying then tells that the
            // gate started them.
            ps.main.playOnAwake = false;
            return ps;
        }

        /// <summary>Moves the probe into gate <paramref name="i"/> (0-based) and out again behind it.</summary>
        public void Through(int i)
        {
            // The boxes are 4 m and 2 m deep, so they overlap while their centres are less than 3
            // m apart along Z. The frames that follow let the overlap be noticed.
            Probe.transform.position = new Vector3(0, 1, 30 * (i + 1));
            Test.Frames(3);
            // At 8 m the probe has left the gate and is still 22 m short of the next one. It has
            // to leave, so that a second call for the same gate is a new entry.
            Probe.transform.position = new Vector3(0, 1, 30 * (i + 1) + 8);
            Test.Frames(3);
        }

        public void Dispose() => Test.Dispose();
    }

    /// <summary>
    /// The finish mark comes late: the third gate is not the finish after the first gate is passed,
    /// only once the second is passed and the third becomes the gate to drive through.
    /// </summary>
    [Fact]
    public void One_lap_of_three_gates_marks_the_last_gate_as_the_finish_and_completes_in_order()
    {
        using var r = Race.Start(3, 1);
        Assert.Equal(["start"], r.Events);
        Assert.True(r.Gates[0].IsLive && !r.Gates[1].IsLive && !r.Gates[2].IsLive);
        r.Through(0);
        Assert.False(r.Gates[2].IsFinish);
        r.Through(1);
        Assert.True(r.Gates[2].IsFinish);
        Assert.False(r.Gates[2].arrowsDirection!.gameObject.activeSelf);
        // Drops the start and the first two gates, so the comparison below covers just what the
        // last gate sets off.
        r.Events.Clear();
        r.Through(2);
        Assert.Equal(["gate", "lap", "completed", "finish signal"], r.Events);
        Assert.True(r.Controller.Completed);
        Assert.All(r.Gates, g => Assert.False(g.IsLive));
    }

    [Fact]
    public void Two_laps_count_gates_and_laps_and_set_the_finish_only_in_the_last_lap()
    {
        using var r = Race.Start(3, 2);
        Assert.Equal((" 0/3", " 0/2"), (r.GateText.Text, r.LapText.Text));
        r.Through(0);
        Assert.Equal(" 1/3", r.GateText.Text);
        r.Through(1);
        Assert.False(r.Gates[2].IsFinish);
        r.Through(2);
        // The gate counter keeps showing the completed lap as 3/3; it goes to 1/3 only when the
        // first gate of the next lap is passed.
        Assert.Equal((" 3/3", " 1/2"), (r.GateText.Text, r.LapText.Text));
        Assert.Same(r.Gates[0], r.Controller.CurrentPoint);
        Assert.True(r.Gates[0].IsLive);
        r.Through(0);
        Assert.Equal(" 1/3", r.GateText.Text);
        r.Through(1);
        Assert.True(r.Gates[2].IsFinish);
        Assert.DoesNotContain("completed", r.Events);
        r.Through(2);
        Assert.Contains("completed", r.Events);
        // Counted rather than merely looked for, because a signal sent at the end of each lap
        // would give two.
        Assert.Equal(1, r.Events.Count(e => e == "finish signal"));
        Assert.True(r.LapPanel.gameObject.activeSelf == false);
    }

    /// <summary>
    /// Runs with and without effects, because a gate whose effects are unset must follow the same
    /// counting rules.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_current_gate_counts_a_gate_driven_through_again_or_out_of_turn_changes_nothing(bool effects)
    {
        using var r = Race.Start(3, 1, effects);
        r.Through(0);
        Assert.False(r.Gates[0].IsLive);
        // Back into the first gate, and its event raised by hand as a stray trigger would: still one gate.
        r.Through(0);
        r.Controller.ShowNextPoint(r.Gates[0]);
        Assert.Equal(1, r.Controller.CounterPoint);
        // The last gate out of turn: nothing counts, the second gate stays the one to drive through.
        r.Controller.ShowNextPoint(r.Gates[2]);
        Assert.Equal(1, r.Controller.CounterPoint);
        Assert.Same(r.Gates[1], r.Controller.CurrentPoint);
        Assert.Equal(1, r.Events.Count(e => e == "gate"));
    }

    [Fact]
    public void A_gate_entered_while_it_appears_completes_its_appearance_at_once_and_counts()
    {
        using var r = Race.Start(2, 1);
        Assert.False(r.Gates[0].arrowsDirection!.gameObject.activeSelf);
        Assert.True(r.Gates[0].show!.isPlaying);
        // Enters two frames after the start, while the show effect is still playing, so the gate
        // has to finish appearing early.
        r.Probe.transform.position = new Vector3(0, 1, 30);
        r.Test.Frames(3);
        Assert.Equal(1, r.Controller.CounterPoint);
        Assert.True(r.Gates[0].arrowsDirection!.gameObject.activeSelf);
        Assert.False(r.Gates[0].show!.isPlaying);
        // The second gate appears and, after 1.2 s of game time, shows its arrows by itself.
        Assert.False(r.Gates[1].arrowsDirection!.gameObject.activeSelf);
        // Just past the 1.2 s of the appearance. With two gates and one lap the second gate is the
        // finish, so its idle effect runs but its arrows stay off.
        r.Test.RunFor(1.3);
        Assert.False(r.Gates[1].arrowsDirection!.gameObject.activeSelf); // the finish shows none
        Assert.True(r.Gates[1].idle!.isPlaying);
    }

    [Fact]
    public void A_race_of_no_laps_never_completes_and_an_empty_race_never_starts()
    {
        using (var r = Race.Start(2, 0))
        {
            // Three laps of two gates are counted up to 3, yet none is the last one, so the first
            // gate goes live again.
            for (int lap = 0; lap < 3; lap++) { r.Through(0); r.Through(1); }
            Assert.False(r.Controller.Completed);
            Assert.Equal(3, r.Controller.CounterLoops);
            Assert.DoesNotContain("finish signal", r.Events);
            Assert.True(r.Gates[0].IsLive);
        }
        // Without gates there is nothing to make current, and not even the start event is raised.
        using var empty = Race.Start(0, 1);
        Assert.Empty(empty.Events);
        Assert.Null(empty.Controller.CurrentPoint);
    }

    [Fact]
    public void A_one_lap_race_hides_its_lap_counter()
    {
        using var one = Race.Start(2, 1);
        Assert.False(one.LapPanel.gameObject.activeSelf);
        using var two = Race.Start(2, 2);
        Assert.True(two.LapPanel.gameObject.activeSelf);
    }
}
