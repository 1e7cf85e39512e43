namespace Tarvo;

/// <summary>Raises vehicle events only when they have handlers.</summary>
public static class ActionExtentions
{
    public static void SafeInvoke(this Action? action) => action?.Invoke();
    public static void SafeInvoke<T>(this Action<T>? action, T arg) => action?.Invoke(arg);
    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? action, T1 arg1, T2 arg2) => action?.Invoke(arg1, arg2);
}
