/*
 * Checks the position, rotation and scale arithmetic of nested objects, and what changing a parent
 * does to them. Most tests start from the same pair made by Pair, whose unequal scales and quarter
 * turn make a wrong order of operations show up in the numbers. World values are read back and
 * compared with hand-worked results or with the parent's own point conversion. The last tests
 * cover the tree itself: refused cycles, lookups, and components switched by an inactive parent.
 */
using System.Numerics;

namespace QuillonDrift.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since sines, cosines and divisions leave small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static (GameObject parent, GameObject child) Pair()
    {
        var parent = new GameObject("parent")
        {
            localPosition = new Vector3(1f, 2f, 0f),
            localRotation = 90f,
            localScale = new Vector3(2f, 3f, 1f),
        };
        var child = new GameObject("child", parent)
        {
            localPosition = new Vector3(1f, 1f, 0.5f),
            localRotation = 30f,
            localScale = new Vector3(0.5f, 2f, 1f),
        };
        return (parent, child);
    }

    [Fact]
    public void Child_world_values_apply_the_parent_scale_then_rotation_then_position()
    {
        using var host = new HeadlessHost(1);
        var (parent, child) = Pair();
        // (1,1) scaled to (2,3), turned 90 degrees counter-clockwise to (-3,2), moved by (1,2).
        Near(new Vector3(-2f, 4f, 0.5f), child.position);
        // Rotations add up, 90 + 30 = 120.
        Assert.Equal(120f, child.rotation, 4);
        // World scale is the product per axis: 2 × 0.5, 3 × 2 and 1 × 1. The child's rotation
        // plays no part in it.
        Near(new Vector3(1f, 6f, 1f), child.lossyScale);
        // A vector takes scale and rotation but not position: (0,1) becomes (0,3), then (-3,0),
        // without the parent's (1,2) added.
        Near(new Vector3(-3f, 0f, 0f), parent.TransformVector(new Vector3(0f, 1f, 0f)));

        var grandchild = new GameObject("g", child) { localPosition = new Vector3(2f, 0f, 0f) };
        // (2,0) in the child: scaled (1,0), turned 30 degrees, then through the parent as above.
        var inChild = new Vector3(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f), 0f) + child.localPosition;
        Near(parent.TransformPoint(inChild), grandchild.position);
    }

    [Fact]
    public void Setting_world_values_of_a_child_round_trips()
    {
        using var host = new HeadlessHost(1);
        var (parent, child) = Pair();
        child.position = new Vector3(5f, -3f, 2f);
        Near(new Vector3(5f, -3f, 2f), child.position);
        Near(new Vector3(5f, -3f, 2f), parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
        child.rotation = -45f;
        Assert.Equal(-45f, child.rotation, 4);
        // The local angle is the world angle less the parent's, -45 - 90 = -135, and it stays
        // negative rather than wrapping to 225.
        Assert.Equal(-135f, child.localRotation, 4);
    }

    [Fact]
    public void SetParent_keeping_world_values_changes_the_local_ones()
    {
        using var host = new HeadlessHost(1);
        var (parent, child) = Pair();
        // With no parent yet, world and local values are the same, so these are the world values
        // that must survive the move.
        var loose = new GameObject("loose")
        {
            position = new Vector3(3f, 4f, 1f),
            rotation = 10f,
            localScale = new Vector3(4f, 6f, 1f),
        };
        loose.SetParent(parent);
        Near(new Vector3(3f, 4f, 1f), loose.position);
        Assert.Equal(10f, loose.rotation, 4);
        Near(new Vector3(4f, 6f, 1f), loose.lossyScale);
        // The local scale is divided by the parent's to keep the world one: 4 / 2 and 6 / 3.
        Near(new Vector3(2f, 2f, 1f), loose.localScale);
        Assert.Same(parent, loose.Parent);
        Assert.Contains(loose, parent.Children);

        // Detaching keeps world values as well, so the child shows the same position and 120
        // degrees as under its parent.
        child.SetParent(null);
        Near(new Vector3(-2f, 4f, 0.5f), child.position);
        Assert.Equal(120f, child.rotation, 4);
        Assert.Contains(child, World.Roots);
        Assert.DoesNotContain(child, parent.Children);
    }

    [Fact]
    public void SetParent_without_keeping_world_values_keeps_the_local_ones()
    {
        using var host = new HeadlessHost(1);
        var (parent, _) = Pair();
        var cell = new GameObject("cell") { localPosition = new Vector3(1f, 0f, 0f), localRotation = 5f };
        // With the flag off the local numbers stay and the object jumps in the world, which suits
        // items laid out relative to a container.
        cell.SetParent(parent, worldPositionStays: false);
        Assert.Equal(new Vector3(1f, 0f, 0f), cell.localPosition);
        Assert.Equal(5f, cell.localRotation);
        Near(new Vector3(1f, 4f, 0f), cell.position);   // (1,0) scaled (2,0), turned (0,2), moved
        Assert.Same(parent, cell.root);
        Assert.DoesNotContain(cell, World.Roots);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        using var host = new HeadlessHost(1);
        var (parent, child) = Pair();
        var grandchild = new GameObject("g", child);
        // Both the deep cycle and the object itself are refused, and the assertions after this
        // show that the tree is left as it was.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(grandchild));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
        Assert.Null(parent.Parent);
        Assert.True(grandchild.IsChildOf(parent));
        // FindChild follows a path of names from the object, while FindDeep needs only the name
        // and searches below direct children.
        Assert.Same(grandchild, parent.FindChild("child/g"));
        Assert.Same(grandchild, parent.FindDeep("g"));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_switches_components_off_and_back()
    {
        using var host = new HeadlessHost(1);
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = new GameObject("go");
        var p = go.AddComponent<EnableProbe>();
        go.SetParent(hidden);
        Assert.False(go.activeInHierarchy);
        Assert.True(go.activeSelf);
        go.SetParent(null);
        // No step is run, so the hooks fire inside AddComponent and SetParent themselves. The
        // object's own activeSelf stays true throughout; only the hidden parent makes it inactive.
        Assert.Equal(new[] { "on", "off", "on" }, p.calls);
    }

    private sealed class EnableProbe : Component
    {
        public readonly List<string> calls = new();
        protected internal override void OnEnable() => calls.Add("on");
        protected internal override void OnDisable() => calls.Add("off");
    }
}
