using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Asks Mesa's GL drivers to run the GL calls on a thread of their own (<c>mesa_glthread</c>), so the driver's
/// triangle set-up overlaps the game's frame instead of following it; under the software driver that set-up is most
/// of the main thread's frame. Set in the native environment, which the driver reads when the first window opens
/// (.NET's own environment variables do not reach it); a value the user set is kept (<c>mesa_glthread=false</c>
/// turns it off). Other drivers ignore the variable.
/// </summary>
internal static partial class DriverThread
{
    private const string Variable = "mesa_glthread";

    public static void Ask()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null) return;
        try { _ = SetEnv(Variable, "true", 0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
