/*
 * Times the physics world on a crowded field: whole steps with moving shots, steps after the grid
 * moved, and single ray, line and circle queries. Setup builds the field once, and the benchmarks
 * then share it, so positions and velocities carry over from one call to the next. The stepping
 * benchmarks call Bounce first, which keeps the shots in the field however long the run lasts. The
 * queries move nothing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuillonDrift.Engine;

namespace QuillonDrift.Bench;

/// <summary>
/// A play field of 1,600 static colliders (800 box cells on layer 10, 800 circle bubbles on
/// layer 9, hex layout 11 wide, 0.67 by 0.6) plus walls and three moving shots.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Cells = 800;
    private readonly Rigidbody2D[] shots = new Rigidbody2D[3];
    /// <summary>
    /// Result buffers made once, so the NonAlloc benchmarks do not count an array of their own.
    /// </summary>
    private readonly RaycastHit2D[] hits = new RaycastHit2D[512];
    private readonly Collider2D[] overlaps = new Collider2D[64];
    private GameObject meshes = null!, balls = null!;
    private float scroll = 0.01f;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset(1);
        meshes = new GameObject("-Meshes");
        balls = new GameObject("-Ball");
        // Odd rows sit half a cell (0.335) to the right. For i = 12, row 1 and column 1 give x =
        // -3.35 + 0.67 + 0.335 = -2.345 and y = -2 + 0.6 = -1.4. The last row, 72, holds 8 cells,
        // as 72 x 11 is 792.
        for (int i = 0; i < Cells; i++)
        {
            int row = i / 11, col = i % 11;
            var p = new Vector3(-3.35f + col * 0.67f + (row % 2) * 0.335f, -2f + row * 0.6f, 0f);

            var cell = new GameObject($"cell {row} {col}", meshes) { layer = 10, tag = "Mesh" };
            cell.localPosition = p;
            cell.AddComponent<BoxCollider2D>().size = new Vector2(0.65f, 0.65f);

            var ball = new GameObject($"ball {row} {col}", balls) { layer = 9, tag = "Ball" };
            ball.localPosition = p;
            ball.AddComponent<CircleCollider2D>().radius = 0.3f;
        }
        Wall("SideBorder", -3.9f, 20f, 0.3f, 60f);
        Wall("SideBorder", 3.9f, 20f, 0.3f, 60f);
        Wall("TopBorder", 0f, 42f, 8f, 0.3f);

        var velocities = new[] { new Vector2(4f, 15f), new Vector2(-9f, 12f), new Vector2(2f, -18f) };
        for (int i = 0; i < shots.Length; i++)
        {
            var go = new GameObject($"shot {i}") { layer = 17 };
            go.position = new Vector3(-1.5f + 1.5f * i, 10f + 5f * i, 0f);
            go.AddComponent<CircleCollider2D>().radius = 0.3f;
            var rb = go.AddComponent<Rigidbody2D>();
            // Without gravity a shot's speed changes through Bounce or contacts, not by falling.
            rb.gravityScale = 0f;
            rb.velocity = velocities[i];
            shots[i] = rb;
        }
        // One step here keeps the first step after building the field out of the measured calls.
        World.Physics.Step(0.02f);
    }

    private static void Wall(string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name) { layer = 11 };
        go.position = new Vector3(x, y, 0f);
        go.AddComponent<BoxCollider2D>().size = new Vector2(w, h);
    }

    /// <summary>Keeps the shots inside the field without touching their transforms.</summary>
    private void Bounce()
    {
        // A component is turned only while it points outward. A shot that is still past the limit
        // on the next call, now heading back, is left alone instead of being flipped out again.
        foreach (var rb in shots)
        {
            var p = rb.position;
            var v = rb.velocity;
            if ((p.X > 3.3f && v.X > 0) || (p.X < -3.3f && v.X < 0)) v.X = -v.X;
            if ((p.Y > 40f && v.Y > 0) || (p.Y < -1f && v.Y < 0)) v.Y = -v.Y;
            rb.velocity = v;
        }
    }

    [Benchmark(Description = "Step: 3 shots moving")]
    public int Step()
    {
        Bounce();
        World.Physics.Step(0.02f);
        return World.Physics.ContactCount;
    }

    [Benchmark(Description = "Step after the grid scrolled")]
    public int StepScrolled()
    {
        // The sign flips on each call, so the grid moves by -0.01, then +0.01, and does not drift
        // away over many calls. Moving the two parents shifts all 1,600 colliders below them.
        scroll = -scroll;
        meshes.localPosition += new Vector3(0f, scroll, 0f);
        balls.localPosition += new Vector3(0f, scroll, 0f);
        Bounce();
        World.Physics.Step(0.02f);
        return World.Physics.ContactCount;
    }

    [Benchmark(Description = "World frame (one physics step)")]
    public void Frame()
    {
        Bounce();
        // The frame time equals the 0.02 s used for the direct steps, so this figure can be set
        // against Step to see what the rest of a world frame adds.
        World.BeginFrame(0.02f);
        World.EndFrame();
    }

    [Benchmark(Description = "RaycastAll across the field")]
    public int RaycastAll() => Physics2D.RaycastAll(new Vector2(0f, -4.4f), new Vector2(0.05f, 1f), 100f).Length;

    [Benchmark(Description = "RaycastNonAlloc across the field")]
    public int RaycastNonAlloc() => Physics2D.RaycastNonAlloc(new Vector2(0f, -4.4f), new Vector2(0.05f, 1f), hits, 100f);

    /// <summary>
    /// The mask has every bit set but bit 10, which leaves out the box cells and keeps bubbles,
    /// walls and shots.
    /// </summary>
    [Benchmark(Description = "LinecastAll aim line, all but cells")]
    public int LinecastAll() => Physics2D.LinecastAll(new Vector2(0f, -4.4f), new Vector2(30f, 70f), ~(1 << 10)).Length;

    /// <summary>
    /// Bit 9 alone limits the ray to the bubbles.
    /// </summary>
    [Benchmark(Description = "Raycast nearest bubble")]
    public float RaycastNearest() => Physics2D.Raycast(new Vector2(0.2f, -4.4f), new Vector2(0.1f, 1f), 1000f, 1 << 9).distance;

    [Benchmark(Description = "OverlapCircleNonAlloc r 0.5 on cells")]
    public int OverlapCircle() => Physics2D.OverlapCircleNonAlloc(new Vector2(0.4f, 12.1f), 0.5f, overlaps, 1 << 10);
}
