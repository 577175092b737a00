/*
 * Checks scene queries (rays, overlaps, shape checks and closest points) against results worked
 * out by hand from simple geometry. Each test builds colliders with the PhysicsKit helpers and
 * then queries Physics or a collider directly; no test advances a frame, so the queries must see
 * the scene as it stands at the moment of the call. Exact comparisons are used where the result
 * should carry no rounding, and tolerances where roots or rotations come in.
 */
using System.Numerics;
using Deepdrill.Engine;
using static Deepdrill.Tests.Engine.PhysicsTests.PhysicsKit;

namespace Deepdrill.Tests.Engine.PhysicsTests;

[Collection("Scene")]
public class QueryTests
{
    /// <summary>
    /// A unit vector, so hit distances along it equal differences in height.
    /// </summary>
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>A 2 x 1 x 4 box turned about Y; the point 0.9 along its local X and 1.9 along its local Z is inside its footprint.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(137f)]
    public void A_ray_straight_down_lands_exactly_on_the_top_of_a_box_turned_about_y(float yaw)
    {
        using var host = new TestHost();
        var center = new Vector3(3f, 1f, -2f);
        Box("Tile", center, new Vector3(2f, 1f, 4f), yaw);
        var turn = Rotation.Euler(0f, yaw, 0f);
        // The half sizes are 1 and 2, so this point lies 0.1 inside two edges; turning it with the
        // box keeps it over the top face at every yaw.
        var inside = center + Vector3.Transform(new Vector3(0.9f, 0f, 1.9f), turn);
        var origin = new Vector3(inside.X, 50f, inside.Z);

        Assert.True(Physics.Raycast(new Ray(origin, Down), out var hit));
        // The top is at 1 + 0.5 = 1.5, and the ray starts 48.5 above it. The comparisons have no
        // tolerance, so rounding from turning the ray into the box's space and back would fail the
        // test.
        Assert.Equal(1.5f, hit.Point.Y);
        Assert.Equal(origin.X, hit.Point.X);
        Assert.Equal(origin.Z, hit.Point.Z);
        Assert.Equal(48.5f, hit.Distance);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal("Tile", hit.Collider.Name);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(137f)]
    public void A_ray_down_past_the_corner_of_a_turned_box_misses_it_though_it_is_inside_its_bounds(float yaw)
    {
        using var host = new TestHost();
        var box = Box("Tile", Vector3.Zero, new Vector3(2f, 1f, 4f), yaw).GetComponent<Collider>()!;
        var undo = Quaternion.Inverse(Rotation.Euler(0f, yaw, 0f));
        // Scaling the world bounds by 0.95 gives points near their corners but still inside. At 45
        // degrees each extent is 0.707 + 1.414 = 2.121, so the reach is about 2.015 on both axes.
        var reach = box.Bounds.Extents * 0.95f;
        int tried = 0;
        foreach (var (sx, sz) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
        {
            var p = new Vector3(sx * reach.X, 0f, sz * reach.Z);
            // Undoing the yaw lets the point be compared with the half sizes 1 and 2. At 45
            // degrees a corner lands about 2.85 along one local axis, beyond either limit.
            var local = Vector3.Transform(p, undo);
            if (MathF.Abs(local.X) <= 1f && MathF.Abs(local.Z) <= 2f) continue; // over the box itself
            tried++;
            Assert.False(Physics.Raycast(new Ray(p with { Y = 20f }, Down), out _), $"hit at {p}");
        }
        // Guards against an empty pass: if the loop skipped the corners as lying over the box, no
        // ray would have been tested.
        Assert.True(tried >= 2);
    }

    /// <summary>
    /// Heights come from Pythagoras on the round part. The sphere has radius 1.5 and the ray is
    /// sqrt(0.36 + 0.64) = 1 off its axis, so the hit is sqrt(2.25 - 1) above the centre at y = 2.
    /// For the capsules an offset of 0.3 with radius 0.5 gives 0.4. The normal is the offset from
    /// the nearest centre divided by the radius. In the last row x = 0.8 is 0.3 past the segment's
    /// end at 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3> RoundShapes => new()
    {
        // shape, ray origin, expected height of the hit, expected normal
        { "sphere", new Vector3(0.6f, 50f, 0.8f), 2f + MathF.Sqrt(1.25f), new Vector3(0.6f / 1.5f, MathF.Sqrt(1.25f) / 1.5f, 0.8f / 1.5f) },
        { "upright capsule", new Vector3(0.3f, 50f, 0f), 1f + 0.4f, new Vector3(0.6f, 0.8f, 0f) },
        { "lying capsule", new Vector3(0.2f, 50f, 0.3f), 0.4f, new Vector3(0f, 0.8f, 0.6f) },
        { "lying capsule end", new Vector3(0.8f, 50f, 0f), 0.4f, new Vector3(0.6f, 0.8f, 0f) },
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void A_ray_straight_down_lands_exactly_on_spheres_and_capsules(string shape, Vector3 origin, float expectedY, Vector3 expectedNormal)
    {
        using var host = new TestHost();
        switch (shape)
        {
            case "sphere": Sphere("Shape", new Vector3(0f, 2f, 0f), 1.5f); break;
            // Height 3, radius 0.5: the top cap's centre is at y = 1.
            case "upright capsule": Capsule("Shape", Vector3.Zero, 0.5f, 3f); break;
            // Along X, height 2, radius 0.5: the inner segment runs from x = -0.5 to 0.5.
            default: Capsule("Shape", Vector3.Zero, 0.5f, 2f, direction: 0); break;
        }

        Assert.True(Physics.Raycast(new Ray(origin, Down), out var hit));
        // Height and distance pass through a square root and get a tolerance, while X and Z must
        // still equal the ray's own values exactly.
        Assert.Equal(expectedY, hit.Point.Y, 5);
        Assert.Equal(origin.X, hit.Point.X);
        Assert.Equal(origin.Z, hit.Point.Z);
        Assert.Equal(50f - expectedY, hit.Distance, 4);
        Assert.True(Vector3.Distance(expectedNormal, hit.Normal) < 1e-5f, $"normal {hit.Normal}");
    }

    [Fact]
    public void A_hit_names_the_collider_its_object_and_parent_and_the_body_when_there_is_one()
    {
        using var host = new TestHost();
        var block = new GameObject("Block");
        block.Transform.Position = new Vector3(10f, 0f, 0f);
        var tile = Box("Tile", Vector3.Zero, new Vector3(5f, 1f, 5f));
        // Passing false keeps the local position of zero, so the tile moves with its parent to x =
        // 10, where the ray is aimed.
        tile.Transform.SetParent(block.Transform, false);

        Assert.True(Physics.Raycast(new Vector3(10f, 20f, 0f), Down, out var hit));
        Assert.Same(tile, hit.GameObject);
        Assert.Same(tile.Transform, hit.Transform);
        Assert.Same(block.Transform, hit.Transform.Parent);
        // With no body above the collider, the hit's Transform is the tile's own, not its
        // parent's.
        Assert.Null(hit.Rigidbody);

        var cart = new GameObject("Cart");
        cart.Transform.Position = new Vector3(-10f, 0f, 0f);
        var body = cart.AddBody(kinematic: true);
        var wheel = Sphere("Wheel", Vector3.Zero, 0.5f);
        wheel.Transform.SetParent(cart.Transform, false);

        Assert.True(Physics.Raycast(new Vector3(-10f, 20f, 0f), Down, out hit));
        Assert.Same(wheel, hit.GameObject);
        Assert.Same(body, hit.Rigidbody);
        // With a body, the hit's Transform is that of the body's object, while GameObject still
        // names the wheel that was struck. Code that needs the struck part must use GameObject or
        // Collider.
        Assert.Same(cart.Transform, hit.Transform);
    }

    [Fact]
    public void Layer_masks_choose_what_a_ray_sees_and_the_ignore_raycast_layer_is_skipped_by_default()
    {
        using var host = new TestHost();
        var top = Box("Top", new Vector3(0f, 4f, 0f), Vector3.One);
        top.Layer = 3;
        var middle = Box("Middle", new Vector3(0f, 2f, 0f), Vector3.One);
        middle.Layer = LayerMask.IgnoreRaycast;
        Box("Bottom", Vector3.Zero, Vector3.One);
        var ray = new Ray(new Vector3(0f, 10f, 0f), Down);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("Top", hit.Collider.Name);
        // Taking bit 3 out hides Top, and the default mask also leaves out Middle's layer, so the
        // ray reaches Bottom. With AllLayers on the next query, Middle becomes visible.
        Assert.True(Physics.Raycast(ray, out hit, float.PositiveInfinity, Physics.DefaultRaycastLayers & ~(1 << 3)));
        Assert.Equal("Bottom", hit.Collider.Name);
        Assert.True(Physics.Raycast(ray, out hit, float.PositiveInfinity, Physics.AllLayers & ~(1 << 3)));
        Assert.Equal("Middle", hit.Collider.Name);
        // No object is on layer 7 yet, so a mask with just that bit finds nothing.
        Assert.False(Physics.Raycast(ray, float.PositiveInfinity, 1 << 7));

        // Layers are read when the query runs.
        top.Layer = 7;
        Assert.True(Physics.Raycast(ray, out hit, float.PositiveInfinity, 1 << 7));
        Assert.Equal("Top", hit.Collider.Name);
    }

    /// <summary>
    /// The two explicit settings are paired with the opposite world setting, so those rows pass
    /// only if the query's own choice wins. UseGlobal follows the world flag both ways.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Area")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Floor")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Floor")]
    [InlineData(QueryTriggerInteraction.Collide, false, "Area")]
    public void Triggers_are_hit_as_the_query_or_the_world_says(QueryTriggerInteraction q, bool worldHitsTriggers, string expected)
    {
        using var host = new TestHost();
        // The area spans y = 2 to 4 above the floor, so it is the nearer hit whenever triggers
        // count; otherwise the ray goes on to the floor.
        Box("Area", new Vector3(0f, 3f, 0f), new Vector3(2f), trigger: true);
        Box("Floor", Vector3.Zero, new Vector3(4f, 1f, 4f));
        Physics.QueriesHitTriggers = worldHitsTriggers;

        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 10f, 0f), Down), out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, q));
        Assert.Equal(expected, hit.Collider.Name);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_out_of_it_and_stops_at_its_length()
    {
        using var host = new TestHost();
        Box("Room", Vector3.Zero, new Vector3(4f));
        Box("Far", new Vector3(0f, -10f, 0f), Vector3.One);

        // The origin is at the room's centre, and neither the room's entry nor its exit face
        // counts as a hit.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Down), out var hit));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.Equal(9.5f, hit.Distance);
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Down), 9.4f));
        // The far box's top is at -9.5. A maximum length equal to the hit distance still hits,
        // while 9.4 falls short.
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Down), 9.5f));
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        using var host = new TestHost();
        // The boxes are made out of order, so the expected A, B, C can only come from sorting by
        // distance. Aside starts at x = 2.5 and is clear of the ray.
        Box("C", new Vector3(0f, -8f, 0f), Vector3.One);
        Box("A", new Vector3(0f, 0f, 0f), Vector3.One);
        Sphere("B", new Vector3(0f, -4f, 0f), 0.5f);
        Box("Aside", new Vector3(3f, -4f, 0f), Vector3.One);

        var hits = Physics.RaycastAll(new Ray(new Vector3(0f, 10f, 0f), Down));
        Assert.Equal(new[] { "A", "B", "C" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(new[] { 9.5f, 13.5f, 17.5f }, hits.Select(h => h.Distance));

        var some = new RaycastHit[2];
        // The buffer is smaller than the number of hits, and it must hold the two nearest rather
        // than any two; the return value is the number written.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(new Vector3(0f, 10f, 0f), Down), some));
        Assert.Equal(new[] { "A", "B" }, some.Select(h => h.Collider.Name));
        // A length of 12 reaches A at 9.5 but not B at 13.5.
        Assert.Single(Physics.RaycastAll(new Ray(new Vector3(0f, 10f, 0f), Down), 12f));
    }

    [Fact]
    public void A_long_ray_walks_the_grid_to_a_far_small_target_and_not_to_one_behind_it()
    {
        using var host = new TestHost();
        Sphere("Near", new Vector3(-40f, 1f, 0f), 0.5f);
        Sphere("Far", new Vector3(150f, 3f, 7f), 0.5f);
        var origin = new Vector3(-30f, 1f, 0f);
        var toFar = new Vector3(150f, 3f, 7f) - origin;

        // The direction is passed at its full length of about 180 without normalizing it, yet the
        // distance comes back in world units: that length minus the radius.
        Assert.True(Physics.Raycast(origin, toFar, out var hit));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.Equal(toFar.Length() - 0.5f, hit.Distance, 3);
        Assert.False(Physics.Raycast(origin, new Vector3(0f, 1f, 0f)));
        Assert.True(Physics.Raycast(origin, -Vector3.UnitX, out hit));
        // Near lies behind the first ray's start, so it can be hit only once the direction is
        // reversed.
        Assert.Equal("Near", hit.Collider.Name);
    }

    [Fact]
    public void Overlaps_test_the_true_shapes_not_their_bounds()
    {
        using var host = new TestHost();
        Sphere("Ball", new Vector3(1.5f, 0f, 0f), 0.5f);
        Capsule("Pole", new Vector3(0f, 0f, 1.8f), 0.5f, 4f);
            // Turned 45 degrees, the crate's bounds reach the query sphere but its nearest edge is 2.5 away.
        var crate = Box("Crate", new Vector3(-2.5f, 0f, -2.5f), new Vector3(2f), 45f).GetComponent<Collider>()!;
        var ignored = Box("Ghost", new Vector3(0f, 0f, -1.5f), Vector3.One);
        ignored.Layer = 6;

        // The crate's bounds reach to -2.5 + 1.414 = -1.086 on X and Z, inside the query's box of
        // plus or minus 1.4. A test on bounds alone would therefore list the crate wrongly.
        Assert.True(crate.Bounds.Intersects(new Bounds(Vector3.Zero, new Vector3(2.8f))));
        var found = Physics.OverlapSphere(Vector3.Zero, 1.4f).Select(c => c.Name).OrderBy(n => n);
        // The nearest points are at 1.0 for Ball and Ghost and 1.3 for Pole, all within 1.4. Names
        // are sorted because the test does not rely on the order of overlap results.
        Assert.Equal(new[] { "Ball", "Ghost", "Pole" }, found);
        Assert.Equal(new[] { "Ball", "Pole" }, Physics.OverlapSphere(Vector3.Zero, 1.4f, ~(1 << 6)).Select(c => c.Name).OrderBy(n => n));

        Assert.True(Physics.CheckSphere(new Vector3(-2.5f, 0f, -2.5f), 0.1f));
        // This centre is inside the crate's bounds but about 0.7 from its turned face, more than
        // the radius of 0.2.
        Assert.False(Physics.CheckSphere(new Vector3(-1.3f, 0f, -1.3f), 0.2f));
        Assert.False(Physics.CheckSphere(new Vector3(0f, 5f, 0f), 1f));

        // A thin box turned 45 degrees reaches along the diagonal toward the crate.
        var diagonal = Physics.OverlapBox(new Vector3(-1f, 0f, -1f), new Vector3(0.1f, 0.1f, 1.2f), Rotation.Euler(0f, 45f, 0f));
        Assert.Equal(new[] { "Crate" }, diagonal.Select(c => c.Name));
        var across = Physics.OverlapBox(new Vector3(-1f, 0f, -1f), new Vector3(0.1f, 0.1f, 1.2f), Rotation.Euler(0f, -45f, 0f));
        Assert.Equal(new[] { "Ghost" }, across.Select(c => c.Name));
    }

    [Theory]
    [InlineData(0.85f, true)]
    [InlineData(0.95f, false)]
    public void A_capsule_across_a_ridge_meets_it_in_the_middle_of_its_length(float height, bool meets)
    {
        using var host = new TestHost();
        // A unit box turned 45 degrees about Z: a ridge whose top edge runs along Z at y = 0.707.
        var ridge = new GameObject("Ridge");
        ridge.Transform.Rotation = Rotation.Euler(0f, 0f, 45f);
        ridge.AddComponent<BoxCollider>();

        // The ridge top is at 0.707, so a radius of 0.2 touches up to a height of 0.907. Both
        // segment ends are at x = 2 or -2, far from the ridge, so checking the ends alone would
        // miss the contact at 0.85.
        var found = Physics.OverlapCapsule(new Vector3(-2f, height, 0f), new Vector3(2f, height, 0f), 0.2f);
        Assert.Equal(meets, found.Length == 1);
    }

    [Theory]
    [InlineData(1.35f, true)]
    [InlineData(1.6f, false)]
    public void Boxes_crossing_edge_to_edge_touch_only_once_their_edges_meet(float height, bool meets)
    {
        using var host = new TestHost();
        // A unit box on its edge (turned about Z) under a query box on its edge the other way
        // (turned about X): the edges cross at right angles and meet at a height of 1.414, while
        // the face axes alone would call them touching up to 1.9.
        var ridge = new GameObject("Ridge");
        ridge.Transform.Rotation = Rotation.Euler(0f, 0f, 45f);
        ridge.AddComponent<BoxCollider>();

        // Half extents of 0.5 put the query's lower edge 0.707 below its centre. At 1.6 the boxes
        // overlap on the ridge's face axis (1.131 against a reach of 1.354), and only the axis
        // perpendicular to both edges, here Y, separates them: 1.6 is more than 1.414.
        bool touching = Physics.CheckBox(new Vector3(0f, height, 0f), new Vector3(0.5f), Rotation.Euler(45f, 0f, 0f));
        Assert.Equal(meets, touching);
    }

    [Fact]
    public void Closest_points_lie_on_the_surface_or_are_the_point_itself_inside()
    {
        using var host = new TestHost();
        var box = Box("Box", Vector3.Zero, new Vector3(2f, 2f, 2f), 90f).GetComponent<Collider>()!;
        Assert.Equal(new Vector3(1f, 0.5f, 0f), box.ClosestPoint(new Vector3(5f, 0.5f, 0f)), new Vec3Comparer());
        // An inside point must come back unchanged, so this comparison is exact even though the
        // box is turned; the surface points use the tolerant comparer.
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), box.ClosestPoint(new Vector3(0.2f, 0.3f, 0.4f)));
        var capsule = Capsule("Pole", Vector3.Zero, 0.5f, 4f).GetComponent<Collider>()!;
        Assert.Equal(new Vector3(0.5f, 1f, 0f), capsule.ClosestPoint(new Vector3(3f, 1f, 0f)), new Vec3Comparer());
        // The total height of 4 puts the tip at y = 2, with the cap already counted in.
        Assert.Equal(new Vector3(0f, 2f, 0f), capsule.ClosestPoint(new Vector3(0f, 7f, 0f)), new Vec3Comparer());
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Vectors that differ slightly count as equal, so their hash codes must agree too; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Colliders_are_found_where_they_are_now_after_moves_resizes_and_reparenting()
    {
        using var host = new TestHost();
        var box = Box("Box", Vector3.Zero, Vector3.One);
        var ray = new Ray(new Vector3(20f, 10f, 0f), Down);
        Assert.False(Physics.Raycast(ray));

        box.Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(0.5f, hit.Point.Y);
        // The old place must be empty as well: the box has moved away, and a stale entry at the
        // origin would be found here.
        Assert.False(Physics.CheckSphere(Vector3.Zero, 0.6f));

        box.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 3f, 1f);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(1.5f, hit.Point.Y);

        var parent = new GameObject("Parent");
        // Passing true keeps the world position, and with the parent at the origin the local
        // height stays 0. Raising the parent by 2 then gives a top of 2 + 1.5 = 3.5.
        box.Transform.SetParent(parent.Transform, true);
        parent.Transform.Position = new Vector3(0f, 2f, 0f);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal(3.5f, hit.Point.Y);

        parent.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        Assert.True(Physics.Raycast(ray, out hit));
        // Doubling the parent's Y scale doubles the half height from 1.5 to 3, while the centre
        // stays at 2 because the local height is 0.
        Assert.Equal(2f + 3f, hit.Point.Y, 5);
    }

    [Fact]
    public void A_collider_larger_than_many_cells_is_still_found_everywhere()
    {
        using var host = new TestHost();
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(1000f, 1f, 1000f));

        // The points lie at the middle and far out toward the edges, so the ground must be found
        // over its whole width and not just around its centre.
        foreach (var p in new[] { new Vector3(0f, 5f, 0f), new Vector3(480f, 5f, -490f), new Vector3(-300f, 5f, 200f) })
        {
            Assert.True(Physics.Raycast(p, Down, out var hit));
            Assert.Equal(0f, hit.Point.Y);
            Assert.True(Physics.CheckSphere(p with { Y = 0.2f }, 0.3f));
        }
        // The ground ends at x = 500, so 510 is past the edge.
        Assert.False(Physics.Raycast(new Vector3(510f, 5f, 0f), Down));
    }

    [Fact]
    public void A_collider_answers_for_itself_even_while_disabled()
    {
        using var host = new TestHost();
        var sphere = Sphere("Ball", new Vector3(0f, 1f, 0f), 1f).GetComponent<SphereCollider>()!;
        Assert.Equal(new Vector3(0f, 2f, 0f), sphere.ClosestPoint(new Vector3(0f, 5f, 0f)));
        Assert.Equal(new Vector3(0f, 1.5f, 0f), sphere.ClosestPoint(new Vector3(0f, 1.5f, 0f)));
        sphere.Enabled = false;
        // Disabling takes the sphere out of scene queries, but the calls made on the collider
        // itself below still answer, with its top at y = 2 and a distance of 8.
        Assert.False(Physics.Raycast(new Vector3(0f, 10f, 0f), Down));
        Assert.True(sphere.Raycast(new Ray(new Vector3(0f, 10f, 0f), Down), out var hit, 100f));
        Assert.Equal(8f, hit.Distance);
        Assert.Equal(new Bounds(new Vector3(0f, 1f, 0f), new Vector3(2f)), sphere.Bounds);
    }
}
