/*
 * Checks how transforms combine along the parent chain and which changes the tree accepts. Most
 * position tests share the parent built by Rotated, so their expected numbers follow from its
 * position (10, 0, 0), quarter turn and doubled scale. World values are compared through Near,
 * since rotation leaves small rounding errors. The remaining tests cover sibling order, refused
 * parents and lookup by path.
 */
using System.Numerics;

namespace Tessera.Runtime.Tests.Scene;

[Collection("World")]
public sealed class TransformTests : WorldTest
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        // The distance must stay below 0.0001; exact equality would fail on rounding from the
        // rotation.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    private static Transform Rotated(Transform? parent = null)
    {
        var t = new GameObject("parent", parent).Transform;
        t.LocalPosition = new Vector3(10, 0, 0);
        t.LocalRotationZ = 90;
        t.LocalScale = new Vector3(2, 2, 1);
        return t;
    }

    [Fact]
    public void World_position_applies_parent_scale_then_rotation_then_position()
    {
        var parent = Rotated();
        var child = new GameObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // (1,0) scaled ×2 → (2,0), turned 90° counter-clockwise → (0,2), moved by (10,0).
        Near(new Vector3(10, 2, 0), child.Position);
        Assert.Equal(90f, child.RotationZ, 4);
        Near(new Vector3(2, 2, 1), child.LossyScale);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.5f, -7f)]
    [InlineData(-100f, 42f)]
    public void Setting_a_world_position_under_a_nested_scaled_rotated_parent_reads_back(float x, float y)
    {
        // The chain above the child turns by 90 - 30 = 60 degrees and scales by 2 × 0.5 = 1, so
        // the setter has to undo two levels to store the right local position.
        var outer = Rotated();
        var inner = new GameObject("inner", outer).Transform;
        inner.LocalPosition = new Vector3(-1, 4, 0);
        inner.LocalRotationZ = -30;
        inner.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = new GameObject("child", inner).Transform;

        child.Position = new Vector3(x, y, 0);

        Near(new Vector3(x, y, 0), child.Position);
        // The child's local position is expressed in the space of "inner", so converting with that
        // transform must agree in both directions.
        Near(child.LocalPosition, inner.InverseTransformPoint(child.Position));
        Near(child.Position, inner.TransformPoint(child.LocalPosition));
    }

    [Fact]
    public void SetParent_keeps_world_values_or_local_values_on_request()
    {
        var parent = Rotated();
        var kept = new GameObject("kept").Transform;
        kept.Position = new Vector3(3, 4, 0);
        kept.RotationZ = 45;
        // To keep its world values, the local ones must change: the rotation becomes 45 - 90 = -45
        // degrees and the scale 1 / 2 = 0.5.
        kept.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(3, 4, 0), kept.Position);
        Assert.Equal(45f, kept.RotationZ, 4);
        Near(Vector3.One, kept.LossyScale);

        var local = new GameObject("local").Transform;
        local.LocalPosition = new Vector3(1, 0, 0);
        local.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), local.LocalPosition);
        // The local (1, 0, 0) is kept, so the object jumps to the place worked out in the first
        // test.
        Near(new Vector3(10, 2, 0), local.Position);
    }

    [Fact]
    public void The_tree_refuses_cycles_and_destroyed_parents_and_keeps_sibling_order()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b", a).Transform;
        var c = new GameObject("c", a).Transform;
        // "b" is a child of "a", so this would close a loop, and it throws.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));

        c.SetAsFirstSibling();
        Assert.Equal(new[] { c, b }, a.Children);
        Assert.Equal(1, b.GetSiblingIndex());

        GameObject.Destroy(b.GameObject);
        Tick();
        // Unlike a cycle, a destroyed parent raises no exception: the call changes nothing and "c"
        // stays under "a".
        c.SetParent(b);
        Assert.Same(a, c.Parent);
    }

    /// <summary>
    /// Each path segment matches a direct child only. "Button" alone gives null because it lies
    /// under "Panel", not directly under the root.
    /// </summary>
    [Theory]
    [InlineData("Panel", "Panel")]
    [InlineData("Panel/Button", "Button")]
    [InlineData("Panel/Missing", null)]
    [InlineData("Button", null)]
    public void Find_walks_a_path_of_child_names(string path, string? expected)
    {
        var root = new GameObject("Dialog").Transform;
        var panel = new GameObject("Panel", root).Transform;
        new GameObject("Button", panel);
        Assert.Equal(expected, root.Find(path)?.GameObject.Name);
    }
}
