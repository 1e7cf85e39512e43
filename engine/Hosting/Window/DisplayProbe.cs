using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Finds out whether a window can be opened here, without asking Raylib: its window call crashes the whole process
/// when there is no display. We open and close an X connection ourselves; a failure there is an ordinary answer.
/// </summary>
public static class DisplayProbe
{
    private static bool? cached;
    private static string cachedReason = "";

    /// <summary>True when an X display answers; otherwise <paramref name="reason"/> says why in one line.</summary>
    public static bool IsAvailable(out string reason)
    {
        if (cached is { } ok) { reason = cachedReason; return ok; }
        ok = Probe(out reason);
        cached = ok;
        cachedReason = reason;
        return ok;
    }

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
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                reason = "no X library: libX11.so.6 lacks XOpenDisplay";
                return false;
            }
            unsafe
            {
                var xOpen = (delegate* unmanaged<byte*, nint>)open;
                var xClose = (delegate* unmanaged<nint, int>)close;
                nint conn = xOpen(null);
                if (conn == 0)
                {
                    reason = $"no display: the X display '{display}' does not answer";
                    return false;
                }
                xClose(conn);
            }
            reason = "";
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
