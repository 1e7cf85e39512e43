using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Finds out whether a window can be opened here, without asking Raylib: its window call crashes the whole process
/// when there is no display. We open an X connection ourselves; a failure there is an ordinary answer.
/// </summary>
/// <remarks>
/// The connection stays open for the life of the process. An X server resets itself when its last client leaves
/// and refuses new connections while it does: a window closed and the next one opened at once (tests do that), or
/// this probe's connection closed just before the window's, would then fail to reach the display, and Raylib goes
/// on into its GL set-up without a window and crashes the process. With this connection held the server never
/// runs out of clients. A refused first connection (another process may just have left) is tried again a few times.
/// </remarks>
public static class DisplayProbe
{
    private static readonly object Gate = new();
    private static bool? cached;
    private static string cachedReason = "";
    private static nint held;

    /// <summary>True when an X display answers; otherwise <paramref name="reason"/> says why in one line.</summary>
    public static bool IsAvailable(out string reason)
    {
        lock (Gate)
        {
            if (cached is { } ok) { reason = cachedReason; return ok; }
            ok = Probe(out reason);
            cached = ok;
            cachedReason = reason;
            return ok;
        }
    }

    private const int Attempts = 5;

    private static bool Probe(out string reason)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            reason = string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set (run it on a desktop, or under xvfb-run)"
                : "no X display: WAYLAND_DISPLAY is set but DISPLAY is not (the window needs X11 or XWayland)";
            return false;
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            reason = $"no X library: libX11.so.6 cannot be loaded (install libx11-6) for DISPLAY={display}";
            return false;
        }
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open))
        {
            NativeLibrary.Free(lib);
            reason = "no X library: libX11.so.6 lacks XOpenDisplay";
            return false;
        }
        unsafe
        {
            var xOpen = (delegate* unmanaged<byte*, nint>)open;
            for (int attempt = 1; attempt <= Attempts; attempt++)
            {
                nint conn = xOpen(null);
                if (conn != 0)
                {
                    // Held, never closed (see the remarks); the library stays loaded with it.
                    held = conn;
                    reason = "";
                    return true;
                }
                if (attempt < Attempts) Thread.Sleep(50 * attempt);
            }
        }
        NativeLibrary.Free(lib);
        reason = $"no display: the X display '{display}' does not answer";
        return false;
    }
}
