/*
 * Checks how transforms place objects in a parent chain: local and world values, reparenting with
 * and without keeping the world placement, sibling order, and activity inherited from parents. The
 * objects are used without a scene or host, so results come straight from the transform calls.
 * Matrices are compared with ones composed afresh from local values, which shows whether a change
 * anywhere up the chain reaches the objects below.
 */
using System.Numerics;
using Korvelle.Platform.Scene;

namespace Korvelle.Tests.Platform.Scene;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotation and scaling leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void SetParent_keeping_world_placement_under_a_moved_rotated_scaled_parent()
    {
        var parent = new SceneObject("parent");
        parent.transform.localPosition = new Vector3(10, 2, -5);
        parent.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.transform.localScale = new Vector3(2, 2, 2);

        var child = new SceneObject("child");
        child.transform.localPosition = new Vector3(1, 1, 1);
        // The world placement is held, so the local values must absorb the parent's move, quarter
        // turn and doubling.
        child.transform.SetParent(parent.transform, keepWorld: true);

        Near(new Vector3(1, 1, 1), child.transform.position);
        Near(Vector3.One, child.transform.lossyScale);
        // The parent doubles everything, so a world scale of 1 needs a local scale of 1 / 2 = 0.5
        // on each axis.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.transform.localScale);
        // The dot product of two unit quaternions is close to 1 when they agree, so this says the
        // child's world rotation is still the identity although its parent is turned.
        Assert.True(Quaternion.Dot(Quaternion.Identity, child.transform.rotation) > 0.9999f);

        // Moving the parent carries the child.
        parent.transform.position += new Vector3(0, 0, 30);
        Near(new Vector3(1, 1, 31), child.transform.position);

        // Detaching with keepWorld leaves it where it is.
        child.transform.SetParent(null, keepWorld: true);
        Near(new Vector3(1, 1, 31), child.transform.position);
        Near(Vector3.One, child.transform.localScale);
    }

    [Fact]
    public void The_world_matrix_follows_every_change_up_the_chain()
    {
        // Read after each change, the matrix must be what composing the chain from its local values gives.
        var top = new SceneObject("top");
        var middle = new SceneObject("middle");
        var leaf = new SceneObject("leaf");
        middle.transform.SetParent(top.transform, keepWorld: false);
        leaf.transform.SetParent(middle.transform, keepWorld: false);
        leaf.transform.localPosition = new Vector3(1, 2, 3);
        // The steps run in this order on the same three objects and build on each other. Later
        // entries rely on earlier reparenting, for instance when the middle moves while the leaf
        // hangs under the top.
        var changes = new (string name, Action change)[]
        {
            ("nothing", () => { }),
            ("the top moved", () => top.transform.localPosition = new Vector3(0, 0, 30)),
            ("the middle turned", () => middle.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f)),
            ("the leaf grown", () => leaf.transform.localScale = new Vector3(2, 1, 0.5f)),
            ("the top grown", () => top.transform.localScale = new Vector3(3)),
            ("the leaf under the top", () => leaf.transform.SetParent(top.transform, keepWorld: false)),
            ("the middle moved, the leaf no longer under it", () => middle.transform.localPosition = new Vector3(9, 9, 9)),
            ("the leaf back under the middle", () => leaf.transform.SetParent(middle.transform, keepWorld: false)),
            ("the middle to the root", () => middle.transform.SetParent(null, keepWorld: false)),
            ("the top moved, the chain no longer under it", () => top.transform.localPosition = new Vector3(-4, 0, 0)),
        };
        foreach (var (name, change) in changes)
        {
            // Reading before the change gives a cached matrix the chance to exist, so a change
            // that fails to refresh it shows up as a stale value in the loop below.
            _ = leaf.transform.localToWorldMatrix;
            _ = middle.transform.localToWorldMatrix;
            change();
            foreach (var t in new[] { leaf.transform, middle.transform, top.transform })
                Assert.True(Composed(t) == t.localToWorldMatrix, $"{name}: {t.gameObject.name}'s matrix is stale");
        }
    }

    /// <summary>
    /// Builds the expected world matrix by walking up to the root. System.Numerics uses row
    /// vectors, so the order is scale, rotation, translation, then the parent's matrix on the
    /// right; swapping factors would give another placement. The test compares exactly, so the
    /// order of multiplication matters for rounding as well.
    /// </summary>
    static Matrix4x4 Composed(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? local : local * Composed(t.parent);
    }

    [Fact]
    public void SetParent_without_keeping_world_keeps_local_values()
    {
        var parent = new SceneObject("parent");
        parent.transform.localPosition = new Vector3(0, 0, 30);
        var child = new SceneObject("child");
        child.transform.localPosition = new Vector3(1, 0, 0);
        child.transform.SetParent(parent.transform, keepWorld: false);
        Near(new Vector3(1, 0, 0), child.transform.localPosition);
        // Keeping the local offset lets the world position jump: (1, 0, 0) under a parent at z =
        // 30 ends up at (1, 0, 30).
        Near(new Vector3(1, 0, 30), child.transform.position);
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        var root = new SceneObject("root");
        var names = new[] { "a", "b", "c", "d" };
        foreach (var n in names) new SceneObject(n).transform.SetParent(root.transform);

        // The index is the place after the move: taking "d" out leaves a, b, c, and putting it in
        // at 1 gives a, d, b, c.
        root.transform.Find("d")!.SetSiblingIndex(1);
        string Order() => string.Concat(Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).gameObject.name));
        Assert.Equal("adbc", Order());
        // An index past the end is accepted and means last, so "a" moves behind "c" and the others
        // close up.
        root.transform.GetChild(0).SetSiblingIndex(99);
        Assert.Equal("dbca", Order());
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.transform.SetParent(a.transform);
        // Allowing this would make a and b each other's ancestor, and a walk up the parents would
        // not end.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_parents_and_component_lookup_skips_inactive_children()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        var text = child.AddComponent<Korvelle.Platform.Overlay.Text>();

        Assert.Same(text, root.GetComponentInChildren<Korvelle.Platform.Overlay.Text>());
        // Only the root is switched off. The child keeps its own switch, as activeSelf shows, yet
        // counts as inactive and is skipped by the default lookup.
        root.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        Assert.Null(root.GetComponentInChildren<Korvelle.Platform.Overlay.Text>());
        Assert.Same(text, root.GetComponentInChildren<Korvelle.Platform.Overlay.Text>(includeInactive: true));
    }
}
