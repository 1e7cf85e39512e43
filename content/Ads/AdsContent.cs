using Engine;
using Engine.Hosting;
using Platform.Ads;
using Scripts.Game.Analytics;

namespace Content.Ads;

/// <summary>
/// What the ads and analytics services need from content: how the test ads answer ("--ads fill|nofill|fail|silent"
/// on the command line) and their interstitial interval ("--ads-interval SECONDS"), the in-game time sender and
/// the app-open holder, both kept across scenes from the first scene on, and the billboards of a level.
/// </summary>
public static class AdsContent
{
    public static void Register(EngineHost host)
    {
        host.MakeCurrent();
        if (host.Options.GetFlag("ads") is { } fill)
        {
            if (TryFill(fill, out var mode)) MediationSettings.Fill = mode;
            else Debug.LogWarning($"--ads: '{fill}' is not one of fill, nofill, fail, silent; the test ads fill.");
        }
        if (host.Options.GetFlag("ads-interval") is { } interval)
        {
            if (int.TryParse(interval, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds >= 0)
                MediationSettings.interstitialInterval = seconds;
            else Debug.LogWarning($"--ads-interval: '{interval}' is not a number of seconds; the interval stays {MediationSettings.interstitialInterval} s.");
        }
        host.AddStartupHook(StartupStage.AfterFirstScene, "Content.Ads.KeepAcrossScenes", KeepAcrossScenes);
    }

    public static bool TryFill(string text, out TestAdFill mode)
    {
        switch (text.ToLowerInvariant())
        {
            case "fill": mode = TestAdFill.Fill; return true;
            case "nofill": case "no-fill": mode = TestAdFill.NoFill; return true;
            case "fail": mode = TestAdFill.Fail; return true;
            case "silent": mode = TestAdFill.Silent; return true;
            default: mode = TestAdFill.Fill; return false;
        }
    }

    private static void KeepAcrossScenes()
    {
        new GameObject("InGameTimeAnalytics").AddComponent<InGameTimeAnalyticsSender>();
        new GameObject("AppOpenManager").AddComponent<AppOpenManager>();
    }

    /// <summary>
    /// A billboard of the in-game ads on two posts: its placement faces back along -Z from <paramref name="at"/>
    /// (the bottom centre of the board, <paramref name="size"/> metres), with the holder that keeps UI taps off it.
    /// </summary>
    public static GameObject Billboard(string placementId, Vector3 at, float yaw, Vector2 size)
    {
        var root = new GameObject("Billboards");
        root.AddComponent<BillvueAds>();
        root.AddComponent<BillvueILRD>();
        root.AddComponent<Vornak.BillvueHolder>();
        var board = new GameObject("Billboard " + placementId);
        board.transform.SetParent(root.transform, false);
        board.transform.position = at;
        board.transform.rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0);
        var placement = board.AddComponent<BillboardPlacement>();
        placement.placementId = placementId;
        placement.size = size;
        var post = new Material(new Color(0.3f, 0.3f, 0.32f, 1f)) { name = "BillboardPost" };
        foreach (float x in new[] { -size.X * 0.35f, size.X * 0.35f })
        {
            var p = new GameObject("Post");
            p.transform.SetParent(board.transform, false);
            p.transform.localPosition = new Vector3(x, -at.Y / 2, 0.1f);
            p.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(new Vector3(0.25f, at.Y, 0.25f));
            p.AddComponent<MeshRenderer>().sharedMaterial = post;
        }
        return root;
    }
}
