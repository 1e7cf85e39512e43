using Engine.Hosting;
using Kavra.Utility;

namespace Kavra.SceneManagement;

/// <summary>Before the first scene: reads the settings (which sets the start-up switch) and plays the splash movie if one is named.</summary>
public static class SplashMovie
{
    [StartupHook(StartupStage.BeforeFirstScene)]
    public static void Play()
    {
        var path = KavraSettings.settings.splash_video_path;
        if (string.IsNullOrEmpty(path)) return;
        // This platform has no full-screen video playback; the movie is skipped.
        KavraDebug.SceneLoader.Log("Splash movie " + path + " skipped: no video playback on this platform.");
    }
}
