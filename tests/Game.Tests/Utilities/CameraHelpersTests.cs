/*
 * Runs the camera helpers in a started host and checks where they leave cameras, signs, markers
 * and alphas. Each test takes its host from Host, builds its objects in the running scene, wires
 * the component under test by hand, then advances time and reads the result. Timing is part of
 * what is checked: the fly-through test reads one sequence at fixed moments, so changing one wait
 * shifts all the later ones.
 */
using Additions;
using Additions.CameraStaff;
using Additions.CurveEditor.BezierCurveEditor.Runtime;
using CameraStaff;
using Engine;
using Engine.UI;

namespace Game.Tests.Utilities;

public sealed class CameraHelpersTests
{
    /// <summary>
    /// The scene's own builder is empty, so each test creates what it needs after the start. The
    /// caller owns the host and must dispose it.
    /// </summary>
    private static HostFixture Host()
    {
        var t = new HostFixture().Scene("S", _ => { });
        t.Host.Start("S");
        return t;
    }

    [Fact]
    public void The_fly_through_follows_the_curve_stops_short_of_its_end_then_fades_and_hands_over()
    {
        using var t = Host();
        var curve = new GameObject("Path").AddComponent<BezierCurve>();
        // The handles lie off the straight line between the points, so the tangent turns along the
        // way and the later facing check cannot pass with one constant heading.
        curve.AddPointAt(Vector3.Zero).handle2 = new Vector3(0, 0, 10);
        curve.AddPointAt(new Vector3(40, 10, 40)).handle1 = new Vector3(-10, 0, 0);
        var cam = new GameObject("Fly Camera").AddComponent<Camera>();
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var fade = new GameObject("Fade", typeof(RectTransform)).AddComponent<Image>();
        fade.transform.SetParent(canvas.transform, false);
        fade.color = new Color(0, 0, 0, 0);
        var mover = new GameObject("Mover").AddComponent<CameraPathMover>();
        mover.bezierCurve = curve; mover.Camera = cam; mover.fade = fade;
        int done = 0;
        mover.Move(() => done++);

        // A camera moving evenly along the curve would be about at parameter 0.5 after 4 s of the
        // roughly 8 s flight. Being over 1 unit away shows that the time is eased.
        t.Host.RunFor(TimeSpan.FromSeconds(4));
        var half = cam.transform.position;
        Assert.True(Vector3.Distance(half, curve.GetPointAt(0.5f)) > 1, "the eased flight is ahead of the linear half-way point");
        t.Host.RunFor(TimeSpan.FromSeconds(4.05));
        // The two distances pin the stop from both sides: at FlightEnd within 0.01, yet more than
        // 0.05 from the curve's last point.
        Assert.True(Vector3.Distance(cam.transform.position, curve.GetPointAt(CameraPathMover.FlightEnd)) < 0.01f);
        Assert.True(Vector3.Distance(cam.transform.position, curve.GetPointAt(1)) > 0.05f);
        var along = Vector3.Normalize(curve.GetTangentAt(CameraPathMover.FlightEnd));
        Assert.True(Vector3.Dot(cam.transform.forward, along) > 0.999f);

        // About 8.3 s in, the picture is fully covered while the fly camera is still active, so
        // the switch-off that follows happens behind the fade.
        t.Host.RunFor(TimeSpan.FromSeconds(0.25));
        Assert.Equal(1f, fade.color.a, 3);
        Assert.True(cam.gameObject.activeSelf);
        Time.timeScale = 0;   // the hold is on real time
        t.Host.RunFor(TimeSpan.FromSeconds(0.55));
        Assert.False(cam.gameObject.activeSelf);
        // Scaled time runs again for the last fade. The callback has not come with the switch-off;
        // it comes once, by the time the picture is clear.
        Time.timeScale = 1;
        Assert.Equal(0, done);
        t.Host.RunFor(TimeSpan.FromSeconds(1.1));
        Assert.Equal(0f, fade.color.a, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Billboards_follow_the_camera_and_locked_objects_keep_their_world_offset()
    {
        using var t = Host();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.rotation = Mathf.Euler(20, 70, 0);
        var sign = new GameObject("sign").AddComponent<FaceCamera>();
        var car = new GameObject("car");
        var marker = new GameObject("marker");
        marker.transform.SetParent(car.transform, false);
        marker.transform.localPosition = new Vector3(0, 3, 0);
        marker.AddComponent<LockPosition>();
        // The marker was locked while the car stood unturned at the origin, giving the offset (0,
        // 3, 0). An ordinary child would now be swung 12 units sideways by the roll and scale; the
        // locked one stays 3 above the car.
        car.transform.SetPositionAndRotation(new Vector3(10, 0, 5), Mathf.Euler(0, 0, 90));
        car.transform.localScale = new Vector3(4, 4, 4);
        t.Host.Step();
        Assert.True(Mathf.Angle(cam.transform.rotation, sign.transform.rotation) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(10, 3, 5), marker.transform.position) < 1e-4f, $"{marker.transform.position}");
    }

    /// <summary>
    /// The orthographic size is half the visible height. For 64 × 18, fitting the height gives 18 /
    /// 2 = 9 and fitting the width gives 64 / (16/9) / 2 = 18. Full takes the smaller of the two,
    /// and an unknown fit type gives 0.
    /// </summary>
    [Theory]
    [InlineData(CameraFitSprite.FitType.Full, 64f, 18f, 9f)]          // twice as wide as the screen: half the height
    [InlineData(CameraFitSprite.FitType.Horizontal, 64f, 18f, 18f)]   // fits the width: the full height
    [InlineData(CameraFitSprite.FitType.Vertical, 64f, 18f, 9f)]
    [InlineData(CameraFitSprite.FitType.Full, 16f, 18f, 4.5f)]        // narrower than the screen: fits the width
    [InlineData((CameraFitSprite.FitType)7, 16f, 18f, 0f)]
    public void An_orthographic_camera_is_sized_to_its_sprite(CameraFitSprite.FitType fit, float width, float height, float expected)
    {
        using var t = Host();   // 1280 × 720: aspect 16:9
        var backdrop = new GameObject("backdrop").AddComponent<SpriteRenderer>();
        backdrop.size = new Vector2(width, height);
        var go = new GameObject("cam");
        // Kept inactive while it is assembled, so the fitter comes alive only once its sprite and
        // fit type are set.
        go.SetActive(false);
        go.AddComponent<Camera>().orthographic = true;
        var fitter = go.AddComponent<CameraFitSprite>();
        fitter.m_Sprite = backdrop;
        fitter.m_FitType = fit;
        go.SetActive(true);
        Assert.Equal(expected, go.GetComponent<Camera>()!.orthographicSize, 3);
        Assert.Equal(expected, CameraFitSprite.GetTargetOrthoSize(backdrop, fit), 3);
    }

    /// <summary>
    /// The alpha is 0.2 up to 5 units and 1 from 10 units, linear in between: at 7.5 it is 0.2 +
    /// 0.8 × 2.5 / 5 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.2f)]
    [InlineData(5f, 0.2f)]
    [InlineData(7.5f, 0.6f)]
    [InlineData(10f, 1f)]
    [InlineData(40f, 1f)]
    public void A_group_fades_towards_the_alpha_of_its_distance_to_the_camera(float distance, float alpha)
    {
        using var t = Host();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var label = new GameObject("nameplate", typeof(RectTransform));
        var group = label.AddComponent<CanvasGroup>();
        var fader = label.AddComponent<CanvasGroupTransparency>();
        fader.canvasGroup = group;
        label.transform.position = new Vector3(0, 0, distance);
        Assert.Equal(alpha, fader.TargetAlpha(distance), 4);
        // A fresh half-second fade each frame closes a share of the gap per frame.
        t.Host.RunFrames(1);
        Assert.True(alpha == 1f ? group.alpha == 1f : group.alpha < 1f);
        t.Host.RunFor(TimeSpan.FromSeconds(3));
        Assert.Equal(alpha, group.alpha, 2);
        // The test never assigns cameraTransform; the fader has found the camera tagged MainCamera
        // itself.
        Assert.Same(cam.transform, fader.cameraTransform);
    }
}
