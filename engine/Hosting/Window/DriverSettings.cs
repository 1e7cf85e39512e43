using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Settings of the GL driver made before the first window opens: the driver reads them from the process's native
/// environment when it creates the context (.NET's own copy of the environment does not reach it). A value the
/// player set before starting the game is kept.
/// </summary>
internal static class DriverSettings
{
    /// <summary>
    /// Mesa's driver thread: GL calls are queued to a thread of the driver's own, so the game's frame (scripts,
    /// physics, collecting and batching what to draw) runs while the driver sets up the draws. Under software GL the
    /// vertex work of every draw otherwise runs on the game's thread. <c>mesa_glthread=false</c> turns it off.
    /// </summary>
    public const string GlThread = "mesa_glthread";

    /// <summary>Sets the defaults the player has not set (Linux and the BSDs, where Mesa is the usual driver; elsewhere nothing).</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        SetDefault(GlThread, "true");
    }

    /// <summary>The native environment's value of <paramref name="name"/> (null when unset or where there is no C library to ask).</summary>
    internal static string? Native(string name)
    {
        try { return Marshal.PtrToStringAnsi(getenv(name)); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Sets <paramref name="name"/> natively unless it is set already.</summary>
    internal static void SetDefault(string name, string value)
    {
        try { setenv(name, value, 0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Removes <paramref name="name"/> from the native environment (tests restore what they changed).</summary>
    internal static void Unset(string name)
    {
        try { unsetenv(name); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr getenv(string name);

    [DllImport("libc.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int unsetenv(string name);
}
