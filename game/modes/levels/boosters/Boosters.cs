using Engine;
using Engine.Audio;
using Engine.DI;
using Game.MainMenu;
using Game.Race;
using Infrastructure.Services;
using Infrastructure.Signals;
using Kavra;
using Tarvo;

namespace Game.Environment.Boosters;

/// <summary>
/// A pick-up of the levels. Driving the player car through it uses it once: the booster's effect, its idle effect
/// off, its sound, then <see cref="BoosterSignal"/>; the HUD pops up its title and gain. An owner that listens to
/// <see cref="OnUse"/> recycles it; without one it hides itself a second later. It is used once per showing
/// (<see cref="EnableBooster"/> readies it again), however many colliders of the car pass through it.
/// </summary>
public abstract class Boosters : Component
{
    public const float HideDelaySeconds = 1f;

    public event Action<Boosters>? OnUse;

    public AliasNames alias;
    public string header = "";
    public string additional = "";
    public GameObject? particle;
    public BoxCollider? boxCollider;
    public AudioSource? audioSource;
    public Color color = new(0f, 1f, 0f, 1f);
    public CarController? CarController;
    public ICurrencyService? CurrencyService;
    protected SignalBus? _signalBus;

    private bool _used;
    private Engine.Tasks.Coroutine? _hide;

    public string Header => GetHeader();
    public string Additional => additional;
    public Color Color => color;
    /// <summary>Used since it was last readied.</summary>
    public bool Used => _used;

    public void Construct(SignalBus signalBus, ICurrencyService currencyService)
    {
        _signalBus = signalBus;
        CurrencyService = currencyService;
    }

    /// <summary>For owners that make pick-ups themselves.</summary>
    public void FactoryConstruct(SignalBus signalBus, ICurrencyService currencyService) => Construct(signalBus, currencyService);

    protected override void Start() => CarController = GameControllerBase.Instance?.Player1?.Car;

    protected override void OnEnable() => _used = false;

    protected override void OnDestroy() => DelayedCallHandler.StopDelayedCall(_hide);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_used || !PlayerColliders.IsPlayer(other)) return;
        _used = true;
        UseBooster();
        DisableBooster();
        _signalBus?.Fire(new BoosterSignal(this));
    }

    public abstract void UseBooster();

    public void DisableBooster()
    {
        if (particle is not null && particle) particle.SetActive(false);
        if (audioSource is not null && audioSource) audioSource.Play();
        if (OnUse is not null)
        {
            OnUse(this);
            return;
        }
        DelayedCallHandler.StopDelayedCall(_hide);
        _hide = DelayedCallHandler.DelayedCall(() =>
        {
            _hide = null;
            if (this is not null && this) gameObject.SetActive(false);
        }, HideDelaySeconds, true);
    }

    /// <summary>Shows the pick-up again, ready for one more use.</summary>
    public void EnableBooster()
    {
        _used = false;
        gameObject.SetActive(true);
    }

    public void EnablePFX()
    {
        if (particle is not null && particle) particle.SetActive(true);
    }

    /// <summary>The title: <see cref="header"/> alone without a key, else the key's text followed by <see cref="header"/>.</summary>
    public string GetHeader()
        => alias == AliasNames.NONE ? header : LocalizationManager.GetString(alias.ToString(), alias.ToString()) + header;

    protected override void OnDrawGizmos()
    {
        if (boxCollider is null || !boxCollider) return;
        Gizmos.color = color;
        Gizmos.matrix = transform.localToWorldMatrix;
        Gizmos.DrawWireCube(boxCollider.center, boxCollider.size);
    }
}
