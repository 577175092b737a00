/*
 * Checks vector helpers, a parabola, random scattering, a nearest-side search, scene lookups and a
 * bit helper. The scattering tests rest on GameRandom, one static generator: they work out the
 * expected points or next number from a seed, seed again, run the code, then compare. The next
 * number drawn afterwards shows how many draws were used, so a change in the count or order of
 * draws fails them even when the points look right. The lookup tests need a live TestHost because
 * they create game objects.
 */
using System.Numerics;
using Deepdrill.Engine;

namespace Deepdrill.Tests.Game.Util;

/// <summary>
/// Keeps these tests from running beside others of the same collection, which could otherwise draw
/// from GameRandom between a seed and its check.
/// </summary>
[Collection("Scene")]
public class GeometryHelperTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-5f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Component_helpers_change_only_their_component()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 0, 3), v.SetY(0));
        Assert.Equal(new Vector3(1, 2, -4), v.SetZ(-4));
        Assert.Equal(new Vector3(1, 2.5f, 3), v.AddY(0.5f));
        // Vector3 is a struct and the helpers return a changed copy, so the source stays as it
        // was.
        Assert.Equal(new Vector3(1, 2, 3), v);
    }

    /// <summary>
    /// The raise is 4 * height * t * (1 - t). At t = 0.25 the line is at y 0.5 and the raise is 4 *
    /// 2 * 0.25 * 0.75 = 1.5. At t = 1.5 the line stays at its end (4, 2), while the raise becomes
    /// -6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 4f, 2f, 0f)]
    [InlineData(0.5f, 2f, 1f + 2f, 0f)]     // midpoint raised by exactly the height
    [InlineData(0.25f, 1f, 1.5f + 0.5f, 0f)]
    [InlineData(1.5f, 4f, -6f + 2f, 0f)]    // only the raise uses t unclamped
    public void Parabola_rises_height_above_the_line_at_its_middle(float t, float x, float y, float z)
        => Near(new Vector3(x, y, z), MathParabola.Parabola(Vector3.Zero, new Vector3(4, 2, 0), 2f, t));

    [Fact]
    public void Parabola_between_points_at_one_height_peaks_by_the_height()
    {
        var a = new Vector3(1, 3, 1);
        var b = new Vector3(5, 3, -3);
        Near(a, MathParabola.Parabola(a, b, 2.5f, 0f));
        Near(b, MathParabola.Parabola(a, b, 2.5f, 1f));
        Near(new Vector3(3, 5.5f, -1), MathParabola.Parabola(a, b, 2.5f, 0.5f));
    }

    // ---- scattering ----

    private static List<Vector3> Replay(int seed, int count, Vector2 bx, Vector2 bz)
    {
        // Lists the raw candidates for a seed without any overlap test, so it matches the
        // scattering only as long as no candidate is refused.
        GameRandom.Seed(seed);
        var list = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            // x must be drawn before z; the other order gives different points from the same seed.
            float x = GameRandom.Range(bx.X, bx.Y);
            float z = GameRandom.Range(bz.X, bz.Y);
            list.Add(new Vector3(x, 0, z));
        }
        return list;
    }

    [Fact]
    public void Scattering_draws_x_then_z_and_stops_when_enough_points_are_found()
    {
        var bx = new Vector2(-10, 10);
        var bz = new Vector2(0, 50);
        var expected = Replay(7, 6, bx, bz);
        // Each attempt takes two draws, so five attempts use ten and the next number is the
        // eleventh. Next seeds the generator itself, so it has to run before the seeding below.
        uint afterFive = Next(7, 10);

        GameRandom.Seed(7);
        var points = Utilities.GenerateNonOverlapingPoints(5, bx, bz, 0.001f);
        Assert.Equal(expected.Take(5), points);
        Assert.Equal(afterFive, GameRandom.NextUInt()); // five attempts, no more
    }

    private static uint Next(int seed, int skip)
    {
        GameRandom.Seed(seed);
        for (int i = 0; i < skip; i++) GameRandom.NextUInt();
        return GameRandom.NextUInt();
    }

    [Fact]
    public void A_crowded_area_gives_fewer_points_after_a_hundred_attempts()
    {
        // A hundred attempts at two draws each.
        uint afterHundred = Next(3, 200);
        GameRandom.Seed(3);
        var points = Utilities.GenerateNonOverlapingPoints(50, new Vector2(0, 1), new Vector2(0, 1), 0.5f);

        // Points must be 1 apart in a 1 by 1 square, and at most four fit, one in each corner.
        Assert.InRange(points.Count, 1, 4);
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
                Assert.True(Vector3.Distance(points[i], points[j]) >= 1f);
        Assert.Equal(afterHundred, GameRandom.NextUInt()); // every attempt drew, accepted or not

        // Empty ranges make every candidate (2, 0, 5), so all after the first are refused and one
        // point comes back instead of three.
        var same = Utilities.GenerateNonOverlapingPoints(3, new Vector2(2, 2), new Vector2(5, 5), 0.1f);
        Assert.Equal(new[] { new Vector3(2, 0, 5) }, same);
    }

    [Fact]
    public void Exactly_twice_the_radius_apart_is_allowed()
    {
        var bx = new Vector2(0, 4);
        var bz = new Vector2(0, 4);
        var first = Replay(11, 2, bx, bz);
        // Half the gap between the first two candidates, so twice the radius equals their distance
        // exactly and the second is just accepted.
        float radius = Vector3.Distance(first[0], first[1]) / 2f;

        GameRandom.Seed(11);
        Assert.Equal(first, Utilities.GenerateNonOverlapingPoints(2, bx, bz, radius));

        GameRandom.Seed(11);
        // One float step more makes the needed gap larger than the distance. The second candidate
        // is refused, and any further point comes from later draws, so the count is not checked.
        var tighter = Utilities.GenerateNonOverlapingPoints(2, bx, bz, MathF.BitIncrement(radius));
        Assert.Equal(first[0], tighter[0]);
        Assert.DoesNotContain(first[1], tighter);
    }

    [Fact]
    public void Asking_for_one_point_takes_one_attempt_and_for_none_takes_nothing()
    {
        uint afterOne = Next(5, 2);
        GameRandom.Seed(5);
        Assert.Single(Utilities.GenerateNonOverlapingPoints(1, new Vector2(0, 1), new Vector2(0, 1), 0.5f));
        Assert.Equal(afterOne, GameRandom.NextUInt());

        // Skipping none gives the seed's first number, so a match means that no draw was made.
        uint untouched = Next(5, 0);
        GameRandom.Seed(5);
        Assert.Empty(Utilities.GenerateNonOverlapingPoints(0, new Vector2(0, 1), new Vector2(0, 1), 0.5f));
        Assert.Equal(untouched, GameRandom.NextUInt());
    }

    // ---- nearest outer point ----

    [Theory]
    [InlineData(0f, 5f, 0f, -2f, 5f, 0f)]       // the centre: all sides tie, min x is taken
    [InlineData(1.5f, 0f, 0.2f, 2f, 0f, 0.2f)]  // inside, nearest the max-x side
    [InlineData(0.1f, 0f, -1.9f, 0.1f, 0f, -2f)] // inside, nearest the min-z side
    [InlineData(1f, 0f, 1f, 2f, 0f, 1f)]         // max x and max z tie: the earlier wins
    [InlineData(5f, 1f, 1f, 2f, 1f, 1f)]         // outside
    [InlineData(0.5f, 0f, 7f, 0.5f, 0f, 2f)]
    public void Closest_point_outside_bounds_lies_on_a_vertical_side_at_the_point_height(float px, float py, float pz, float x, float y, float z)
    {
        // The sides lie at -2 and 2 in x and z, and y passes through even above the box. From
        // (1.5, 0, 0.2) the gaps are 3.5, 0.5, 2.2 and 1.8, so max x wins. From (5, 1, 1) the
        // plane z = 2 is nearer, yet x = 2 is expected; signed gaps give that, as 2 - 5 = -3 is
        // below 2 - 1 = 1.
        var box = new Bounds(Vector3.Zero, new Vector3(4, 2, 4));
        Assert.Equal(new Vector3(x, y, z), Utilities.ClosestPointOutsideBounds(new Vector3(px, py, pz), box));
    }

    // ---- search ----

    [Fact]
    public void Find_closest_takes_the_first_of_equally_near_and_reads_world_positions()
    {
        using var host = new TestHost();
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(0, 0, 0);
        MeshRenderer Make(string name, Vector3 p)
        {
            var r = new GameObject(name).AddComponent<MeshRenderer>();
            r.Transform.Position = p;
            return r;
        }
        var a = Make("a", new Vector3(3, 0, 0));
        var b = Make("b", new Vector3(0, 0, -2));
        var c = Make("c", new Vector3(2, 0, 0));
        // The distances are 3, 2 and 2; b comes before c, so it wins the tie.
        Assert.Same(b, Utilities.FindClosest(new[] { a, b, c }, target));

        // A child is judged by its world position.
        var holder = new GameObject("holder").Transform;
        holder.Position = new Vector3(10, 0, 0);
        var d = Make("d", Vector3.Zero);
        d.Transform.SetParent(holder, false);
        // World x is 10 - 9 = 1, the nearest of all. Judged by its local position it would be 9
        // away and b would win.
        d.Transform.LocalPosition = new Vector3(-9, 0, 0);
        Assert.Same(d, Utilities.FindClosest(new List<MeshRenderer> { a, b, c, d }, target));

        target.Position = new Vector3(2.5f, 0, 0); // a and c tie
        Assert.Same(a, Utilities.FindClosest(new[] { a, c }, target));
        Assert.Same(c, Utilities.FindClosest(new[] { c, a }, target));

        // An empty list and a null one both give null. The null call must name its type, as there
        // is nothing to infer it from.
        Assert.Null(Utilities.FindClosest(Array.Empty<MeshRenderer>(), target));
        Assert.Null(Utilities.FindClosest<MeshRenderer>(null, target));
    }

    [Fact]
    public void Find_child_searches_direct_children_in_order()
    {
        using var host = new TestHost();
        var root = new GameObject("root").Transform;
        Transform Child(Transform parent, string name)
        {
            var t = new GameObject(name).Transform;
            t.SetParent(parent, false);
            return t;
        }
        var first = Child(root, "slot");
        var second = Child(root, "slot");
        var deep = Child(first, "deep");

        Assert.Same(first, root.FindChild(t => t.Name == "slot"));
        // The condition skips the first child, so the search has to go on to the next one.
        Assert.Same(second, Utilities.FindChild(root, t => t != first));
        // "deep" is a grandchild of root, and the search does not go below direct children.
        Assert.Null(root.FindChild(t => t.Name == "deep"));
        Assert.Same(deep, first.FindChild(_ => true));
        Assert.Null(deep.FindChild(_ => true));
    }

    /// <summary>
    /// 12 is binary 1100, whose lowest set bit is 4. For int.MinValue the sign bit is the only one
    /// set, so the result is negative.
    /// </summary>
    [Theory]
    [InlineData(12, 4)]
    [InlineData(1, 1)]
    [InlineData(6, 2)]
    [InlineData(-1, 1)]
    [InlineData(0x40000000, 0x40000000)]
    [InlineData(int.MinValue, int.MinValue)]
    [InlineData(0, 0)] // no bit set: no mask
    public void Select_first_set_bit_gives_the_lowest_set_bit(int value, int expected)
        => Assert.Equal(expected, Utilities.SelectFirstSetBit(value));
}
