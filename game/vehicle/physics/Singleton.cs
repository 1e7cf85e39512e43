using Engine;

namespace Tarvo;

/// <summary>
/// A component that is the one of its kind in a scene. A second one destroys itself when created. The instance
/// is not cleared on destruction; a destroyed instance counts as missing.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? instance;

    public bool dontDestroyOnLoad;

    public static T? Instance => instance is not null && instance ? instance : null;

    protected override void Awake()
    {
        if (instance is not null && instance)
        {
            Destroy(this);
            return;
        }
        instance = (T)this;
        if (dontDestroyOnLoad) DontDestroyOnLoad(gameObject);
        AwakeSingleton();
    }

    protected virtual void AwakeSingleton() { }
}
