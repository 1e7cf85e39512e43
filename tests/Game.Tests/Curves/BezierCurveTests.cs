/*
 * Tests Bezier curves built in code: evaluation by parameter, length sampling, handle rules,
 * editing, conversion of older curves and the fitting of arcs. Helpers start a host with an empty
 * scene and build a curve from anchor tuples; the tests then compare points, tangents and lengths
 * with figures that can be worked out by hand. Several depend on the cached length: an edit marks
 * the curve dirty, and reading the length brings it up to date and clears the mark.
 */
using Additions.CurveEditor.BezierCurveEditor.Runtime;
using Engine;

namespace Game.Tests.Curves;

public sealed class BezierCurveTests
{
    /// <summary>A curve object with anchors at the given positions, each with the given handle offsets.</summary>
    private static BezierCurve Curve(params (Vector3 at, Vector3 h1, Vector3 h2, BezierPoint.HandleStyle style)[] anchors)
    {
        var curve = new GameObject("Curve").AddComponent<BezierCurve>();
        foreach (var (at, h1, h2, style) in anchors)
        {
            var p = curve.AddPointAt(at);
            // Broken while the handles are written, because a connected anchor mirrors one handle
            // onto the other and an anchor with style None turns to Broken when a handle is set.
            // The wanted style therefore has to come last.
            p.handleStyle = BezierPoint.HandleStyle.Broken;
            p.handle1 = h1;
            p.handle2 = h2;
            p.handleStyle = style;
        }
        return curve;
    }

    /// <summary>
    /// Anchor shorthand on the ground plane, with Y at 0. A handle left out has offset zero, so it
    /// sits on its anchor.
    /// </summary>
    private static (Vector3, Vector3, Vector3, BezierPoint.HandleStyle) A(float x, float z, Vector3 h1 = default, Vector3 h2 = default, BezierPoint.HandleStyle style = BezierPoint.HandleStyle.Broken)
        => (new Vector3(x, 0, z), h1, h2, style);

    /// <summary>
    /// The caller owns the started host and must dispose it.
    /// </summary>
    private static HostFixture Host()
    {
        var t = new HostFixture().Scene("S", _ => { });
        t.Host.Start("S");
        return t;
    }

    [Fact]
    public void A_four_anchor_curve_runs_from_its_first_to_its_last_anchor_and_its_length_matches_a_fine_polyline()
    {
        using var t = Host();
        var curve = Curve(
            A(0, 0, h2: new Vector3(0, 0, 4)),
            A(10, 10, new Vector3(-3, 0, 0), new Vector3(3, 0, 0)),
            A(20, 0, new Vector3(0, 2, 3), new Vector3(0, -2, -3)),
            A(30, 15, new Vector3(-4, 0, -4)));
        Assert.Equal(new Vector3(0, 0, 0), curve.GetPointAt(0));
        Assert.Equal(new Vector3(30, 0, 15), curve.GetPointAt(1));

        // The reference length is the sum of 1000 short chords, independent of the curve's own
        // sampling; one percent either way allows for the difference between the two.
        float polyline = 0;
        var last = curve.GetPointAt(0);
        for (int i = 1; i <= 1000; i++)
        {
            var p = curve.GetPointAt(i / 1000f);
            polyline += Vector3.Distance(last, p);
            last = p;
        }
        Assert.InRange(curve.length, polyline * 0.99f, polyline * 1.01f);
        // The parameter is spread by length: halfway along the parameter is about halfway along the way.
        float toMiddle = 0;
        // The first 500 of the 1000 steps end at parameter 0.5, so their chords should make up
        // about half of the polyline; 0.47 to 0.53 leaves room for the sampled lookup.
        last = curve.GetPointAt(0);
        for (int i = 1; i <= 500; i++) { var p = curve.GetPointAt(i / 1000f); toMiddle += Vector3.Distance(last, p); last = p; }
        Assert.InRange(toMiddle / polyline, 0.47f, 0.53f);

        // Closing adds a segment from the last anchor back to the first, so parameter 1 now ends
        // where parameter 0 starts.
        curve.close = true;
        Assert.Equal(new Vector3(0, 0, 0), curve.GetPointAt(1));
    }

    [Fact]
    public void Handles_on_their_anchors_give_straight_and_quadratic_segments()
    {
        using var t = Host();
        var none = BezierPoint.HandleStyle.None;
        var straight = Curve(A(0, 0, style: none), A(0, 10, style: none));
        // A quarter of a straight 10-unit segment: 0.25 × 10 = 2.5.
        Assert.Equal(new Vector3(0, 0, 2.5f), straight.GetPointAt(0.25f));
        Assert.Equal(Vector3.UnitZ, straight.GetTangentAt(0.4f));

        // One handle sits on its anchor, so the segment has three distinct control points at X 0,
        // 5 and 10. They share Z 0, which makes that check exact, while X gets a tolerance because
        // the middle is found through length samples.
        var quad = Curve(A(0, 0, h2: new Vector3(5, 0, 0)), A(10, 0));
        var mid = quad.GetPointAt(0.5f);
        Assert.True(mid.Z == 0 && MathF.Abs(mid.X - 5) < 0.5f);
        Assert.Equal(BezierCurve.GetQuadraticCurvePoint(Vector3.Zero, new Vector3(5, 0, 0), new Vector3(10, 0, 0), 0.3f),
            BezierCurve.GetPoint(Vector3.Zero, new Vector3(5, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 0), 0.3f));
        // The end whose handle sits on its anchor has no tangent.
        Assert.Equal(Vector3.Zero, quad.GetTangentAt(1f));
        // Only the straight line runs past its ends.
        Assert.Equal(new Vector3(20, 0, 0), BezierCurve.GetPoint(Vector3.Zero, Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 0), 2f));
        // The curved form limits the parameter to 1 and stays at the end, X 10, where the line
        // above extrapolated to 2 × 10 = 20.
        Assert.Equal(new Vector3(10, 0, 0), BezierCurve.GetPoint(Vector3.Zero, new Vector3(5, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 0), 2f));
    }

    [Fact]
    public void Handle_styles_tie_or_free_the_handles_and_changes_make_the_length_stale()
    {
        using var t = Host();
        var curve = Curve(A(0, 0, style: BezierPoint.HandleStyle.Connected), A(10, 0, style: BezierPoint.HandleStyle.None));
        // Reading the length computes it and clears the dirty mark, which gives the edits below a
        // clean start.
        float before = curve.length;
        Assert.False(curve.dirty);
        curve[0].handle1 = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(-1, 0, 0), curve[0].handle2);
        Assert.True(curve.dirty);
        curve[1].handle2 = new Vector3(0, 0, 1);
        Assert.Equal(BezierPoint.HandleStyle.Broken, curve[1].handleStyle);
        curve[1].position = new Vector3(20, 0, 0);
        // The anchors were 10 apart and are now 20 apart, so the length must grow by about 10;
        // asking for 9 leaves a margin for sampling.
        Assert.True(curve.length > before + 9);
        // Moving an anchor's object directly is noticed by the anchor in its next frame.
        curve[1].transform.position = new Vector3(40, 0, 0);
        // Read for its side effect: with the mark cleared here, the one checked below can come
        // just from the frame that follows.
        _ = curve.length;
        t.Host.Step();
        Assert.True(curve.dirty);
    }

    /// <summary>
    /// 2.5 and 3.5 lie halfway between whole numbers and go to the even neighbour, 2 and 4. 0.1
    /// would round to 0 and is raised to the minimum of 2, and 10 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0.1f, 2)]
    [InlineData(10f, 10)]
    public void The_sample_count_is_the_coarse_length_times_resolution_rounded_to_even_and_at_least_two(float product, int expected)
    {
        // A straight 1-unit segment: its coarse length is 1, so the resolution is the product.
        Assert.Equal(expected, BezierCurve.GetNumPoints(Vector3.Zero, Vector3.Zero, Vector3.UnitX, Vector3.UnitX, product));
    }

    [Fact]
    public void An_old_curve_has_its_resolution_converted_once_when_made()
    {
        // The curves are made inside the scene setup, so the conversion has run by the time the
        // started scene is searched.
        using var t = new HostFixture().Scene("S", _ =>
        {
            var curve = new GameObject("Old Road").AddComponent<BezierCurve>();
            curve.AddPointAt(Vector3.Zero);
            curve.AddPointAt(new Vector3(10, 0, 0));
            curve.AddPointAt(new Vector3(30, 0, 0));
            var stacked = new GameObject("Stacked").AddComponent<BezierCurve>();
            stacked.AddPointAt(Vector3.One);
            stacked.AddPointAt(Vector3.One);
        });
        t.Host.Start("S");
        var c = EngineObject.FindObjectsOfType<BezierCurve>().Single(x => x.name == "Old Road");
        Assert.Equal(2, c.version);
        // 0.5 equals the old 5 divided by 10, the length of the first and shorter segment; the
        // 20-unit segment would have given 0.25.
        Assert.Equal(0.5f, c.resolution, 4);
        // Anchors on top of each other give no segment length to divide by: the resolution is kept.
        var stacked = EngineObject.FindObjectsOfType<BezierCurve>().Single(x => x.name == "Stacked");
        Assert.Equal(5f, stacked.resolution);
        // The version moves on even though the resolution was kept, so the curve counts as
        // converted.
        Assert.Equal(2, stacked.version);
        Assert.Contains(t.Host.Log, l => l.Message == "[BezierCurve upgrade] adapting curve resolution value for 'Old Road'");
        Assert.Contains(t.Host.Log, l => l.Message == "Old resolution: 5, new resolution: 0.5");
    }

    [Fact]
    public void A_curve_without_two_anchors_reports_itself_and_gives_a_safe_point()
    {
        using var t = Host();
        var curve = new GameObject("Empty").AddComponent<BezierCurve>();
        // With no anchor the answer is the zero vector, and with a single one it is that anchor's
        // position; the missing anchors are logged as an error instead of thrown.
        Assert.Equal(Vector3.Zero, curve.GetPointAt(0.5f));
        curve.AddPointAt(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(3, 0, 0), curve.GetPointAt(0.5f));
        Assert.Contains(t.Host.Log, l => l.Type == LogType.Error && l.Message.Contains("needs at least two anchors"));

        var two = Curve(A(0, 0), A(10, 0));
        // Destroying the anchor's object behind the curve's back leaves a dead entry. The tangent
        // falls back to zero with a message, and CleanupNullPoints then removes the entry, leaving
        // one anchor.
        EngineObject.DestroyImmediate(two[1].gameObject);
        Assert.Equal(Vector3.Zero, two.GetTangentAt(0.5f));
        Assert.Contains(t.Host.Log, l => l.Message == "p2 is null");
        two.CleanupNullPoints();
        Assert.Equal(1, two.pointCount);
    }

    [Fact]
    public void A_parameter_past_the_sampled_segments_lands_at_the_curve_end_instead_of_nowhere()
    {
        using var t = Host();
        // A tight hairpin sampled finely for the length: the coarser per-segment samples of the lookup add up to less.
        var curve = Curve(A(0, 0, h2: new Vector3(0, 0, 30)), A(1, 0, new Vector3(0, 0, 30)));
        curve.resolution = 200;
        float sampled = BezierCurve.ApproximateLength(curve[0], curve[1], 90);
        Assert.True(sampled / curve.length < 1 - 1e-5f, $"sampled share {sampled / curve.length}");   // a gap wider than the lookup's 5e-6
        // Halfway between the share covered by the coarse samples and 1. With a share of 0.998,
        // for example, it would be 0.999: inside the legal range, yet beyond what the samples add
        // up to.
        float tail = (1 + sampled / curve.length) / 2;
        var p = curve.GetPointAt(tail);
        Assert.True(Vector3.Distance(p, curve[1].position) < 0.01f, $"{p}");
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void The_generic_evaluator_and_binomials_stay_right_past_twelve_points()
    {
        // The lower index comes first: these are 4 choose 2 and 13 choose 6.
        Assert.Equal(6, BezierCurve.BinomialCoefficient(2, 4));
        Assert.Equal(1716, BezierCurve.BinomialCoefficient(6, 13));   // 13! alone overflows 32 bits
        var pts = Enumerable.Range(0, 14).Select(i => new Vector3(i, 0, 0)).ToArray();
        // Evenly spaced control points on a line give a point moving evenly along it.
        Assert.Equal(6.5f, BezierCurve.GetPoint(0.5f, pts).X, 3);
        // Fourteen points end at X 13, and parameter 5 is limited to 1, so the result is the last
        // point. At 0.5 the same line gives 13 / 2 = 6.5.
        Assert.Equal(13f, BezierCurve.GetPoint(5f, pts).X, 3);
    }

    [Fact]
    public void Editing_inserts_snaps_and_mirrors_anchors()
    {
        using var t = Host();
        var curve = Curve(A(0, 0), A(10, 0));
        // The front anchor takes index 0 and shifts the two others to 1 and 2. Inserting at 2 then
        // puts the new anchor between them and moves the last one to 3.
        var front = curve.AddPointBehind(new Vector3(-10, 0, 0));
        var mid = curve.InsertPointAt(2, new Vector3(5, 3, 0));
        Assert.Equal([front, curve[1], mid, curve[3]], curve.GetAnchorPoints());
        Assert.Equal(0, front.transform.GetSiblingIndex());
        Assert.Equal("Point 3", mid.name);
        Assert.Equal(2, curve.GetPointIndex(mid));

        mid.handle1 = new Vector3(1, 2, 3);
        // Snapping zeroes the Y of both the anchor and its handle offset, so (1, 2, 3) becomes (1,
        // 0, 3). The mirroring afterwards flips the sign of X in both: 5 to -5 and 1 to -1.
        curve.SnapAllNodesToAxis(BezierCurve.Axis.Y);
        Assert.Equal(0f, mid.localPosition.Y);
        Assert.Equal(new Vector3(1, 0, 3), mid.handle1);
        curve.MirrorAllNodesAroundAxis(BezierCurve.Axis.X);
        Assert.Equal(-5f, mid.localPosition.X);
        Assert.Equal(new Vector3(-1, 0, 3), mid.handle1);

        var other = new GameObject("Other").AddComponent<BezierCurve>();
        // Assigning the curve moves the anchor: the old curve drops from four anchors to three,
        // and the new one has it at its end.
        mid.curve = other;
        Assert.Equal(3, curve.pointCount);
        Assert.Same(mid, other.Last());
    }

    [Fact]
    public void Arcs_fitted_to_a_quarter_circle_cover_it_with_its_radius()
    {
        using var t = Host();
        // A quarter circle of radius 20 from (20, 0) to (0, 20), with the usual handle length 0.5523 r.
        float k = 0.5523f * 20;
        var curve = Curve(A(20, 0, h2: new Vector3(0, 0, k)), A(0, 20, new Vector3(k, 0, 0)));
        var arcs = new List<BezierArcApproximation.Arc>();
        BezierArcApproximation.CalculateArcs(curve, 0.1f, arcs);
        Assert.NotEmpty(arcs);
        // The first arc starts at parameter 0 and the last ends at 1, so the fit reaches both ends
        // of the curve.
        Assert.Equal(0f, arcs[0].bezierStartT);
        Assert.Equal(1f, arcs[^1].bezierEndT);
        Assert.All(arcs, a => Assert.InRange(a.r, 19.5f, 20.5f));
        // Summed arc lengths come close to a quarter of the circumference, 2π × 20 / 4 ≈ 31.4; a
        // gap or an overlap between arcs of more than two percent in total would fail here.
        Assert.InRange(arcs.Sum(a => a.Length), curve.length * 0.98f, curve.length * 1.02f);
    }
}
