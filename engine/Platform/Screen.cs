/*
 * Keeps the display's size, density, orientation, sleep and full-screen settings as plain values
 * and gives game code static access to them. ScreenState is the mutable store, reached through the
 * engine runtime; Screen holds no data of its own and forwards its reads and writes there. A
 * setter only stores its value.
 */
namespace Engine;

public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }

/// <summary>The window (or the phone's screen) in pixels; origin at the bottom left for screen positions.</summary>
public sealed class ScreenState
{
    public int width = 1280, height = 720;
    public float dpi = 160f;
    public ScreenOrientation orientation = ScreenOrientation.LandscapeLeft;
    public Rect? safeArea;
    /// <summary>
    /// Equals SleepTimeout.SystemSetting, so the two must change together.
    /// </summary>
    public int sleepTimeout = -2;
    public bool fullScreen;
    /// <summary>The orientations the screen may turn to by itself (the game is made for landscape).</summary>
    public bool autorotateToPortrait, autorotateToPortraitUpsideDown;
    public bool autorotateToLandscapeLeft = true, autorotateToLandscapeRight = true;
}

public static class Screen
{
    /// <summary>
    /// Fetched anew on each access, so no state from an earlier runtime is kept here.
    /// </summary>
    private static ScreenState S => EngineRuntime.Require().Screen;
    public static int width => S.width;
    public static int height => S.height;
    public static float dpi => S.dpi;
    /// <summary>
    /// Without a set area this is computed on each read, so it follows size changes: 1280 by 720
    /// gives (0, 0, 1280, 720). A set area stays as it is when SetResolution changes the size.
    /// </summary>
    public static Rect safeArea => S.safeArea ?? new Rect(0, 0, S.width, S.height);
    public static ScreenOrientation orientation { get => S.orientation; set => S.orientation = value; }
    public static int sleepTimeout { get => S.sleepTimeout; set => S.sleepTimeout = value; }
    public static bool fullScreen { get => S.fullScreen; set => S.fullScreen = value; }
    public static bool autorotateToPortrait { get => S.autorotateToPortrait; set => S.autorotateToPortrait = value; }
    public static bool autorotateToPortraitUpsideDown { get => S.autorotateToPortraitUpsideDown; set => S.autorotateToPortraitUpsideDown = value; }
    public static bool autorotateToLandscapeLeft { get => S.autorotateToLandscapeLeft; set => S.autorotateToLandscapeLeft = value; }
    public static bool autorotateToLandscapeRight { get => S.autorotateToLandscapeRight; set => S.autorotateToLandscapeRight = value; }
    public static void SetResolution(int w, int h, bool full) { S.width = w; S.height = h; S.fullScreen = full; }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
