/*
 * Checks the way from a polygon or picture to the hint hand that follows its outline. The geometry
 * tests call Triangulator, HuevoraManager.BuildLoop and MeshUtil directly on small literal arrays,
 * which V turns into points. The ring test joins the steps: Ring paints a picture, Silhouette
 * reduces it, a PolygonCollider2D traces it and BuildLoop closes the path. The last tests need a
 * HeadlessHost, because the follower and the publishing of the canvas only act as frames are
 * stepped.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting.Geometry;

/// <summary>Ear clipping, boundary edges, the fitted outline and the closed path built from them.</summary>
public sealed class OutlinePathTests
{
    /// <summary>
    /// Reads the numbers pairwise as x, y, so V(0, 0, 1, 1) gives two points; the integer division
    /// drops an unpaired last number.
    /// </summary>
    private static Vector2[] V(params float[] xy) => Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();

    /// <summary>
    /// Each row holds the points and the expected index triples into them. With y up, the expected
    /// triangles turn clockwise for either input winding: in the first row 1, 0, 2 runs (1,0),
    /// (0,0), (0,1). Two points give no triangle.
    /// </summary>
    public static TheoryData<float[], int[]> Triangulations() => new()
    {
        { [0, 0, 1, 0, 0, 1], [1, 0, 2] },
        { [0, 0, 1, 0, 1, 1, 0, 1], [3, 2, 1, 1, 0, 3] },
        { [0, 0, 0, 1, 1, 1, 1, 0], [0, 1, 2, 2, 3, 0] },
        { [0, 0, 1, 1], [] },
    };

    [Theory]
    [MemberData(nameof(Triangulations))]
    public void Ear_clipping_walks_both_windings_counter_clockwise(float[] points, int[] expected) =>
        Assert.Equal(expected, new Triangulator(V(points)).Triangulate());

    [Theory]
    [InlineData(new float[] { 0, 0, 1, 0, 1, 1, 0, 1 }, new float[] { 0, 1, 1, 1, 1, 0, 0, 0, 0, 1 })]
    [InlineData(new float[] { 0, 0, 0, 1, 1, 1, 1, 0 }, new float[] { 0, 0, 0, 1, 1, 1, 1, 0, 0, 0 })]
    public void The_path_runs_clockwise_round_the_boundary_and_closes(float[] polygon, float[] expected)
    {
        // The origin's z of 7 must not reach the result: x and y are shifted by 2 and 3, while z
        // is expected at -1 for each point.
        var origin = new Vector3(2, 3, 7);
        var path = HuevoraManager.BuildLoop(V(polygon), origin);
        var want = V(expected).Select(p => new Vector3(p.X + 2, p.Y + 3, -1)).ToArray();
        Assert.Equal(want, path);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(12)]
    public void A_convex_polygon_of_k_points_gives_k_plus_one_points(int k)
    {
        // Equal angular steps on the unit circle, so no three points lie in line and no corner can
        // be dropped as redundant.
        var poly = Enumerable.Range(0, k).Select(i => new Vector2(MathF.Cos(i * 2 * MathF.PI / k), MathF.Sin(i * 2 * MathF.PI / k))).ToArray();
        var path = HuevoraManager.BuildLoop(poly, Vector3.Zero);
        Assert.Equal(k + 1, path.Length);
        Assert.Equal(path[0], path[^1]);
        // With path[0] equal to path[^1] and the first k points distinct, the closing point is the
        // sole repeat.
        Assert.Equal(k, path.Take(k).Distinct().Count());
    }

    [Fact]
    public void Fewer_than_three_points_build_no_path()
    {
        // Two points and none both have to return an empty array instead of throwing, so callers
        // can test the length.
        Assert.Empty(HuevoraManager.BuildLoop(V(0, 0, 1, 1), Vector3.Zero));
        Assert.Empty(HuevoraManager.BuildLoop([], Vector3.Zero));
    }

    [Fact]
    public void The_plane_mesh_is_a_centred_rectangle_of_six_vertices()
    {
        var m = MeshUtil.createPlaneMesh(new IntVector2(2, 1));
        // A size of 2 by 1 centred on the origin spans x from -1 to 1 and y from -0.5 to 0.5. The
        // two corners on the shared diagonal are stored twice, once per triangle.
        Assert.Equal([new(-1, -0.5f, 0), new(-1, 0.5f, 0), new(1, -0.5f, 0), new(1, -0.5f, 0), new(1, 0.5f, 0), new(-1, 0.5f, 0)], m.Vertices);
        Assert.Equal([new(0, 0), new(0, 1), new(1, 0), new(1, 0), new(1, 1), new(0, 1)], m.Uv);
        // The second triangle is listed as 3, 5, 4: taking 5 before 4 gives it the same clockwise
        // turn as 0, 1, 2, so both face the same way.
        Assert.Equal([0, 1, 2, 3, 5, 4], m.Triangles);
    }

    /// <summary>A dark ring of the given centre-line radius and width on a transparent picture.</summary>
    private static Texture2D Ring(int size, float radius, float width, byte alpha = 255)
    {
        var t = new Texture2D(size, size, "Ring_Line");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's centre. With radius 12 and width 4 the dark line
                // covers distances 10 to 14, and the faint band adds 2 more on either side, from 8
                // to 16.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                if (MathF.Abs(d - radius) <= width / 2) t.SetPixel(x, y, new Color32(38, 32, 48, alpha));
                else if (MathF.Abs(d - radius) <= width) t.SetPixel(x, y, new Color32(120, 190, 255, 80));
            }
        return t;
    }

    [Fact]
    public void The_path_of_a_ring_is_one_closed_loop_close_to_its_centre_line()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.CreateObject("Follow");
        // Off the origin, so the distances below hold only if BuildLoop adds the object's position
        // to the collider's path.
        o.Transform.Position = new Vector3(1, -2, 0);
        var sprite = o.AddComponent<SpriteRenderer>();
        // The band is too faint to count: the silhouette is the dark line.
        sprite.Sprite = Sprite.Create(HuevoraManager.Silhouette(Ring(300, 100, 20)));
        var collider = o.AddComponent<PolygonCollider2D>();
        Assert.Equal(1, collider.pathCount);
        var path = HuevoraManager.BuildLoop(collider.GetPath(0), o.Transform.Position);
        Assert.True(path.Length > 20, $"only {path.Length} points");
        Assert.Equal(path[0], path[^1]);
        var centre = new Vector2(1, -2);
        float turned = 0;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = new Vector2(path[i].X, path[i].Y) - centre;
            var b = new Vector2(path[i + 1].X, path[i + 1].Y) - centre;
            // Within a line's width (and a pixel and a half of fitting) of the centre line, 1 unit = 100 px.
            Assert.InRange(a.Length(), 0.90f - 0.03f, 1.10f + 0.03f);
            // The signed angle between two neighbouring points as seen from the centre, negative
            // when clockwise. One clockwise round sums to -2π; a loop that missed the centre would
            // sum to about 0, and a doubled one to -4π.
            turned += MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
        }
        // Once round, clockwise.
        Assert.Equal(-2 * MathF.PI, turned, 2);
    }

    [Fact]
    public void The_silhouette_keeps_white_pixels_or_else_the_opaque_ones()
    {
        var part = new Texture2D(20, 20, "Part");
        part.Fill(new Color32(255, 255, 255, 255));
        // This pixel is opaque but dark: among plenty of white ones it has to lose its alpha, so
        // opacity alone does not keep a pixel.
        part.SetPixel(3, 3, new Color32(10, 10, 10, 255));
        var s = HuevoraManager.Silhouette(part);
        Assert.Equal(0, s.GetPixel32(3, 3).A);
        Assert.Equal(255, s.GetPixel32(4, 4).A);

        var line = Ring(40, 12, 4);
        line.SetPixel(0, 0, new Color32(255, 255, 255, 255));
        var t = HuevoraManager.Silhouette(line);
        // One white pixel is too few: the dark line shows, the faint band does not.
        Assert.Equal(255, t.GetPixel32(20, 32).A);
        // Makes sure the probe really lies in the band, about 15.5 from the centre, so the zero
        // expected next comes from Silhouette and not from an empty spot.
        Assert.Equal(80, line.GetPixel32(20, 35).A);
        Assert.Equal(0, t.GetPixel32(20, 35).A);
    }

    /// <summary>
    /// 4 units at 0.5 s give 2 s, 10 units at 0.2 s give 2 s and 5 units at 0.2 s give 1 s, so the
    /// slower pace must end somewhere between 4 and 5 units.
    /// </summary>
    [Theory]
    [InlineData(4f, 2f)]
    [InlineData(10f, 2f)]
    [InlineData(5f, 1f)]
    public void The_hand_takes_half_a_second_per_unit_on_short_paths_and_a_fifth_on_long_ones(float length, float seconds)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var camObject = e.CreateObject("Cam");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 3;
        // Inactive: only the fields the hint reads, no canvas set-up.
        var canvasObject = e.CreateObject("HuevoraManager");
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<HuevoraManager>();
        canvas.CurrentCam = cam;
        // The targets equal the camera's own position and size, so it has no travel left that
        // could hold the hint back.
        canvas.targetCamPosition = new Vector3(0, 0, -10);
        canvas.targetCamSize = 3;
        // Straight and evenly spaced: the curve through the points is the line itself.
        canvas.path = Enumerable.Range(0, 5).Select(i => new Vector3(i * length / 4, 0, -1)).ToArray();
        var follower = e.CreateObject("PathFollower");
        var hand = e.CreateObject("Hand", follower.Transform);
        var pf = follower.AddComponent<PathFollower>();
        pf.huevoraManager = canvas;
        // The first frame takes over the picture index and restarts the idle clock.
        host.Step(2);
        Assert.False(hand.ActiveSelf);
        // Setting the idle clock replaces stepping through the wait; a single frame must then show
        // the hand and measure the path.
        canvas.timeWithoutTouch = 10;
        host.Step();
        Assert.True(hand.ActiveSelf);
        Assert.Equal(length, pf.pathLength, 3);
        int frames = 0;
        // The cap keeps a hand that never hides from hanging the run; the time check below fails
        // instead.
        while (hand.ActiveSelf && frames < 1000) { host.Step(); frames++; }
        Assert.Equal(seconds, frames * host.FixedStep, 1);
        // A finished run puts the idle clock back to zero, so the hint has to wait again, and
        // leaves the follower exactly on the last point.
        Assert.Equal(0f, canvas.timeWithoutTouch);
        Assert.Equal(canvas.path[^1], follower.Transform.Position);
    }

    [Fact]
    public void The_published_canvas_is_checked_and_its_absence_said()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        Wemble.Pastelo2.PasteloGame.Attach(e);
        var canvasObject = e.CreateObject("Canvas");
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<HuevoraManager>();
        var publisher = e.CreateObject("Paint");
        // The publisher stays inactive until its reference is set, so its start-up, run on
        // activation, already finds the canvas.
        publisher.SetActive(false);
        publisher.AddComponent<PaintManager>().HuevoraManagerReference = canvas;
        publisher.SetActive(true);
        var shapes = e.CreateObject("Shapes").AddComponent<Shapes>();
        host.Step();
        Assert.Same(canvas, shapes.daubery);
        Assert.True(e.Log.Contains("No Shapes assigned to array"));

        // A manager without a canvas must name its object in the log, and the Shapes created after
        // it must end up with null and not with the canvas published earlier.
        e.CreateObject("Empty").AddComponent<PaintManager>();
        var lonely = e.CreateObject("Shapes2").AddComponent<Shapes>();
        host.Step();
        Assert.True(e.Log.Contains("No Daubery assigned at Empty"));
        Assert.True(e.Log.Contains("Daubery not assigned"));
        Assert.True(lonely.daubery == null);
    }
}
