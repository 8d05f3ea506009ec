using Korvelle.Names;
using System.Numerics;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Content;

/// <summary>
/// Small helpers for building object trees. Colliders sit on unscaled objects with their size set, and meshes on
/// scaled child objects, so a collider's size never depends on how its mesh is stretched.
/// </summary>
public static class Parts
{
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition, string tag = Tags.Untagged)
    {
        var o = new SceneObject(name, tag);
        o.transform.SetParent(parent.transform, keepWorld: false);
        o.transform.localPosition = localPosition;
        return o;
    }

    /// <summary>A mesh of unit size stretched to <paramref name="size"/>, centred at <paramref name="center"/>.</summary>
    public static MeshRenderer Mesh(SceneObject parent, string name, MeshShape shape, Material material, Vector3 center, Vector3 size)
    {
        var o = Child(parent, name, center);
        o.transform.localScale = size;
        return o.AddComponent(new MeshRenderer(shape, material));
    }

    public static BoxCollider Box(SceneObject owner, Vector3 size, Vector3 center = default, bool trigger = false)
    {
        var c = owner.AddComponent<BoxCollider>();
        c.size = size;
        c.center = center;
        c.isTrigger = trigger;
        return c;
    }
}
