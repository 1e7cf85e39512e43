using Engine;
using Kavra;
using Kavra.ADS;
using Kavra.SceneManagement;
using Platform.Ads;

namespace Content.Tests.Ads;

/// <summary>Steps shared by the ads tests: a game in a scene with the ads manager created, and the test ads' screen.</summary>
internal static class AdsSteps
{
    /// <summary>The game started in <paramref name="scene"/> with test ads that fill, run until the ads manager made its manager (5 s after start-up).</summary>
    public static HostFixture InScene(string scene, Action<Engine.Hosting.HostOptions>? configure = null)
    {
        var h = HostFixture.WithContent(configure: o =>
        {
            o.Flags.Add("ads=fill");
            configure?.Invoke(o);
        }).Start(scene);
        Assert.True(h.RunUntil(() => AdsManager.current is not null, TimeSpan.FromSeconds(7)), "the ads manager was not created");
        h.Frames(2); // the loads of the first ads answer on the next frame
        return h;
    }

    public static TestAdScreen Screen => TestAdScreen.Get();

    /// <summary>What the ads page's "No inter delay" does: open the page, switch it on, close the page.</summary>
    public static void NoInterstitialDelay()
    {
        var canvas = UiPieces.Canvas();
        var content = UiPieces.Rect(canvas.transform, "Content", 0, 0, 800, 600);
        HiddenMenuAdsExtension.OnCreateMenu(content, 0);
        HiddenMenuAdsExtension.instance!.interstiitalIntervalKeptAtZero = true;
        HiddenMenuAdsExtension.OnClosedMenu();
        EngineObject.Destroy(canvas.gameObject);
    }

    public static bool Idle(HostFixture h, string scene) => h.ActiveScene == scene && !SceneLoaderBase.IsLoadingLevel();
}
