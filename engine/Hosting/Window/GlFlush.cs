using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// <c>glFlush</c>, which Raylib does not expose: the GL library's own entry point, looked up once (on a system
/// whose GL library cannot be found, or has no such entry, a flush does nothing).
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> flush = Find("glFlush"), finish = Find("glFinish");

    public static void Call()
    {
        if (flush != null) flush();
    }

    /// <summary><c>glFinish</c>: returns once the driver has finished every command so far.</summary>
    public static void Finish()
    {
        if (finish != null) finish();
    }

    private static delegate* unmanaged<void> Find(string entry)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, entry, out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }
}
