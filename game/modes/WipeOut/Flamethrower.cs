using System.Collections;
using Engine;
using Engine.Effects;
using Engine.Tasks;
using Game.Cars;
using Tarvo;

namespace Game.WipeOut;

/// <summary>
/// A flamethrower over the course: its fire zone (the detector's object) is live while it burns. A flamethrower
/// set to <see cref="activateOnPlayerEntered"/> shows its warning effect from the start and only blows fire while
/// the player car is in the zone. While the player is in a burning zone the heat knocks the car's engine by
/// <see cref="damageValue"/> every <see cref="damageTicDelay"/> seconds: the engine smokes and stalls, and the car
/// goes on; the fire itself pushes nothing.
/// </summary>
public class Flamethrower : Component
{
    public PlayerDetectTrigger? playerDectector;
    public ParticleSystem? fireEffect;
    public ParticleSystem? prepareEffect;
    public float damageTicDelay = 0.2f;
    public float damageValue = 1f;
    public bool activateOnPlayerEntered;

    [NonSerialized] public bool isFireActive;
    private bool _playerInside;
    private Collider? _player;
    private Coroutine? _damage;

    public bool PlayerInside => _playerInside;
    /// <summary>True while the fire effect plays.</summary>
    public bool Burning => fireEffect is not null && fireEffect && fireEffect.isPlaying;

    protected override void OnEnable()
    {
        if (playerDectector is null || !playerDectector) return;
        playerDectector.OnPlayerDetected += PlayerEntered;
        playerDectector.OnPlayerExit += PlayerExited;
    }

    protected override void OnDisable()
    {
        if (playerDectector is null || !playerDectector) return;
        playerDectector.OnPlayerDetected -= PlayerEntered;
        playerDectector.OnPlayerExit -= PlayerExited;
    }

    protected override void Start() => SetPrepareEffectActive(activateOnPlayerEntered);

    public void SetFireActive(bool active)
    {
        isFireActive = active;
        if (active)
        {
            if (fireEffect is not null && fireEffect) fireEffect.Play();
            if (playerDectector is not null && playerDectector) playerDectector.gameObject.SetActive(true);
            return;
        }
        if (fireEffect is not null && fireEffect) fireEffect.Stop();
        StopDamagePlayer();
        if (playerDectector is not null && playerDectector) playerDectector.gameObject.SetActive(false);
    }

    public void SetPrepareEffectActive(bool active)
    {
        if (prepareEffect is null || !prepareEffect) return;
        if (active) prepareEffect.Play();
        else prepareEffect.Stop();
    }

    public void PlayerEntered(Collider other)
    {
        if (activateOnPlayerEntered && fireEffect is not null && fireEffect) fireEffect.Play();
        if (activateOnPlayerEntered || isFireActive) StartDamagePlayer(other);
    }

    public void PlayerExited(Collider other)
    {
        if (activateOnPlayerEntered && fireEffect is not null && fireEffect) fireEffect.Stop();
        StopDamagePlayer();
    }

    public void StartDamagePlayer(Collider other)
    {
        _playerInside = true;
        _player = other;
        if (_damage is null && isActiveAndEnabled) _damage = StartCoroutine(DamagePlayer());
    }

    public void StopDamagePlayer()
    {
        _playerInside = false;
        _player = null;
        if (_damage is null) return;
        StopCoroutine(_damage);
        _damage = null;
    }

    private IEnumerator DamagePlayer()
    {
        while (_playerInside)
        {
            yield return new WaitForSeconds(damageTicDelay);
            if (!_playerInside || !Burning) continue;
            var car = _player is not null && _player ? _player.GetComponentInParent<CarController>() : null;
            if (car is null || !car) continue;
            if (car.GetComponentInChildren<CarHeals>() is { } heals && heals) heals.AddDamage(damageValue);
            else if (car.EngineDamageableObject is { } engine && engine) engine.SetDamage(damageValue);
        }
        _damage = null;
    }
}
