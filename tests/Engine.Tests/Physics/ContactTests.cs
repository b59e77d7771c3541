/*
 * Checks which contact messages colliders send while the world is stepped: Enter on the first step
 * that finds an overlap, Stay while it lasts and Exit on the first step without it. Each test
 * places shapes through the base class, attaches a ContactRecorder to the objects it listens to,
 * steps the host and takes the log. Taking a log also empties it, so each expected text covers
 * just the steps since the previous take. The texts fix the order of messages as well, so a change
 * in the order of dispatch fails here too.
 */
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsTestScene
{
    /// <summary>A shot (circle r 0.25 with a body) moving right at 10 units/s, 0.2 per step.</summary>
    private static (CircleCollider2D col, Rigidbody2D rb, ContactRecorder rec) Shot(float x, float y, float vx = 10f)
    {
        var col = Circle("shot", x, y, 0.25f);
        var rb = col.gameObject.AddComponent<Rigidbody2D>();
        // Without gravity the shot keeps its y, so its position after n steps is x + 0.02 * vx *
        // n. A vx of 0 leaves it resting where it was placed.
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(vx, 0);
        return (col, rb, col.gameObject.AddComponent<ContactRecorder>());
    }

    private static ContactRecorder Recorder(Collider2D c) => c.gameObject.AddComponent<ContactRecorder>();

    [Fact]
    public void A_passing_body_gets_enter_then_stay_each_step_then_exit_on_both_sides()
    {
        var wall = Box("wall", 0, 0);
        var wallLog = Recorder(wall);
        var (_, _, shotLog) = Shot(-2f, 0f);

        var shotSide = new List<string>();
        // The centre is at -2 + 0.2 * step: -0.8 at step 6 is still clear, -0.6 at step 7
        // overlaps, 0.6 at step 13 is the last overlap and 0.8 at step 14 is clear. Steps 15 and
        // 16 show that Exit is sent once.
        for (int step = 1; step <= 16; step++)
        {
            host.Step();
            shotSide.Add(shotLog.Take());
            string w = wallLog.Take();
            // Both sides must log the same kind of message on the same step, differing only in the
            // name of the other collider.
            Assert.Equal(shotSide[^1].Replace("wall", "shot"), w);
        }
        // Overlap while the centre is within 0.75 of the wall's centre: steps 7 to 13.
        var expected = Enumerable.Range(1, 16).Select(s => s switch
        {
            < 7 => "",
            7 => "CollisionEnter:wall",
            <= 13 => "CollisionStay:wall",
            14 => "CollisionExit:wall",
            _ => "",
        });
        Assert.Equal(expected, shotSide);
    }

    [Theory]
    [InlineData(false, false, "Collision")]
    [InlineData(true, false, "Trigger")]
    [InlineData(false, true, "Trigger")]
    [InlineData(true, true, "Trigger")]
    public void A_trigger_on_either_side_makes_trigger_messages(bool shotTrigger, bool wallTrigger, string kind)
    {
        var wall = Box("wall", 0, 0);
        wall.isTrigger = wallTrigger;
        var wallLog = Recorder(wall);
        var (shot, rb, shotLog) = Shot(0f, 0f, 0f);
        shot.isTrigger = shotTrigger;
        host.Step();
        Assert.Equal($"{kind}Enter:wall", shotLog.Take());
        Assert.Equal($"{kind}Enter:shot", wallLog.Take());
        host.Step();
        Assert.Equal($"{kind}Stay:wall", shotLog.Take());
        Assert.Equal($"{kind}Stay:shot", wallLog.Take());
        // At 50 units/s the shot rises 1 unit in the next step. That is more than the 0.5 + 0.25
        // at which it would still touch the wall, so the contact ends in a single step.
        rb.velocity = new Vector2(0, 50);
        host.Step();
        Assert.Equal($"{kind}Exit:wall", shotLog.Take());
        Assert.Equal($"{kind}Exit:shot", wallLog.Take());
    }

    [Fact]
    public void Turning_a_contact_into_a_trigger_ends_the_solid_one()
    {
        var wall = Box("wall", 0, 0);
        var (_, _, shotLog) = Shot(0f, 0f, 0f);
        host.Step();
        Assert.Equal("CollisionEnter:wall", shotLog.Take());
        wall.isTrigger = true;
        host.Step();
        // Nothing moved, but solid and trigger contacts count as different ones, so the change
        // ends one and starts the other in the same step. The new contact is reported before the
        // ended one.
        Assert.Equal("TriggerEnter:wall CollisionExit:wall", shotLog.Take());
    }

    [Fact]
    public void Static_colliders_never_message_each_other_and_a_removed_body_ends_the_contact()
    {
        var a = Box("a", 0, 0);
        // The circle covers x from -0.2 to 0.8 and so overlaps the box from the start. Silence
        // below comes from both being static, not from a gap between them.
        var b = Circle("b", 0.3f, 0, 0.5f);
        var aLog = Recorder(a);
        var bLog = Recorder(b);
        Shot(20f, 20f, 0f); // a body elsewhere, so steps do find contacts to look at
        host.Step(3);
        Assert.Equal("", aLog.Take());
        Assert.Equal("", bLog.Take());

        // A shot that settles loses its body and becomes static like the rest.
        var rb = b.gameObject.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        host.Step();
        Assert.Equal("CollisionEnter:b", aLog.Take());
        Assert.Equal("CollisionEnter:a", bLog.Take());
        Component.Destroy(rb);
        host.Step();
        Assert.Equal("CollisionExit:b", aLog.Take());
        Assert.Equal("CollisionExit:a", bLog.Take());
        // The two shapes still overlap, yet without a body on either side no contact starts again
        // and no second Exit follows.
        host.Step(2);
        Assert.Equal("", aLog.Take());
    }

    [Fact]
    public void A_switched_off_collider_ends_its_contacts_and_sends_nothing_more()
    {
        var wall = Box("wall", 0, 0);
        // This box overlaps both the shot and the wall, so its empty log can come only from being
        // switched off.
        var off = Box("off", 0, 0.2f);
        off.enabled = false;
        var wallLog = Recorder(wall);
        var offLog = Recorder(off);
        var (_, _, shotLog) = Shot(0f, 0f, 0f);
        host.Step();
        Assert.Equal("CollisionEnter:wall", shotLog.Take());
        Assert.Equal("CollisionEnter:shot", wallLog.Take());
        Assert.Equal("", offLog.Take());

        wall.enabled = false; // its contacts end at the next step, with an Exit on both sides
        host.Step();
        Assert.Equal("CollisionExit:wall", shotLog.Take());
        Assert.Equal("CollisionExit:shot", wallLog.Take());
        host.Step(2);
        Assert.Equal("", shotLog.Take());
        Assert.Equal("", wallLog.Take());

        // The earlier contact has ended, so switching the wall back on starts a new one with
        // Enter, not Stay.
        wall.enabled = true;
        off.gameObject.SetActive(false);
        off.enabled = true; // on an inactive object: still nothing
        host.Step();
        Assert.Equal("CollisionEnter:wall", shotLog.Take());
        Assert.Equal("", offLog.Take());
    }

    [Fact]
    public void Destroying_an_object_ends_its_contacts_for_the_other_side()
    {
        var wall = Box("wall", 0, 0);
        var (_, _, shotLog) = Shot(0f, 0f, 0f);
        host.Step();
        Assert.Equal("CollisionEnter:wall", shotLog.Take());
        GameObject.Destroy(wall.gameObject);
        host.Step(); // removed at the end of this frame; this step still sees it
        Assert.Equal("CollisionStay:wall", shotLog.Take());
        host.Step();
        Assert.Equal("CollisionExit:wall", shotLog.Take());
    }

    [Fact]
    public void Disabled_components_and_the_bodys_object_hear_contacts_too()
    {
        var wall = Box("wall", 0, 0);
        var wallLog = Recorder(wall);
        // The wall's log below must still fill up: contact messages reach a component even when
        // its enabled flag is off.
        wallLog.enabled = false;

        var root = new GameObject("shotRoot");
        var rb = root.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        var rootLog = root.AddComponent<ContactRecorder>();
        var child = Circle("shotChild", 0, 0, 0.2f, parent: root);
        var childLog = Recorder(child);
        Circle("shotChild2", 0, 0.1f, 0.2f, parent: root); // same body: never touches its sibling
        var wall2 = Box("wall2", 3, 5);
        var wall2Log = Recorder(wall2);

        host.Step();
        Assert.Equal("CollisionEnter:shotChild CollisionEnter:shotChild2", wallLog.Take());
        Assert.Equal("CollisionEnter:wall", childLog.Take());
        Assert.Equal("CollisionEnter:wall CollisionEnter:wall", rootLog.Take()); // both children
        // One contact for each child with the wall. The children overlap each other too, but they
        // share a body, so that pair is not counted.
        Assert.Equal(2, World.Physics.ContactCount);
        Assert.Same(rb, child.attachedRigidbody);

        // Moving the body moves the child collider with it.
        wallLog.Take();
        // The jump to (0, 5) and the 3 units of travel add up before contacts are looked for, so
        // the children land on wall2 at (3, 5). The wall is left and wall2 is met within one step.
        root.position = new Vector3(0, 5, 0);
        rb.velocity = new Vector2(150, 0); // 3 units per step
        host.Step();
        Assert.Equal("CollisionEnter:wall2 CollisionExit:wall", childLog.Take()); // new contacts first, then the ended ones
        Assert.Equal("CollisionEnter:shotChild CollisionEnter:shotChild2", wall2Log.Take());
        Assert.Equal("CollisionExit:shotChild CollisionExit:shotChild2", wallLog.Take());
    }

    [Fact]
    public void Ignored_layer_pairs_and_two_moving_bodies()
    {
        var wall = Box("wall", 0, 0, layer: 10);
        var wallLog = Recorder(wall);
        var (shot, _, shotLog) = Shot(0f, 0f, 0f);
        shot.gameObject.layer = 17;
        // The pair has no order: it is set as (17, 10), read as (10, 17) and cleared below as (10,
        // 17).
        Physics2D.IgnoreLayerCollision(17, 10);
        Assert.True(Physics2D.GetIgnoreLayerCollision(10, 17));
        host.Step();
        Assert.Equal("", shotLog.Take());
        Assert.Same(wall, Physics2D.OverlapPoint(Vector2.Zero, 1 << 10)); // queries are not filtered by the matrix

        Physics2D.IgnoreLayerCollision(10, 17, false);
        host.Step();
        Assert.Equal("CollisionEnter:wall", shotLog.Take());
        Assert.Equal("CollisionEnter:shot", wallLog.Take());

        // At 0.4 from the origin this circle overlaps the resting shot, as 0.4 is less than 0.25 +
        // 0.25, and also the wall. It therefore starts two contacts while the one between shot and
        // wall goes on.
        var other = Circle("other", 0.4f, 0, 0.25f);
        other.gameObject.AddComponent<Rigidbody2D>().gravityScale = 0f;
        var otherLog = Recorder(other);
        host.Step();
        Assert.Equal("CollisionStay:wall CollisionEnter:other", shotLog.Take());
        Assert.Equal("CollisionEnter:shot CollisionEnter:wall", otherLog.Take());

        // Layers are bit positions in a 32-bit mask, so 31 is the highest and 32 must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(32, 0));
    }
}
