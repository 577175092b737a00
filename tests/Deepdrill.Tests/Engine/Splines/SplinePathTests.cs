/*
 * Checks SplinePath, a curve through points in linear, Catmull-Rom or Bezier mode whose parameter
 * is a share of its length, from 0 to 1. The tests build small paths with lengths known by hand
 * and compare the queries with those: evaluating, projecting, travelling and converting between
 * distance and share. Open paths clamp the parameter and closed ones wrap it. Queries answer in
 * world space and reflect changed points, modes and transforms at once, so no test here runs a
 * frame. A TestHost is opened before game objects are made.
 */
using System.Numerics;
using Deepdrill.Engine;
using static Deepdrill.Tests.Engine.VectorAssert;

namespace Deepdrill.Tests.Engine.Splines;

[Collection("Scene")]
public class SplinePathTests
{
    /// <summary>
    /// The new object stays at the origin, unturned and unscaled, so the points given in its own
    /// space can be read as world positions.
    /// </summary>
    private static SplinePath Path(SplineMode mode, params Vector3[] points)
    {
        var path = new GameObject("path").AddComponent<SplinePath>();
        path.Mode = mode;
        path.SetPoints(points);
        return path;
    }

    /// <summary>An L of a short leg (1) and a long one (9): a parameter spread by point count would put 0.5 at the corner.</summary>
    private static SplinePath LPath() => Path(SplineMode.Linear, new(0, 0, 0), new(1, 0, 0), new(1, 0, 9));

    /// <summary>
    /// With a length of 10, a share of 0.05 is 0.5 along the short leg, and 0.55 is 5.5: the short
    /// leg of 1 and then 4.5 up the long one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.05f, 0.5f, 0f)]
    [InlineData(0.1f, 1f, 0f)]
    [InlineData(0.55f, 1f, 4.5f)]
    [InlineData(1f, 1f, 9f)]
    [InlineData(-3f, 0f, 0f)]  // an open path clamps
    [InlineData(7f, 1f, 9f)]
    public void The_parameter_is_a_share_of_the_length(float percent, float x, float z)
    {
        using var host = new TestHost();
        var path = LPath();
        Assert.Equal(10f, path.Length, 1e-5f);
        // The position alone and the full sample are asked for separately and have to agree.
        Near(new Vector3(x, 0, z), path.EvaluatePosition(percent));
        Near(new Vector3(x, 0, z), path.Evaluate(percent).Position);
    }

    [Fact]
    public void A_curve_with_crowded_handles_is_still_uniform_in_length()
    {
        using var host = new TestHost();
        // A straight Bezier whose handles crowd its end: its own parameter runs very unevenly.
        var path = Path(SplineMode.Bezier, new(0, 0, 0), new(9, 0, 0), new(9.5f, 0, 0), new(10, 0, 0));
        // Half-way by its own parameter this Bezier is at (0 + 3 * 9 + 3 * 9.5 + 10) / 8 = 8.19,
        // while half of the length is x = 5. The shares tested therefore fail if the raw parameter
        // is used.
        Assert.Equal(10f, path.Length, 1e-3f);
        foreach (float p in new[] { 0.1f, 0.25f, 0.5f, 0.8f, 0.97f })
            Near(new Vector3(10 * p, 0, 0), path.EvaluatePosition(p), 2e-3f);
    }

    [Theory]
    [InlineData(SplineMode.CatmullRom, false)]
    [InlineData(SplineMode.CatmullRom, true)]
    [InlineData(SplineMode.Bezier, false)]
    public void Equal_steps_of_the_parameter_are_equal_steps_along_the_curve(SplineMode mode, bool closed)
    {
        using var host = new TestHost();
        // The Bezier list has seven points, two segments that share the fourth. The other list
        // starts with two points close together and then spreads out, so a parameter divided
        // evenly by points would give very uneven steps.
        var points = mode == SplineMode.Bezier
            ? new Vector3[] { new(0, 0, 0), new(0, 0, 6), new(2, 0, 6), new(3, 1, 3), new(4, 2, 0), new(9, 0, 1), new(9, 0, 8) }
            : new Vector3[] { new(0, 0, 0), new(0.3f, 0, 0.2f), new(4, 1, 2), new(5, 0, 9), new(-2, 0, 6) };
        var path = Path(mode, points);
        path.Closed = closed;
        // Each step's length is measured along the curve in fine sub-steps, so tight bends count fully.
        const int steps = 200, sub = 20;
        // If the parameter is uniform, each of the 200 steps covers this same length.
        float expected = path.Length / steps;
        var previous = path.EvaluatePosition(0);
        for (int i = 0; i < steps; i++)
        {
            float walked = 0f;
            for (int j = 1; j <= sub; j++)
            {
                var next = path.EvaluatePosition((i + j / (float)sub) / steps);
                walked += Vector3.Distance(previous, next);
                // Carried over from one step to the next, so the sub-steps join up without a gap.
                previous = next;
            }
            // Half a percent either way leaves room for the chords being slightly shorter than the
            // curve and for the rounding of floats.
            Assert.InRange(walked, expected * 0.995f, expected * 1.005f);
        }
    }

    [Fact]
    public void Lengths_of_known_shapes()
    {
        using var host = new TestHost();
        // Four quarter arcs of radius 2 as Bezier segments.
        const float k = 0.5522848f * 2f;
        // Twelve points make four segments only when the path is closed: the last segment has two
        // handles of its own and takes its end from the first point.
        var circle = Path(SplineMode.Bezier,
            new(2, 0, 0), new(2, 0, k), new(k, 0, 2),
            new(0, 0, 2), new(-k, 0, 2), new(-2, 0, k),
            new(-2, 0, 0), new(-2, 0, -k), new(-k, 0, -2),
            new(0, 0, -2), new(k, 0, -2), new(2, 0, -k));
        circle.Closed = true;
        Assert.Equal(4f * MathF.PI, circle.Length, 4f * MathF.PI * 1e-3f);
        // By symmetry each arc is a quarter of the length, so 0.25 and 0.5 fall on the joints
        // between arcs.
        Near(new Vector3(0, 0, 2), circle.EvaluatePosition(0.25f), 1e-2f);
        Near(new Vector3(-2, 0, 0), circle.EvaluatePosition(0.5f), 1e-2f);

        var square = Path(SplineMode.Linear, new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2));
        // Three sides while open; closing adds the side of 2 from the last point back to the
        // first.
        Assert.Equal(6f, square.Length, 1e-5f);
        square.Closed = true;
        Assert.Equal(8f, square.Length, 1e-5f);

        // Evenly spaced points in a row give the straight line through them.
        var row = Path(SplineMode.CatmullRom, new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0));
        Assert.Equal(3f, row.Length, 1e-4f);
        Near(new Vector3(1.5f, 0, 0), row.EvaluatePosition(0.5f));
    }

    /// <summary>
    /// The shares are clamped first and their order does not matter, so the result is never
    /// negative: -1 to 0.3 counts as 0 to 0.3, which is 3 of the 10 units.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 10f)]
    [InlineData(0.25f, 0.75f, 5f)]
    [InlineData(0.75f, 0.25f, 5f)]  // either order
    [InlineData(-1f, 0.3f, 3f)]     // clamped
    [InlineData(0.4f, 0.4f, 0f)]
    public void Length_between_two_parameters(float from, float to, float expected)
    {
        using var host = new TestHost();
        Assert.Equal(expected, LPath().CalculateLength(from, to), 1e-4f);
    }

    [Fact]
    public void Queries_are_in_world_space_and_follow_the_object()
    {
        using var host = new TestHost();
        var parent = new GameObject("parent").Transform;
        var path = new GameObject("path").AddComponent<SplinePath>();
        path.Transform.SetParent(parent, false);
        path.Transform.LocalPosition = new Vector3(5, 0, 0);
        // The turn of 90 degrees about y takes the path's +z to world +x, so with the scale of 2
        // it runs from x = 5 to x = 7.
        path.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        path.Transform.LocalScale = new Vector3(2, 2, 2);
        path.Mode = SplineMode.Linear;
        path.SetPoints(new Vector3[] { new(0, 0, 0), new(0, 0, 1) });

        // Length is measured in world space: one unit between the points, doubled by the scale.
        Assert.Equal(2f, path.Length, 1e-5f);
        var s = path.Evaluate(0.5f);
        Near(new Vector3(6, 0, 0), s.Position);
        Near(Vector3.UnitX, s.Forward);
        Near(Vector3.UnitY, s.Up);
        // The nearest point is x = 5.5, which is 0.5 of the 2 units. The height and the offset in
        // z do not count.
        Assert.Equal(0.25f, path.Project(new Vector3(5.5f, 3, 1)), 1e-5f);

        // Neither Rebuild nor a frame comes between the move and the query, so a change in the
        // parent has to reach the path by itself.
        parent.Position = new Vector3(0, 0, 10);
        Near(new Vector3(6, 0, 10), path.EvaluatePosition(0.5f));
        path.Transform.LocalScale = Vector3.One;
        Assert.Equal(1f, path.Length, 1e-5f);
    }

    [Fact]
    public void Forward_and_up_follow_the_path()
    {
        using var host = new TestHost();
        var path = LPath();
        var first = path.Evaluate(0.05f);
        Near(Vector3.UnitX, first.Forward);
        Near(Vector3.UnitY, first.Up);
        Near(Vector3.UnitZ, path.Evaluate(0.55f).Forward);
        // The rotation takes an object's +z to the path's direction; an object given this rotation
        // faces along the path.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, first.Rotation));
        // With forward +x and up +y, right is -z. Offsets to the side depend on this sign.
        Near(-Vector3.UnitZ, first.Right);

        // On a slope the up leans back so it stays at right angles to the path.
        var ramp = Path(SplineMode.Linear, new(0, 0, 0), new(0, 1, 1));
        var r = ramp.Evaluate(0.5f);
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), r.Forward);
        Near(Vector3.Normalize(new Vector3(0, 1, -1)), r.Up);

        // A curve's forward is its tangent: a quarter circle of radius 2 starts along +z and ends along -x.
        const float k = 0.5522848f * 2f;
        var arc = Path(SplineMode.Bezier, new(2, 0, 0), new(2, 0, k), new(k, 0, 2), new(0, 0, 2));
        Near(Vector3.UnitZ, arc.Evaluate(0f).Forward, 1e-3f);
        Near(-Vector3.UnitX, arc.Evaluate(1f).Forward, 1e-3f);
        // The arc is symmetric, so half-way along it the tangent lies midway between +z and -x.
        Near(Vector3.Normalize(new Vector3(-1, 0, 1)), arc.Evaluate(0.5f).Forward, 1e-2f);
    }

    /// <summary>
    /// The nearest point is turned into a share of the length: beside the long leg at z = 5 it is 1
    /// + 5 = 6 of 10. Points beyond either end give 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 7f, 0f, 0.05f)]      // raised above the path
    [InlineData(1.5f, 0f, 5f, 0.6f)]       // beside the long leg
    [InlineData(-4f, 0f, -1f, 0f)]         // before the start
    [InlineData(3f, 0f, 20f, 1f)]          // past the end
    public void Project_gives_the_parameter_of_the_nearest_point(float x, float y, float z, float expected)
    {
        using var host = new TestHost();
        Assert.Equal(expected, LPath().Project(new Vector3(x, y, z)), 1e-5f);
    }

    [Fact]
    public void Project_inverts_evaluate_on_curves_and_prefers_the_earlier_of_two_equal_points()
    {
        using var host = new TestHost();
        var path = Path(SplineMode.CatmullRom, new(0, 0, 0), new(2, 0, 3), new(6, 1, 2), new(7, 0, 8));
        foreach (float p in new[] { 0f, 0.13f, 0.5f, 0.77f, 1f })
            Assert.Equal(p, path.Project(path.EvaluatePosition(p)), 1e-4f);
        // The curve slopes here, so the point nearest to one raised by 0.5 is not exactly the one
        // it was raised from; hence the wider tolerance.
        var s = path.ProjectSample(path.EvaluatePosition(0.3f) + new Vector3(0, 0.5f, 0));
        Assert.Equal(0.3f, s.Percent, 2e-2f);

        // A U: the point in the middle is as near the first leg as the last.
        var u = Path(SplineMode.Linear, new(0, 0, 0), new(0, 0, 10), new(4, 0, 10), new(4, 0, 0));
        // The point is 2 away from both legs, at distance 5 on the first and 19 on the last of 24
        // in all. The smaller share has to win.
        Assert.Equal(5f / 24f, u.Project(new Vector3(2, 0, 5)), 1e-5f);
    }

    [Fact]
    public void A_closed_loop_wraps_its_parameter()
    {
        using var host = new TestHost();
        var square = Path(SplineMode.Linear, new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2));
        square.Closed = true;
        // The loop is 8 long, so 0.875 is distance 7, half-way down the closing side from (0, 0,
        // 2) to the start.
        Near(new Vector3(0, 0, 1), square.EvaluatePosition(0.875f));
        Near(square.EvaluatePosition(0.25f), square.EvaluatePosition(1.25f));
        Near(square.EvaluatePosition(0.75f), square.EvaluatePosition(-0.25f));
        // The start of a loop is both 0 and 1; projection has to answer 0.
        Assert.Equal(0f, square.Project(new Vector3(0, 0, 0)), 1e-6f);
        Assert.Equal(0.9375f, square.Project(new Vector3(-1, 0, 0.5f)), 1e-5f);
        // From distance 7, 2 more makes 9, which wraps to 1, or 0.125. The next line crosses the
        // start the other way.
        Assert.Equal(0.125f, square.Travel(0.875f, 2f), 1e-5f);
        Assert.Equal(0.875f, square.Travel(0.125f, -2f), 1e-5f);
    }

    /// <summary>
    /// Shares and distances mix here: 0.25 of 10 is 2.5, and 5 more gives 7.5, or 0.75. A negative
    /// distance travels backwards.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 5f, 0.75f)]
    [InlineData(0.25f, -1f, 0.15f)]
    [InlineData(0.9f, 3f, 1f)]     // stops at the end
    [InlineData(0.1f, -3f, 0f)]    // and at the start
    [InlineData(0.5f, 0f, 0.5f)]
    public void Travel_moves_a_distance_along_an_open_path(float from, float distance, float expected)
    {
        using var host = new TestHost();
        Assert.Equal(expected, LPath().Travel(from, distance), 1e-5f);
    }

    [Fact]
    public void Distances_and_parameters_convert_both_ways()
    {
        using var host = new TestHost();
        var path = LPath();
        Assert.Equal(0.35f, path.DistanceToPercent(3.5f), 1e-6f);
        // 50 is past the end of the path, so it clamps to exactly 1.
        Assert.Equal(1f, path.DistanceToPercent(50f));
        Assert.Equal(6f, path.PercentToDistance(0.6f), 1e-5f);
        Assert.Equal(new SplineClipRange(0.25f, 0.5f), path.ClipRangeBetween(2.5f, 5f));
        // The two distances may come in either order; the range always runs from the smaller to
        // the larger.
        Assert.Equal(new SplineClipRange(0.25f, 0.5f), path.ClipRangeBetween(5f, 2.5f));
        Assert.Equal(new SplineClipRange(0.8f, 1f), path.ClipRangeBetween(8f, 30f));
    }

    /// <summary>
    /// Block i of n covers i / n to (i + 1) / n. An index outside the count, or a count of zero,
    /// gives the empty range 0 to 0 and no division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0f, 0.25f)]
    [InlineData(1, 4, 0.25f, 0.5f)]
    [InlineData(3, 4, 0.75f, 1f)]
    [InlineData(2, 3, 2f / 3f, 1f)]
    [InlineData(4, 4, 0f, 0f)]   // no such block
    [InlineData(-1, 4, 0f, 0f)]
    [InlineData(0, 0, 0f, 0f)]
    public void Block_clip_ranges_cut_the_belt_into_equal_stretches(int index, int count, float from, float to)
    {
        var range = SplineClipRange.ForBlock(index, count);
        Assert.Equal(from, range.From, 1e-6f);
        Assert.Equal(to, range.To, 1e-6f);
    }

    [Fact]
    public void Changing_points_rebuilds_at_once()
    {
        using var host = new TestHost();
        var path = LPath();
        // The lengths follow leg by leg: 1 + 4 = 5, then 5 more for the added point, then 1 less
        // once the first point is gone.
        path.SetPoint(2, new Vector3(1, 0, 4));
        Assert.Equal(5f, path.Length, 1e-5f);
        path.AddPoint(new Vector3(6, 0, 4));
        Assert.Equal(10f, path.Length, 1e-5f);
        path.RemovePoint(0);
        Assert.Equal(9f, path.Length, 1e-5f);
        // The first leg now runs from z = -4 to 4, so the length is 8 + 5 = 13.
        path.SetPointWorld(0, new Vector3(1, 0, -4));
        Assert.Equal(13f, path.Length, 1e-5f);
        path.Mode = SplineMode.CatmullRom;
        // The curve passes through the same points but bends between them, so it must be longer
        // than the straight legs.
        Assert.True(path.Length > 13f);
    }

    [Fact]
    public void A_copied_path_has_its_own_points()
    {
        using var host = new TestHost();
        var original = LPath();
        var copy = GameObject.Instantiate(original.GameObject).GetComponent<SplinePath>()!;
        Assert.Equal(10f, copy.Length, 1e-5f);
        copy.SetPoint(2, new Vector3(1, 0, 1));
        Assert.Equal(2f, copy.Length, 1e-5f);
        Assert.Equal(new Vector3(1, 0, 9), original.Points[2]);
        // Reads the original's points again. If the copy shared them, its change would appear in
        // the length now, even where cached values had hidden it before.
        original.Rebuild();
        Assert.Equal(10f, original.Length, 1e-5f);
        Near(new Vector3(1, 0, 4.5f), original.EvaluatePosition(0.55f));
    }

    [Fact]
    public void Degenerate_paths_answer_without_failing()
    {
        using var host = new TestHost();
        var empty = new GameObject("empty").AddComponent<SplinePath>();
        empty.Transform.Position = new Vector3(3, 1, 2);
        Assert.Equal(0f, empty.Length);
        // With no points, the path answers with the position of its own object.
        Near(new Vector3(3, 1, 2), empty.Evaluate(0.5f).Position);
        Assert.Equal(0f, empty.Project(Vector3.Zero));
        // There is no length to travel along, so the share comes back unchanged and nothing is
        // divided by zero.
        Assert.Equal(0.5f, empty.Travel(0.5f, 3f));

        var single = Path(SplineMode.CatmullRom, new Vector3(1, 0, 0));
        Near(new Vector3(1, 0, 0), single.EvaluatePosition(0.7f));

        var stacked = Path(SplineMode.CatmullRom, new(2, 0, 2), new(2, 0, 2), new(2, 0, 2));
        // Points that all coincide give no direction, yet the sample must still have a forward of
        // length 1 and an up without NaN, so that it can be used as an orientation.
        var s = stacked.Evaluate(0.5f);
        Near(new Vector3(2, 0, 2), s.Position);
        Assert.Equal(1f, s.Forward.Length(), 1e-4f);
        Assert.False(float.IsNaN(s.Up.X));

        // A repeated point in the middle of a path keeps the direction finite.
        var repeated = Path(SplineMode.Linear, new(0, 0, 0), new(1, 0, 0), new(1, 0, 0), new(1, 0, 1));
        Assert.Equal(2f, repeated.Length, 1e-5f);
        Near(Vector3.UnitX, repeated.Evaluate(0.25f).Forward);
        // Distance 1 of 2 is the corner itself, where the doubled point adds a stretch of no
        // length. That stretch has to be passed over, and the leg along +z decides.
        Near(Vector3.UnitZ, repeated.Evaluate(0.5f).Forward); // a corner looks down the stretch that leaves it
        Near(Vector3.UnitZ, repeated.Evaluate(0.75f).Forward);

        // Bezier points that do not complete a segment are left out.
        var partial = Path(SplineMode.Bezier, new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(9, 0, 9));
        // Four points make the one complete segment, 3 long; the fifth would need two more to make
        // another.
        Assert.Equal(3f, partial.Length, 1e-3f);
    }
}
