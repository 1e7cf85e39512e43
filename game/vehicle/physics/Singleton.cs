using Engine;

namespace Tarvo;

/// <summary>
/// A component that is the one of its kind in a scene. A second one destroys itself when created. The instance
/// is not cleared on destruction; a destroyed instance counts as missing. Each running game has its own instance,
/// so a second game in the same process (a test's second host) neither sees the first one's nor loses its own.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public bool dontDestroyOnLoad;

    public static T? Instance => Kavra.RuntimeLocal<Slot>.Value.instance is { } i && i ? i : null;

    protected override void Awake()
    {
        var slot = Kavra.RuntimeLocal<Slot>.Value;
        if (slot.instance is not null && slot.instance)
        {
            Destroy(this);
            return;
        }
        slot.instance = (T)this;
        if (dontDestroyOnLoad) DontDestroyOnLoad(gameObject);
        AwakeSingleton();
    }

    protected virtual void AwakeSingleton() { }

    private sealed class Slot
    {
        public T? instance;
    }
}
