/*
 * Checks placement that depends on the screen: camera size by aspect, anchors by safe area,
 * orientation reports and alignment to the edges of an orthographic view. The tests set the
 * screen's size, safe area or orientation on a running host, then read the result at once, or
 * after a step where the component reacts on a later frame. Expected values are computed from the
 * same numbers, so changing a resolution means reworking the sums beside it.
 */
using Engine;
using Kavra;

namespace Framework.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// The third value is the fraction passed to SizeForAspect, and null means the camera keeps its
    /// size of 5.
    /// </summary>
    public static TheoryData<int, int, float?> Screens => new()
    {
        { 2340, 1080, 1f },  // 2.17: the first entry (13:6, 2.16), halfway
        { 1920, 1080, null }, // the default shape: untouched
        { 2560, 1600, 2f },  // 16:10: keeps the default width
        { 1024, 768, 1f },   // 4:3
        { 1250, 1000, null }, // 5:4 is narrower than every entry
        { 1080, 1920, null }, // portrait 16:9 compares height / width: 16:9 again
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_aspect_correction_picks_the_first_entry_not_wider_than_the_screen(int w, int h, float? fraction)
    {
        using var host = HostFixture.FrameworkInMainMenu();
        Screen.SetResolution(w, h, false);
        var go = new GameObject("Camera");
        // The object stays inactive while it is put together, so the correction first runs with
        // the camera already orthographic and at size 5.
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        go.AddComponent<SmartAspectRatio>();
        go.SetActive(true);
        bool landscape = h < w;
        float c = landscape ? 16f / 9f : 9f / 16f;
        // The expected size comes from the same formula as the component's, so the rows test which
        // entry is picked. The formula itself is checked only by the width comparison at the end:
        // at 2560 x 1600 the size 5 becomes about 5.556, and times 1.6 that is 8.889, the width at
        // 16:9.
        float expected = fraction is { } f ? SmartAspectRatio.SizeForAspect(5f, camera.aspect, f, c) : 5f;
        Assert.Equal(expected, camera.orthographicSize, 4);
        host.Step();
        Assert.Null(go.GetComponent<SmartAspectRatio>()); // it removes itself
        if (fraction == 2f) Assert.Equal(5f * 16f / 9f, camera.orthographicSize * camera.aspect, 3); // the default width kept
    }

    [Fact]
    public void A_safe_area_read_while_the_screen_has_no_size_is_applied_a_frame_later()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        Screen.SetResolution(0, 0, false);
        var canvas = UiPieces.Canvas();
        var rect = UiPieces.Rect(canvas.transform, "Safe", 0, 0, 10, 10);
        h.Host.Runtime.Screen.safeArea = new Rect(100, 0, 1080, 720);
        rect.gameObject.AddComponent<SafeAreaContainer>();
        // A screen of 0 x 0 gives nothing to divide by, so the rectangle keeps the anchors it was
        // made with.
        Assert.Equal(new Vector2(0, 1), rect.anchorMin);
        Screen.SetResolution(1280, 720, false);
        h.Step();
        // The area starts at 100 and is 1080 wide, so its right edge lies at 1180 of 1280. It
        // spans the full height, which leaves the top anchor at 1.
        Assert.Equal(100f / 1280f, rect.anchorMin.X, 5);
        Assert.Equal(1180f / 1280f, rect.anchorMax.X, 5);
        Assert.Equal(1f, rect.anchorMax.Y, 5);

        // A new safe area is followed; an object without a rectangle says so and stays inert.
        h.Host.Runtime.Screen.safeArea = new Rect(0, 0, 1280, 700);
        h.Step();
        // The resolution has not changed here, so the new safe area alone must trigger the update.
        Assert.Equal(700f / 720f, rect.anchorMax.Y, 5);
        new GameObject("Plain").AddComponent<SafeAreaContainer>();
        Assert.True(h.Logged("the safe area cannot be applied, because the object has no rectangle transform"));
    }

    [Fact]
    public void Orientation_changes_are_reported_only_where_the_screen_may_turn_both_ways()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        int changes = 0;
        Action onChange = () => changes++;
        OrientationMonitor.OnOrientationChanged += onChange; // locked to landscape: nothing happens
        // Subscribing on a locked screen creates no monitor.
        Assert.Null(OrientationMonitor.Instance);

        Screen.autorotateToPortrait = true;
        // The same handler is added a second time. The final count of 1 also proves that the first
        // attempt was not kept, since two subscriptions would count one turn twice.
        OrientationMonitor.OnOrientationChanged += onChange;
        Assert.True(OrientationMonitor.IsLandscape());
        Screen.orientation = ScreenOrientation.Portrait;
        h.Step();
        Screen.orientation = ScreenOrientation.PortraitUpsideDown;
        h.Step();
        // Landscape to portrait counts once; portrait to upside-down portrait is still portrait
        // and adds nothing.
        Assert.Equal(1, changes);
        OrientationMonitor.OnOrientationChanged -= onChange;
        // Removing the last listener switches the monitor off but leaves the object in place.
        Assert.False(OrientationMonitor.Instance!.enabled);
    }

    [Fact]
    public void Alignments_pin_to_the_edges_of_the_orthographic_view_and_give_the_offsets_back()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5;
        cam.transform.position = new Vector3(1, 2, -10);
        // The orthographic size is half the view's height, so times the aspect it gives half the
        // width.
        float half = 5 * cam.aspect;
        var p = Alignment.CalculatePosition(new Vector3(0, 0, 3), cam, Alignment.hAlignment.right, Alignment.vAlignment.bottom, -1, 0.5f);
        // Offsets are added to the edge in world units: the right edge 1 + half moves by -1, and
        // the bottom edge 2 - 5 moves by 0.5 to -2.5. The z value is that of the given position,
        // not the camera's.
        Assert.Equal(new Vector3(1 + half - 1, 2 - 5 + 0.5f, 3), p);
        var rel = Alignment.CalculatePosition(Vector3.Zero, cam, Alignment.hAlignment.centerRelative, Alignment.vAlignment.centerRelative, 0.5f, -1);
        // In the relative modes the offset is a fraction of the half extent from the camera's
        // centre: y is 2 - 1 * 5 = -3.
        Assert.Equal(new Vector3(1 + half * 0.5f, -3, 0), rel);
        Assert.Equal(new Vector2(0.5f, -1), Alignment.CalculateOffsetForPosition(rel, cam, Alignment.hAlignment.centerRelative, Alignment.vAlignment.centerRelative));
        Assert.Same(cam, GetScreen.FindCamera());
        Assert.Equal(2 * half, GetScreen.width, 4);
    }
}
