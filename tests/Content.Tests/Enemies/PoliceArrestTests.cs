/*
 * Checks the arrest countdown that runs while a police car is near the player: its start, beeps,
 * refill, freeze and single arrest. Each test builds an EnemyRig, calls Police to fit the trigger
 * to the player's car, and in most cases places a Bystander within its range before running the
 * host. Results are read from the trigger's state and events, the ArrestSignal count and the
 * counter's scale. The times used follow from a full countdown of 7 s.
 */
using Content.Enemies;
using Engine;
using Game.Enemy;
using Game.Police;
using Game.SceneConfiguration;
using Infrastructure.Signals;

namespace Content.Tests.Enemies;

public sealed class PoliceArrestTests
{
    /// <summary>The police scenes' wiring: the injector fits the player's car with the arrest trigger, shown by the counter.</summary>
    private static (TriggerArrest trigger, ArrestCounter counter) Police(EnemyRig rig)
    {
        // The counter must exist before the injector wakes, as the injector hands it to the
        // trigger. The injector's object stays inactive until both references and the injected
        // dependencies are set.
        var counter = ArrestCounterUi.Build();
        var go = new GameObject("AdditionalComponentInjector");
        go.SetActive(false);
        var injector = go.AddComponent<AdditionalComponentInjector>();
        injector.triggerArrest = Resources.Load<GameObject>(EnemyContent.TriggerArrestPath)!.GetComponent<TriggerArrest>();
        injector.arrestCounter = counter;
        rig.Container.Inject(injector);
        go.SetActive(true);
        // The trigger is read from the injector only after this frame, which gives the injector
        // time to fit it.
        rig.Host.RunFrames(1);
        return (injector.Arrest!, counter);
    }

    /// <summary>An enemy car waiting beside the player (its reach too short to drive anywhere).</summary>
    private static EnemyCarController Bystander(EnemyRig rig, float x = 4f)
    {
        // Set before the car is created, so that it starts with the short reach and stays where it
        // is put.
        rig.Brain(b => b.aggroRadius = 1f);
        return rig.Enemy(new Vector3(x, 0.2f, 0f), 0f);
    }

    [Fact]
    public void Standing_beside_a_police_car_counts_down_with_a_beep_a_second_and_arrests_once()
    {
        using var rig = new EnemyRig();
        var (trigger, counter) = Police(rig);
        Assert.Same(rig.Player.transform, trigger.transform.parent);
        Assert.Equal(rig.Player.transform.position, trigger.transform.position);
        // A scale of zero is how the counter is hidden; it grows to one when a count starts and
        // shrinks back when it ends.
        Assert.Equal(Vector3.Zero, counter.transform.localScale);
        int arrests = 0, completions = 0, counterCompletions = 0, starts = 0;
        rig.Signals.Subscribe<ArrestSignal>(() => arrests++);
        trigger.OnCounterCompleted += () => completions++;
        trigger.OnStartCounter += () => starts++;
        counter.OnCounterCompleted += () => counterCompletions++;

        Bystander(rig);
        rig.Host.RunFrames(2);
        Assert.Equal(1, starts);
        Assert.True(trigger.IsCounting);
        rig.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.Equal(1f, counter.transform.localScale.X, 2);
        rig.Host.RunFor(TimeSpan.FromSeconds(3));
        // About 3.6 s of the 7 have gone, so the image is filled to 3.4 / 7, or 0.49.
        Assert.InRange(counter.counterImage!.fillAmount, 0.4f, 0.5f);
        Assert.Equal(0, arrests);
        Assert.True(rig.Host.RunUntil(() => arrests > 0, TimeSpan.FromSeconds(4)));
        Assert.Equal(0f, trigger.CurrentCountdown);
        // The police car is still beside the player, so these 2 s would show a second arrest or a
        // new count if the trigger did not stay finished.
        rig.Host.RunFor(TimeSpan.FromSeconds(2));
        Assert.Equal(1, arrests);
        Assert.Equal(1, completions);
        Assert.Equal(1, counterCompletions);
        Assert.Equal(1, starts);
        // One beep just past each of 6, 5, 4, 3, 2 and 1 s left and one at 0, however long the countdown stays at 0.
        Assert.Equal(7, trigger.Beeps);
        Assert.Equal(1, rig.Host.Count("--- Arest ---"));
        Assert.Equal(0f, counter.transform.localScale.X, 2);
    }

    [Fact]
    public void Escaping_refills_at_twice_the_rate_and_hides_the_counter_when_full()
    {
        using var rig = new EnemyRig();
        var (trigger, counter) = Police(rig);
        int stops = 0;
        trigger.OnStopCounter += () => stops++;
        var enemy = Bystander(rig);
        rig.Host.RunFor(TimeSpan.FromSeconds(4));
        Assert.InRange(trigger.CurrentCountdown, 2.9f, 3.1f);
        // The police car drives off: the countdown climbs 4 s in 2 s.
        EnemyRig.CarOf(enemy).transform.position = new Vector3(40, 0.2f, 0);
        // From about 3 s, 1.9 s at twice the rate gives 6.8 of 7, just short of full. The next 0.2
        // s takes it over, and the value is held at exactly the full duration.
        rig.Host.RunFor(TimeSpan.FromSeconds(1.9));
        Assert.True(trigger.IsCounting);
        Assert.Equal(0, stops);
        rig.Host.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.Equal(trigger.ArrestTimerDuration, trigger.CurrentCountdown);
        Assert.Equal(1, stops);
        Assert.False(trigger.IsCounting);
        // Leaves time for the counter to shrink out of sight after the stop event.
        rig.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.Equal(0f, counter.transform.localScale.X, 2);
    }

    /// <summary>
    /// Stands in for a gate or pick-up by counting every collider that enters its trigger.
    /// </summary>
    private sealed class EnterCounter : Component
    {
        public int entered;
        protected override void OnTriggerEnter(Collider other) => entered++;
    }

    // The volume reaches metres beyond the car and rides on its body: a level trigger it overlaps (a gate, a pick-up)
    // must not take it for the car, while a police car there is in range.
    [Fact]
    public void The_arrest_volume_meets_cars_only_and_no_level_trigger_it_overlaps()
    {
        using var rig = new EnemyRig();
        var (trigger, _) = Police(rig);
        var gate = new GameObject("Gate") { layer = Content.Kit.LevelBuilder.TriggerLayer };
        // As far to the left of the player as the police car is to the right, so the volume
        // reaches both.
        gate.transform.position = new Vector3(-4f, 1f, 0f);
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1f, 2f, 1f);
        var counter = gate.AddComponent<EnterCounter>();
        var enemy = Bystander(rig);
        rig.Host.RunFor(TimeSpan.FromSeconds(1));
        // Finding the car 4 m out proves that the volume reaches that far, so the gate's zero is
        // not due to distance.
        Assert.Contains(enemy, trigger.enemyCarInRange);
        Assert.Equal(0, counter.entered);
    }

    [Theory]
    [InlineData("despawned")]
    [InlineData("wrecked")]
    public void A_police_car_that_leaves_by_removal_or_wreck_inside_the_trigger_does_not_arrest(string how)
    {
        using var rig = new EnemyRig();
        var (trigger, _) = Police(rig);
        int arrests = 0;
        rig.Signals.Subscribe<ArrestSignal>(() => arrests++);
        var enemy = Bystander(rig);
        rig.Host.RunFor(TimeSpan.FromSeconds(3));
        // Without a car in range first, the checks below would pass without testing its removal.
        Assert.NotEmpty(trigger.enemyCarInRange);
        // Neither way has the car drive out of the volume; the trigger must drop it all the same.
        if (how == "despawned") enemy.DeSpawnCar();
        else EnemyRig.Wreck(EnemyRig.CarOf(enemy));
        // Longer than a whole 7 s countdown, so a car still counted would have caused an arrest.
        rig.Host.RunFor(TimeSpan.FromSeconds(8));
        Assert.Empty(trigger.enemyCarInRange);
        Assert.Equal(0, arrests);
        Assert.Equal(trigger.ArrestTimerDuration, trigger.CurrentCountdown);
    }

    [Fact]
    public void A_lost_run_freezes_the_countdown_and_a_restore_refills_it_for_a_second_arrest()
    {
        using var rig = new EnemyRig();
        var (trigger, counter) = Police(rig);
        int arrests = 0;
        rig.Signals.Subscribe<ArrestSignal>(() => arrests++);
        Bystander(rig);
        rig.Host.RunFor(TimeSpan.FromSeconds(2));
        rig.Signals.Fire(new LoseSignal(false));
        float frozen = trigger.CurrentCountdown;
        // About 5 s were left, so a countdown that kept running would have reached zero within
        // these 6 s.
        rig.Host.RunFor(TimeSpan.FromSeconds(6));
        Assert.Equal(frozen, trigger.CurrentCountdown);
        Assert.Equal(0, arrests);
        rig.Signals.Fire(new LoseSignal(true));
        // The count goes on from the frozen value, not from full: the 5 s left fit into the 6 s
        // allowed, while a full 7 s would not.
        Assert.True(rig.Host.RunUntil(() => arrests == 1, TimeSpan.FromSeconds(6)));

        rig.Signals.Fire(new CarRestoreSignal());
        // No host time is run after the signal, so the refill and the cleared arrest must come
        // from its handling itself.
        Assert.Equal(trigger.ArrestTimerDuration, trigger.CurrentCountdown);
        Assert.False(trigger.IsArrested);
        rig.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.True(trigger.IsCounting, "the police car is still there: a new count begins");
        // The second arrest needs a full new countdown, so the wait allows 8 s.
        Assert.True(rig.Host.RunUntil(() => arrests == 2, TimeSpan.FromSeconds(8)));
    }
}
