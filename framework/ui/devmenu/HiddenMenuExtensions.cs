using System.Reflection;
using System.Text;
using Engine;
using Kavra.Audio;

namespace Kavra.Utility;

/// <summary>
/// The developer menu's extensions, listed explicitly: the framework's own are in from the start, and other modules
/// add theirs at start-up (<see cref="Register"/>). Nothing is found by searching the loaded code, so no operation
/// the game did not list can run from the menu. Each entry is a static operation carrying
/// <see cref="HiddenMenuExtensionAttribute"/>, whose kind and priority it keeps. Per run; main thread only.
/// </summary>
public static class HiddenMenuExtensions
{
    /// <summary>One registered extension.</summary>
    public sealed record Entry(HiddenMenuExtension type, int priority, Delegate method);

    private sealed class State
    {
        public readonly List<Entry> entries = new();

        public State()
        {
            Add(entries, (Action<Engine.RectTransform>)KavraDebugExtensions.AddDebugToggleToHiddenMenu);
            Add(entries, (Action<Engine.RectTransform>)KavraSettings.AddUnlockProgressToHiddenMenu);
            Add(entries, (Action<Engine.RectTransform>)AudioControllerBase.AddMuteMusicToHiddenMenu);
        }
    }

    private static State S => RuntimeLocal<State>.Value;

    /// <summary>
    /// Adds a static operation marked with <see cref="HiddenMenuExtensionAttribute"/> whose shape fits its kind
    /// (see <see cref="HiddenMenuExtension"/>); the same operation twice is kept once. Throws on an unmarked
    /// operation, an instance method or a shape that does not fit.
    /// </summary>
    public static void Register(Delegate method) => Add(S.entries, method);

    /// <summary>The extensions, highest priority first (registration order among equals).</summary>
    public static IReadOnlyList<Entry> All => S.entries.OrderByDescending(e => e.priority).ToList();

    private static void Add(List<Entry> list, Delegate method)
    {
        ArgumentNullException.ThrowIfNull(method);
        var info = method.Method;
        if (!info.IsStatic || method.Target is not null) throw new ArgumentException($"{Describe(method)} is not a static operation.", nameof(method));
        var mark = info.GetCustomAttribute<HiddenMenuExtensionAttribute>()
            ?? throw new ArgumentException($"{Describe(method)} is not marked as a developer-menu extension.", nameof(method));
        bool fits = mark.type switch
        {
            HiddenMenuExtension.BuildInfo => method is Action<StringBuilder>,
            HiddenMenuExtension.Utility or HiddenMenuExtension.GUILine => method is Action<Engine.RectTransform>,
            HiddenMenuExtension.GUIBlock => method is Func<Engine.RectTransform, float, float>,
            HiddenMenuExtension.OnClosed => method is Action,
            _ => false,
        };
        if (!fits) throw new ArgumentException($"{Describe(method)} does not have the shape of a {mark.type} extension.", nameof(method));
        if (list.Any(e => e.method.Method == info)) return;
        list.Add(new Entry(mark.type, mark.priority, method));
    }

    internal static string Describe(Delegate method) => (method.Method.DeclaringType?.FullName ?? "?") + "." + method.Method.Name;
}
