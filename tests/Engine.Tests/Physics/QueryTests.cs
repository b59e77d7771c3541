/*
 * Checks the spatial queries of Physics2D: rays, lines, swept circles, and overlaps of points and
 * circles. Most tests place a few shapes whose edges are easy to work out, then compare names,
 * distances, points and normals with hand-derived values. Two tests compare with a slower method
 * instead: small steps of an overlap test for the swept circle, and moving colliders for the grid.
 * Cast hits are expected nearest first, while overlap results are expected in order of
 * registration. Queries see changes to a collider at once, so nearly all tests run without
 * stepping the host.
 */
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsTestScene
{
    private const int LayerA = 3, LayerB = 4, LayerC = 5;

    /// <summary>Three unit boxes on the x axis, registered far to near so order can't come from registration.</summary>
    private (BoxCollider2D near, BoxCollider2D mid, BoxCollider2D far) Row()
    {
        // The boxes are 1 wide, so their left faces stand at x = 5.5, 3.5 and 1.5. Other tests
        // rely on these distances, and on each box having a layer of its own.
        var far = Box("far", 6, 0, layer: LayerC);
        var mid = Box("mid", 4, 0, layer: LayerB);
        var near = Box("near", 2, 0, layer: LayerA);
        return (near, mid, far);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_sorted_by_distance_with_points_and_normals()
    {
        Row();
        var hits = Physics2D.RaycastAll(Vector2.Zero, new Vector2(3, 0)); // direction need not be unit
        Assert.Equal(new[] { "near", "mid", "far" }, Names(hits));
        // Distances are in world units, although the direction passed in had length 3. They are
        // the three left faces, measured from the origin.
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f }, hits.Select(h => MathF.Round(h.distance, 4)));
        Assert.All(hits, h => Assert.Equal(new Vector2(-1, 0), h.normal));
        Assert.Equal(3.5f, hits[1].point.X, 3);
        Assert.Equal(0f, hits[1].point.Y, 5);

        var nearest = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.True(nearest);
        Assert.Equal("near", nearest.collider!.name);
        Assert.Same(nearest.collider.gameObject, nearest.transform);

        // A limit of 4 reaches the faces at 1.5 and 3.5 but not the one at 5.5.
        Assert.Equal(new[] { "near", "mid" }, Names(Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 4f)));
        // Nothing stands on the negative side. A zero direction and a negative length also give an
        // empty result and do not throw.
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero));
        Assert.Empty(Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, -1f));
    }

    [Fact]
    public void Masks_and_triggers_filter_ray_and_line_hits()
    {
        var (near, mid, _) = Row();
        // The inverted mask lets through every layer but that of mid; the plain mask on the next
        // line lets through only that one.
        Assert.Equal(new[] { "near", "far" }, Names(Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 100f, ~(1 << LayerB))));
        Assert.Equal(new[] { "mid" }, Names(Physics2D.LinecastAll(Vector2.Zero, new Vector2(10, 0), 1 << LayerB)));

        mid.isTrigger = true;
        Assert.Equal(3, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Length);
        // This switch is static and affects every later query, so it is turned back on before the
        // next check.
        Physics2D.queriesHitTriggers = false;
        Assert.Equal(new[] { "near", "far" }, Names(Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX)));
        Physics2D.queriesHitTriggers = true;

        // The layer is read at query time.
        near.gameObject.layer = LayerB;
        Assert.Equal(new[] { "near", "mid" }, Names(Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 100f, 1 << LayerB)));
    }

    [Fact]
    public void NonAlloc_keeps_the_nearest_hits_when_the_buffer_is_short()
    {
        Row();
        var results = new RaycastHit2D[2];
        // Three boxes lie on the ray but the count is 2: it tells how many slots were written, not
        // how many hits exist.
        Assert.Equal(2, Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, results));
        Assert.Equal(new[] { "near", "mid" }, Names(results));

        var big = new RaycastHit2D[8];
        // The line runs from right to left, so far is met first, on its right face at x = 6.5.
        // That is 3.5 along a line of length 10, a fraction of 0.35.
        Assert.Equal(3, Physics2D.LinecastNonAlloc(new Vector2(10, 0), Vector2.Zero, big));
        Assert.Equal(new[] { "far", "mid", "near" }, Names(big.Take(3)));
        Assert.Equal(3.5f / 10f, big[0].fraction, 4);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_reports_it_at_distance_zero()
    {
        Row();
        Circle("ring", 4, 0, 0.75f);
        // The point lies inside both mid, which spans x 3.5 to 4.5, and the ring of radius 0.75
        // around (4, 0). Both hits are at distance 0, and mid, registered before the ring, is
        // expected first.
        var start = new Vector2(4.2f, 0.1f);
        var hits = Physics2D.RaycastAll(start, Vector2.UnitX);
        Assert.Equal(new[] { "mid", "ring", "far" }, Names(hits));
        Assert.Equal(0f, hits[0].distance);
        Assert.Equal(0f, hits[1].distance);
        // A start inside a shape has no surface point to report, so the hit carries the start
        // itself and a normal that points back against the ray.
        Assert.Equal(start, hits[0].point);
        Assert.Equal(-Vector2.UnitX, hits[0].normal);
        Assert.Equal("mid", Physics2D.Raycast(start, Vector2.UnitX).collider!.name);
        // The whole line, from y 0.1 to 0.2, stays inside mid and crosses no edge, yet it must
        // still report the box.
        Assert.Equal("mid", Physics2D.Linecast(start, start + Vector2.UnitY * 0.1f).collider!.name);
    }

    [Fact]
    public void Rays_meet_rotated_boxes_and_graze_circles()
    {
        Box("diamond", 3, 0, rotation: 45f);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        // Half the diagonal of a unit box is the square root of 0.5, about 0.7071, so the left
        // vertex is at about x = 2.2929. Two faces meet there and either normal is right, which is
        // why the sign of Y is dropped below.
        Assert.Equal(3f - MathF.Sqrt(0.5f), hit.distance, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.normal.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(hit.normal.Y), 4);

        // The lowest point of this circle is exactly on the ray and counts as a hit at x = 6. The
        // next one ends 0.01 above the ray and must not.
        Circle("tangent", 6, 0.5f, 0.5f);
        Circle("missed", 8, 0.51f, 0.5f);
        var line = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX);
        Assert.Equal(new[] { "diamond", "tangent" }, Names(line));
        Assert.Equal(6f, line[1].distance, 3);
    }

    /// <summary>
    /// The last two columns are the touched point's y and then its x, where an x of 0 means it is
    /// not checked. Circles meet when their centres are 0.5 + 0.3 = 0.8 apart, so the second row
    /// travels 5 - sqrt(0.64 - 0.6241), about 4.874. In the corner row the corner is (3.5, 0.25),
    /// and the centre stops sqrt(0.09 - 0.0625), about 0.166, before x = 3.5.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float> Sweeps => new()
    {
        // shape, its x, its y, its rotation; where a circle of radius 0.3 swept along +x from the
        // origin first touches it: the centre's travel and the touched point's y (x follows)
        { "circle", 5f, 0f, 0f, 4.2f, 0f, 4.5f },
        { "circle", 5f, 0.79f, 0f, 5f - MathF.Sqrt(0.8f * 0.8f - 0.79f * 0.79f), 0.79f - 0.79f * 0.5f / 0.8f, 0f },
        { "box", 4f, 0f, 0f, 3.2f, 0f, 3.5f },
        // past the corner: the circle meets the corner itself
        { "box", 4f, 0.75f, 0f, 3.5f - MathF.Sqrt(0.09f - 0.0625f), 0.25f, 3.5f },
        // a box turned 45 degrees is met on its left vertex
        { "box", 4f, 0f, 45f, 4f - MathF.Sqrt(0.5f) - 0.3f, 0f, 4f - MathF.Sqrt(0.5f) },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_swept_circle_touches_circles_boxes_and_corners_where_it_first_touches_them(string shape, float x, float y, float rotation, float travel, float pointY, float pointX)
    {
        if (shape == "circle") Circle("it", x, y, 0.5f); else Box("it", x, y, rotation: rotation);
        // The direction has length 2 on purpose: the travel expected below is in world units and
        // must not scale with it.
        var hit = Physics2D.CircleCast(Vector2.Zero, 0.3f, new Vector2(2, 0));
        Assert.True(hit, "no hit");
        Assert.Equal(travel, hit.distance, 3);
        // The cast starts at the origin along x, so the centre's x at the touch equals the
        // distance and its y stays 0.
        Assert.Equal(travel, hit.centroid.X, 3);
        Assert.Equal(0f, hit.centroid.Y, 5);
        Assert.Equal(pointY, hit.point.Y, 3);
        if (pointX != 0f) Assert.Equal(pointX, hit.point.X, 3);
        // The touched point is one radius from the centre, and the normal points from it to the centre.
        Assert.Equal(0.3f, Vector2.Distance(hit.point, hit.centroid), 3);
        Assert.Equal(Vector2.Normalize(hit.centroid - hit.point).X, hit.normal.X, 3);
    }

    [Fact]
    public void A_swept_circle_misses_what_it_passes_by_a_hair_and_reports_what_it_starts_on()
    {
        // Both shapes leave a gap of 0.31 to the x axis: 0.81 - 0.5 for each. A radius of 0.3
        // passes between them and 0.32 touches both.
        Circle("passed", 5f, 0.81f, 0.5f);
        Box("below", 3f, -0.81f, 1f, 1f);
        Assert.False(Physics2D.CircleCast(Vector2.Zero, 0.3f, Vector2.UnitX));
        // A ray down the same line misses more: the circle's width is what finds them.
        Assert.Equal(new[] { "below", "passed" }, Names(Physics2D.CircleCastAll(Vector2.Zero, 0.32f, Vector2.UnitX)));
        Assert.Empty(Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX));

        // The top of below is at y = -0.31, only 0.26 from this start, so a circle of radius 0.4
        // overlaps it before it moves. Such a hit has distance 0, the start as its centroid, and a
        // normal against the direction, as for a ray.
        var start = new Vector2(3f, -0.05f);
        var hits = Physics2D.CircleCastAll(start, 0.4f, Vector2.UnitX, 10f);
        Assert.Equal(new[] { "below", "passed" }, Names(hits));
        Assert.Equal(0f, hits[0].distance);
        Assert.Equal(start, hits[0].centroid);
        Assert.Equal(-Vector2.UnitX, hits[0].normal);
        Assert.Equal(0f, Physics2D.CircleCast(start, 0.4f, Vector2.UnitX).distance);

        // Distance, mask and a zero direction bound it like a ray.
        Assert.Equal(new[] { "below" }, Names(Physics2D.CircleCastAll(start, 0.4f, Vector2.UnitX, 1f)));
        Assert.Empty(Physics2D.CircleCastAll(start, 0.4f, Vector2.UnitX, 10f, 1 << LayerA));
        Assert.False(Physics2D.CircleCast(start, 0.4f, Vector2.Zero));
        var results = new RaycastHit2D[1];
        // Two shapes are in reach but the buffer holds one, so the nearest is kept and the count
        // is 1.
        Assert.Equal(1, Physics2D.CircleCastNonAlloc(start, 0.4f, Vector2.UnitX, results, 10f));
        Assert.Equal("below", results[0].collider!.name);
        // A radius of 0 is the ray.
        Assert.Equal(Names(Physics2D.RaycastAll(start, Vector2.UnitX)), Names(Physics2D.CircleCastAll(start, 0f, Vector2.UnitX)));
    }

    [Fact]
    public void A_swept_circle_stops_where_stepping_the_circle_along_first_finds_an_overlap()
    {
        // The fixed seed gives the same 40 cases on each run, so the case number in a failure
        // message can be repeated. Adding or moving a draw changes all the cases after it.
        var rng = new Random(11);
        for (int i = 0; i < 40; i++)
        {
            float px = 1.5f + (float)rng.NextDouble() * 3f, py = (float)rng.NextDouble() * 1.6f - 0.8f;
            var c = i % 2 == 0
                ? (Collider2D)Box("it", px, py, 0.3f + (float)rng.NextDouble(), 0.3f + (float)rng.NextDouble(), rotation: (float)rng.NextDouble() * 90f)
                : Circle("it", px, py, 0.1f + (float)rng.NextDouble() * 0.5f);
            float r = 0.1f + (float)rng.NextDouble() * 0.4f;
            var dir = Vector2.Normalize(new Vector2(1f, (float)rng.NextDouble() * 0.4f - 0.2f));
            float stepped = float.NaN;
            // The first sample that overlaps lies at most one step of 0.001 past the true touch.
            // The range allowed below is therefore wide on the near side, 0.0011, and only 0.0001
            // on the far side, which leaves room for rounding.
            for (float t = 0f; t <= 8f; t += 0.001f)
                if (Physics2D.OverlapCircle(dir * t, r) is not null) { stepped = t; break; }
            // The cast has the same limit of 8 as the stepping loop, so both must agree on a miss
            // as well.
            var hit = Physics2D.CircleCast(Vector2.Zero, r, dir, 8f);
            if (float.IsNaN(stepped)) Assert.False(hit, $"case {i}: a hit at {hit.distance} where stepping found none");
            else
            {
                Assert.True(hit, $"case {i}: stepping touched at {stepped}, the cast found nothing");
                Assert.InRange(hit.distance, stepped - 0.0011f, stepped + 0.0001f);
            }
            // Switching the shape off hides it from queries at once, so the next case meets only
            // its own.
            c.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Each edge is probed just inside, exactly on it and just beyond. On a face or a circle the
    /// limit is 0.5 + 0.25 = 0.75. The row (0.74, 0.74) guards the corners: both coordinates are
    /// below 0.75, but the corner (0.5, 0.5) is 0.24 * 1.414, about 0.34, away. Growing the box by
    /// the radius would wrongly count it.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> CircleEdges => new()
    {
        // shape, rotation, query x, query y, overlaps; the query circle has radius 0.25
        { "circle", 0f, 0.749f, 0f, true },
        { "circle", 0f, 0.75f, 0f, true },
        { "circle", 0f, 0.751f, 0f, false },
        { "circle", 0f, 0.5303f, 0.5303f, true },
        { "circle", 0f, 0.5311f, 0.5311f, false },
        { "box", 0f, 0.749f, 0f, true },
        { "box", 0f, 0.75f, 0f, true },
        { "box", 0f, 0.751f, 0f, false },
        { "box", 0f, 0f, -0.75f, true },
        { "box", 0f, 0f, -0.751f, false },
        // corner: the nearest point is (0.5, 0.5), 0.25 away along the diagonal
        { "box", 0f, 0.5f + 0.25f * 0.70710678f, 0.5f + 0.25f * 0.70710678f, true },
        { "box", 0f, 0.5f + 0.251f * 0.70710678f, 0.5f + 0.251f * 0.70710678f, false },
        { "box", 0f, 0.74f, 0.74f, false },
        // turned 45 degrees: the corner sits at x = 0.7071
        { "box", 45f, 0.7071068f + 0.249f, 0f, true },
        { "box", 45f, 0.7071068f + 0.25f, 0f, true },
        { "box", 45f, 0.7071068f + 0.251f, 0f, false },
        { "box", 45f, 0.74f, 0.74f, false },
        { "box", 30f, 0f, 0f, true },
        // turned 30 degrees: the face normal is (cos 30, sin 30)
        { "box", 30f, 0.75f * 0.8660254f, 0.75f * 0.5f, true },
        { "box", 30f, 0.752f * 0.8660254f, 0.752f * 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(CircleEdges))]
    public void OverlapCircle_counts_touching_and_nothing_beyond(string shape, float rotation, float x, float y, bool expected)
    {
        var offset = new Vector2(10, -3); // away from the origin, so the grid maths is exercised too
        Collider2D c = shape == "box" ? Box("target", offset.X, offset.Y, rotation: rotation) : Circle("target", offset.X, offset.Y, 0.5f);
        // This box is too far away to be reached by the edge queries. The last check finds it
        // alone, which shows that a query sees the shapes near it and not the others.
        Box("elsewhere", offset.X + 5, offset.Y + 5);
        var q = offset + new Vector2(x, y);
        var all = Physics2D.OverlapCircleAll(q, 0.25f);
        Assert.Equal(expected, all.Contains(c));
        // Where no overlap is expected, the single query must return something other than the
        // target, so one check serves both outcomes.
        Assert.Equal(expected, Physics2D.OverlapCircle(q, 0.25f) == c);
        Assert.Single(Physics2D.OverlapCircleAll(offset + new Vector2(5, 5), 0.1f));
    }

    [Fact]
    public void Overlap_results_come_in_registration_order_and_follow_the_mask()
    {
        // The shapes are created in the order b, a, c, which is neither the order of names nor
        // that of layers, so the expected lists can follow only from registration.
        var b = Circle("b", 0.2f, 0, 0.5f, LayerB);
        Box("a", -0.2f, 0, layer: LayerA);
        Circle("c", 0, 0.1f, 0.5f, LayerC);
        Assert.Equal(new[] { "b", "a", "c" }, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f)));
        Assert.Equal(new[] { "b", "c" }, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f, (1 << LayerB) | (1 << LayerC))));
        Assert.Equal(new[] { "b", "a", "c" }, Names(Physics2D.OverlapPointAll(Vector2.Zero)));

        // Re-enabling counts as registering again.
        b.enabled = false;
        b.enabled = true;
        Assert.Equal(new[] { "a", "c", "b" }, Names(Physics2D.OverlapCircleAll(Vector2.Zero, 0.1f)));

        var two = new Collider2D[2];
        // A short overlap buffer keeps the first by registration, here a and c, unlike a short ray
        // buffer, which keeps the nearest.
        Assert.Equal(2, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 0.1f, two));
        Assert.Equal(new[] { "a", "c" }, Names(two));
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(new Vector2(40, 40), 1f, two));
        // A negative radius finds nothing, even though the point lies inside all three shapes.
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, -1f));
    }

    [Fact]
    public void Box_resize_offset_and_switch_take_effect_at_once()
    {
        var box = Box("cell", 0, 0);
        // At width 1 the box ends at x = 0.5 and misses this point; at width 2 it ends at 1 and
        // covers it. No step runs in between, so the query must notice the new size itself.
        var probe = new Vector2(0.9f, 0);
        Assert.Null(Physics2D.OverlapPoint(probe));

        box.size = new Vector2(2, 1);
        Assert.Same(box, Physics2D.OverlapPoint(probe));
        Assert.Equal(new Vector2(2, 1), box.bounds.size);

        // The box now spans x from -2 to 0. That leaves the old probe outside, and a ray from x =
        // -3 meets its face after 1 unit.
        box.offset = new Vector2(-1, 0);
        Assert.Null(Physics2D.OverlapPoint(probe));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(-1.9f, 0)));
        Assert.Equal(1f, Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX).distance, 4);

        box.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-1, 0)));
        Assert.False(Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX));
        box.enabled = true;
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(-1, 0)));

        box.gameObject.SetActive(false);
        Assert.Empty(Physics2D.OverlapPointAll(new Vector2(-1, 0)));
        box.gameObject.SetActive(true);
        Assert.Single(Physics2D.OverlapPointAll(new Vector2(-1, 0)));

        box.size = new Vector2(0.6f, 0.6f);
        box.offset = Vector2.Zero;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.31f, 0)));
        // With a size of 0.6 this is exactly the corner, and touching counts; 0.31 on the line
        // above is just past the face.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(0.3f, 0.3f)));
    }

    [Fact]
    public void Colliders_follow_their_parents_position_rotation_and_scale()
    {
        var meshes = new GameObject("-Meshes");
        var ball = Circle("ball", 1, 0, 0.5f, parent: meshes);
        var cell = Box("cell", -1, 0, parent: meshes);
        Assert.Same(ball, Physics2D.OverlapPoint(new Vector2(1.4f, 0)));

        // The ball's centre moves to (1, -0.5), so a point 0.4 right of it and 0.7 above it is now
        // outside. The cell now spans y from -1 to 0.
        meshes.position = new Vector3(0, -0.5f, 0); // the whole grid scrolls at once
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.4f, 0.2f)));
        Assert.Same(ball, Physics2D.OverlapPoint(new Vector2(1.4f, -0.5f)));
        Assert.Same(cell, Physics2D.OverlapPoint(new Vector2(-1.45f, -0.95f)));

        meshes.position = new Vector3(5, 0, 0);
        meshes.localRotation = 90f;
        meshes.localScale = new Vector3(2, 2, 1);
        // (1, 0) scaled by 2 and turned a quarter: (0, 2) from the parent, radius 1
        Assert.Same(ball, Physics2D.OverlapPoint(new Vector2(5, 2.99f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 3.01f)));
        // The cell goes from (-1, 0) to (0, -2) from the parent and grows to a size of 2, so its
        // lower right corner is at (6, -3).
        Assert.Same(cell, Physics2D.OverlapPoint(new Vector2(5.99f, -2.99f)));

        // Radius follows the larger absolute scale.
        meshes.localRotation = 0f;
        meshes.localScale = new Vector3(0.5f, -3f, 1f);
        // The scale -3 wins over 0.5 by absolute value, so the radius is 0.5 * 3 = 1.5. The x
        // position uses the x scale alone: 5 + 1 * 0.5 = 5.5.
        Assert.Equal(1.5f, ball.bounds.extents.X, 5);
        Assert.Same(ball, Physics2D.OverlapPoint(new Vector2(5.5f + 1.49f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5.5f + 1.51f, 0)));
    }

    [Fact]
    public void Grid_answers_match_testing_every_collider()
    {
        var meshes = new GameObject("-Meshes");
        var balls = new GameObject("-Ball");
        for (int row = 0; row < 40; row++)
            for (int col = 0; col < 11; col++)
            {
                // Odd rows are shifted by half a cell, as in a honeycomb. Some cells are turned
                // and some places have no ball, so the grid has to handle uneven neighbours.
                float x = -3.35f + col * 0.67f + (row % 2) * 0.335f, y = 4.75f - row * 0.6f;
                Box($"cell {row},{col}", x, y, 0.65f, 0.65f, rotation: (row * 7 + col) % 3 == 0 ? 30f : 0f, layer: 10, parent: meshes);
                if ((row + col) % 3 != 0) Circle($"ball {row},{col}", x, y, 0.3f, 9, balls);
            }
        Box("TopBorder", 0, 5.2f, 8, 0.3f, layer: 11, parent: meshes);
        Box("SideBorder", 3.9f, -10, 0.3f, 40, layer: 12);

        var rng = new Random(3);
        // The probes are drawn once and kept in a list, because every snapshot must ask exactly
        // the same questions to be comparable.
        var probes = Enumerable.Range(0, 60).Select(_ => (
            p: new Vector2((float)rng.NextDouble() * 9 - 4.5f, (float)rng.NextDouble() * 30 - 20),
            r: (float)rng.NextDouble() * 1.2f,
            angle: (float)(rng.NextDouble() * Math.PI * 2))).ToList();

        // Writes the answers of seven queries per probe as text: names in the order returned, and
        // for most casts the distance to four decimals. Comparing two texts therefore checks order
        // as well as content.
        string Snapshot()
        {
            var lines = new List<string>();
            foreach (var (p, r, angle) in probes)
            {
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                lines.Add(string.Join(",", Names(Physics2D.OverlapCircleAll(p, r))));
                lines.Add(string.Join(",", Names(Physics2D.OverlapPointAll(p, 1 << 9))));
                lines.Add(string.Join(",", Physics2D.RaycastAll(p, dir, 25f).Select(h => $"{h.collider!.name}@{h.distance:F4}")));
                lines.Add(string.Join(",", Names(Physics2D.LinecastAll(p, p + dir * 6f, ~(1 << 10)))));
                var one = Physics2D.Raycast(p, dir);
                lines.Add(one ? $"{one.collider!.name}@{one.distance:F4}" : "-");
                lines.Add(string.Join(",", Physics2D.CircleCastAll(p, r * 0.5f, dir, 25f, ~(1 << 10)).Select(h => $"{h.collider!.name}@{h.distance:F4}")));
                var swept = Physics2D.CircleCast(p, 0.3f, dir, 40f, ~(1 << 10));
                lines.Add(swept ? $"{swept.collider!.name}@{swept.distance:F4}" : "-");
            }
            return string.Join("\n", lines);
        }

        string grid = Snapshot();
        // Guards against a comparison of empty answers, which would pass without testing anything.
        Assert.Contains("cell", grid);
        Assert.Contains("SideBorder", grid);

        // A still kinematic body makes every collider under it a moving one, tested one by one.
        var pin1 = meshes.AddComponent<Rigidbody2D>();
        var pin2 = balls.AddComponent<Rigidbody2D>();
        pin1.isKinematic = pin2.isKinematic = true;
        Assert.Equal(grid, Snapshot());

        // And again after the grid scrolled: the statics must be re-binned.
        Component.Destroy(pin1);
        Component.Destroy(pin2);
        // Both groups move by the same amount while SideBorder, which has no parent, stays. The
        // NotEqual check below shows that the answers did change, so old bins can't pass
        // unnoticed.
        meshes.position = new Vector3(0, -2.3f, 0);
        balls.position = new Vector3(0, -2.3f, 0);
        string scrolled = Snapshot();
        Assert.NotEqual(grid, scrolled);
        pin1 = meshes.AddComponent<Rigidbody2D>();
        pin2 = balls.AddComponent<Rigidbody2D>();
        pin1.isKinematic = pin2.isKinematic = true;
        Assert.Equal(scrolled, Snapshot());
    }

    [Fact]
    public void NonAlloc_queries_do_not_allocate()
    {
        // The integer division gives the row and the remainder the column, so the 200 boxes fill
        // rows of 11.
        for (int i = 0; i < 200; i++) Box($"cell {i}", i % 11 * 0.67f, i / 11 * 0.6f, 0.65f, 0.65f);
        var body = Circle("shot", 3, 3, 0.3f);
        body.gameObject.AddComponent<Rigidbody2D>().gravityScale = 0f;
        body.attachedRigidbody!.velocity = new Vector2(0, 1);
        var hits = new RaycastHit2D[64];
        var cols = new Collider2D[64];

        void Run()
        {
            // Turning the velocity round each time makes the shot move 0.02 down and then up
            // again, so every step has a moving body to handle but it stays among the boxes.
            body.attachedRigidbody!.velocity = -body.attachedRigidbody.velocity;
            World.Physics.Step(0.02f);
            Physics2D.RaycastNonAlloc(new Vector2(-1, -1), new Vector2(1, 1.2f), hits, 50f);
            Physics2D.LinecastNonAlloc(new Vector2(-1, 5), new Vector2(8, 0), hits);
            Physics2D.OverlapCircleNonAlloc(new Vector2(3, 3), 1f, cols);
            Physics2D.OverlapPointNonAlloc(new Vector2(3, 3), cols);
            Physics2D.Raycast(new Vector2(-1, 2), Vector2.UnitX);
            Physics2D.CircleCastNonAlloc(new Vector2(-1, -1), 0.3f, new Vector2(1, 1.2f), hits, 50f);
            Physics2D.CircleCast(new Vector2(-1, 2), 0.3f, Vector2.UnitX);
        }

        // The first runs may allocate while methods are compiled and internal lists grow. Only the
        // 50 runs after them are measured, and on this thread alone, so other tests don't disturb
        // the count.
        for (int i = 0; i < 3; i++) Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
