using Engine;
using Kavra;

namespace Additions.Pool;

/// <summary>
/// A scene component reached through one lazily made instance per running game: the first use in a scene (or after
/// the instance's object was destroyed) makes a new object named after the type's full name, adds the component
/// and calls <see cref="Init"/>. Nothing is kept across scene loads, and no instance already in the scene is looked up.
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>
{
    private sealed class Slot
    {
        public T? _instance;
    }

    public static T Instance
    {
        get
        {
            var slot = RuntimeLocal<Slot>.Value;
            if (slot._instance is null || !slot._instance)
            {
                var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
                var created = go.AddComponent(typeof(T)) as T
                    ?? throw new InvalidOperationException($"{typeof(T).Name} cannot be added as a component.");
                slot._instance = created;
                created.Init();
            }
            return slot._instance;
        }
    }

    /// <summary>Called once on a freshly made instance. Empty by default.</summary>
    public virtual void Init() { }
}
