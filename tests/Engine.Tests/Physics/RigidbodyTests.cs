/*
 * Checks the numbers that a physics step gives a Rigidbody2D. Each test builds bodies, sets forces
 * or velocities, moves time on with host.Step, and compares the result with a value worked out by
 * hand. The expected values rest on a step of 0.02 seconds, so a change of step length breaks
 * them. Bodies made earlier in a test stay in the scene and are stepped along with later ones.
 */
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Engine.Tests.Physics;

public sealed class RigidbodyTests : PhysicsTestScene
{
    private static Rigidbody2D Body(float x = 0f, float y = 0f)
    {
        var go = new GameObject("body");
        go.position = new Vector3(x, y, 5f);
        return go.AddComponent<Rigidbody2D>();
    }

    /// <summary>Pushes once from FixedUpdate, the way a shot is launched.</summary>
    private sealed class Launcher : Component
    {
        public Vector2 Force;
        public int Steps;
        protected internal override void FixedUpdate()
        {
            // The counter rises on each call but the push is made only while it is still 0, so a
            // second step adds no force.
            if (Steps++ == 0) GetComponent<Rigidbody2D>()!.AddForce(Force);
        }
    }

    [Fact]
    public void Gravity_integrates_velocity_then_position_and_keeps_z()
    {
        var rb = Body();
        host.Step();
        // Velocity changes first and position then uses the new velocity: after one step v is
        // -0.1962 and y is -0.003924. The second step moves twice as far, which gives the factor 1
        // + 2 = 3 below.
        Assert.Equal(-9.81f * 0.02f, rb.velocity.Y, 5);
        Assert.Equal(-9.81f * 0.02f * 0.02f, rb.transform.position.Y, 6);
        Assert.Equal(5f, rb.transform.position.Z);
        host.Step();
        Assert.Equal(-9.81f * 0.02f * 0.02f * 3f, rb.transform.position.Y, 6);

        var floating = Body(1f, 1f);
        floating.gravityScale = 0f;
        host.Step(5);
        Assert.Equal(new Vector2(1f, 1f), floating.position);

        Physics2D.gravity = new Vector2(1f, 0f);
        var heavy = Body();
        heavy.gravityScale = 2f;
        host.Step();
        // Gravity 1 times scale 2 times 0.02 seconds gives 0.04.
        Assert.Equal(0.04f, heavy.velocity.X, 5);
    }

    [Fact]
    public void Force_is_applied_over_the_next_step_and_impulse_at_once()
    {
        var rb = Body();
        rb.gravityScale = 0f;
        rb.mass = 2f;
        rb.AddForce(new Vector2(10f, 0f));
        Assert.Equal(Vector2.Zero, rb.velocity);
        host.Step();
        Assert.Equal(10f / 2f * 0.02f, rb.velocity.X, 5);
        host.Step(); // the accumulated force is used up
        Assert.Equal(0.1f, rb.velocity.X, 5);

        // An impulse is divided by mass but not multiplied by time: 4 / 2 = 2, visible before any
        // step.
        rb.AddForce(new Vector2(0f, 4f), ForceMode2D.Impulse);
        Assert.Equal(2f, rb.velocity.Y);
        Assert.Equal(0.1f, rb.velocity.X, 5);

        // From FixedUpdate the push lands in the same step's integration.
        var shot = new GameObject("shot");
        var srb = shot.AddComponent<Rigidbody2D>();
        srb.gravityScale = 0f;
        shot.AddComponent<Launcher>().Force = new Vector2(0f, 50f);
        host.Step(2);
        // 50 * 0.02 = 1 with the mass left at its default. Two steps are run to show that the push
        // counts once.
        Assert.Equal(1f, srb.velocity.Y, 5);
    }

    [Fact]
    public void Drag_damps_and_kinematic_bodies_ignore_gravity_and_forces()
    {
        var rb = Body();
        rb.gravityScale = 0f;
        rb.drag = 5f;
        rb.velocity = new Vector2(10f, 0f);
        host.Step();
        // Drag divides the velocity by 1 + drag * step, here 1 + 5 * 0.02 = 1.1. The position then
        // moves by the damped velocity, not by the original 10.
        Assert.Equal(10f / 1.1f, rb.velocity.X, 4);
        Assert.Equal(10f / 1.1f * 0.02f, rb.position.X, 5);

        var k = Body();
        k.isKinematic = true;
        k.velocity = new Vector2(0f, 5f);
        k.AddForce(new Vector2(100f, 0f), ForceMode2D.Impulse);
        k.AddForce(new Vector2(100f, 0f));
        host.Step();
        Assert.Equal(new Vector2(0f, 5f), k.velocity);
        Assert.Equal(0.1f, k.position.Y, 5);

        k.bodyType = RigidbodyType2D.Static;
        host.Step();
        Assert.Equal(0.1f, k.position.Y, 5);

        rb.enabled = false; // a switched-off body does not move
        var before = rb.position;
        host.Step();
        Assert.Equal(before, rb.position);
    }
}
