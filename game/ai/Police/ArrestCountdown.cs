using Engine;
using Engine.Audio;
using Game.Enemy;
using Tarvo;

namespace Game.AI;

/// <summary>
/// A trigger volume riding on the player's car that counts an arrest down: while the player is slower than
/// <see cref="minSpeedForEscape"/> with a living enemy car inside, the countdown runs down in real frame time;
/// otherwise it climbs back at twice the rate. Reaching zero arrests once, until a refresh. A beep sounds as the
/// countdown passes each whole second. The range list holds one entry per enemy collider inside; an enemy that
/// dies, or is removed, is dropped at once, and entries of cars that are gone are pruned every frame, so a car
/// destroyed inside the volume never keeps the countdown running.
/// </summary>
public abstract class ArrestCountdown : Component
{
    public AudioSource? audioSource;
    /// <summary>The full countdown, s. Default 7.</summary>
    public float arrestTimerDuration = 7f;
    /// <summary>Speed (m/s) at or above which the countdown refills. Default 10.</summary>
    public float minSpeedForEscape = 10f;
    [NonSerialized] public List<EnemyCarController> enemyCarInRange = new();
    public CarController? carController;
    [NonSerialized] protected float currentCountdown;
    [NonSerialized] protected bool isCounterChanging;
    [NonSerialized] protected bool arrest;
    [NonSerialized] protected bool init;
    // The whole second last beeped at, so the beep sounds once as each second is passed, not every frame at 0.
    [NonSerialized] private int lastBeepSecond = int.MinValue;
    [NonSerialized] private readonly Dictionary<EnemyCarController, int> watched = new();

    public event Action? OnStartCounter;
    public event Action? OnStopCounter;
    public event Action? OnCounterCompleted;

    public float CurrentCountdown => currentCountdown;
    public float ArrestTimerDuration => arrestTimerDuration;
    public bool IsArmed => init;
    public bool IsArrested => arrest;
    public bool IsCounting => isCounterChanging;
    /// <summary>How many beeps have sounded.</summary>
    public int Beeps { get; private set; }

    /// <summary>Stores the player car and arms the trigger.</summary>
    public virtual void Init(CarController car)
    {
        carController = car;
        init = true;
    }

    protected override void Start() => currentCountdown = arrestTimerDuration;

    /// <summary>Whether the countdown is frozen (a lost run).</summary>
    protected virtual bool Frozen => false;

    /// <summary>The living enemy car a collider belongs to, or null for anything else.</summary>
    protected abstract EnemyCarController? EnemyOf(Collider other);

    protected override void Update()
    {
        if (!init || Frozen) return;
        Prune();
        float dt = Time.deltaTime;
        float speed = carController is not null && carController ? carController.CurrentSpeed : float.PositiveInfinity;
        if (speed < minSpeedForEscape && enemyCarInRange.Count > 0)
        {
            if (!isCounterChanging)
            {
                OnStartCounter?.Invoke();
                isCounterChanging = true;
            }
            currentCountdown -= dt;
        }
        else currentCountdown = MathF.Min(currentCountdown + 2f * dt, arrestTimerDuration);

        currentCountdown = Math.Clamp(currentCountdown, 0f, arrestTimerDuration);
        if (isCounterChanging && currentCountdown >= arrestTimerDuration)
        {
            OnStopCounter?.Invoke();
            isCounterChanging = false;
        }
        if (currentCountdown <= 0f && !arrest) Arrest();
        Beep(dt);
    }

    private void Beep(float dt)
    {
        if (currentCountdown >= arrestTimerDuration || currentCountdown % 1f > dt) return;
        int second = (int)MathF.Floor(currentCountdown);
        if (second == lastBeepSecond) return;
        lastBeepSecond = second;
        Beeps++;
        if (audioSource is null || !audioSource) return;
        audioSource.Stop();
        audioSource.Play();
    }

    protected virtual void Arrest()
    {
        arrest = true;
        OnCounterCompleted?.Invoke();
    }

    /// <summary>Back to a full, hidden countdown that can arrest again.</summary>
    protected void Refresh()
    {
        isCounterChanging = false;
        arrest = false;
        currentCountdown = arrestTimerDuration;
        lastBeepSecond = int.MinValue;
        if (audioSource is not null && audioSource) audioSource.Stop();
        OnStopCounter?.Invoke();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var enemy = EnemyOf(other);
        if (enemy is null || enemy.ThisCarDie) return;
        enemyCarInRange.Add(enemy);
        Watch(enemy);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var enemy = EnemyOf(other);
        if (enemy is not null) RemoveCarFromList(enemy);
    }

    /// <summary>Drops one entry of <paramref name="car"/> (one collider of it left).</summary>
    public void RemoveCarFromList(EnemyCarController car)
    {
        if (!enemyCarInRange.Remove(car)) return;
        if (!watched.TryGetValue(car, out int n)) return;
        if (n > 1) watched[car] = n - 1;
        else Unwatch(car);
    }

    /// <summary>Drops every entry of a car that died or is being removed.</summary>
    private void DropCar(EnemyCarController car)
    {
        enemyCarInRange.RemoveAll(c => ReferenceEquals(c, car));
        Unwatch(car);
    }

    private void Watch(EnemyCarController car)
    {
        if (watched.TryGetValue(car, out int n))
        {
            watched[car] = n + 1;
            return;
        }
        watched[car] = 1;
        car.OnCarExplosion += DropCar;
        car.OnCarDeSpawn += DropCar;
    }

    private void Unwatch(EnemyCarController car)
    {
        if (!watched.Remove(car)) return;
        car.OnCarExplosion -= DropCar;
        car.OnCarDeSpawn -= DropCar;
    }

    private void Prune()
    {
        for (int i = enemyCarInRange.Count - 1; i >= 0; i--)
        {
            var car = enemyCarInRange[i];
            if (car is not null && car && !car.ThisCarDie) continue;
            enemyCarInRange.RemoveAt(i);
            if (car is not null && !enemyCarInRange.Contains(car)) Unwatch(car);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var car in watched.Keys.ToArray()) Unwatch(car);
        enemyCarInRange.Clear();
    }
}
