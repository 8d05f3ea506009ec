using System.Numerics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Replays;
using Korvelle.Scene.Content;

namespace Korvelle.Scene;

/// <summary>The best run's ghost: a hidden column of translucent cubes with no collider, one material for all.</summary>
public static class GhostBuilder
{
    public static void Build(GameScene scene)
    {
        // The behaviour sits on a holder that stays active, so it runs while the column it shows and hides is hidden.
        var holder = new SceneObject("Ghost");
        var root = Parts.Child(holder, "GhostTower", Vector3.Zero);
        var material = new Material("Ghost", GhostTower.Tint);
        var cubes = new SceneObject[GhostTower.MaxCubes];
        for (int i = 0; i < cubes.Length; i++)
            cubes[i] = Parts.Mesh(root, "GhostCube" + i, MeshShape.Box, material, new Vector3(0f, i * Sizes.CubeEdge, 0f), new Vector3(Sizes.CubeEdge * 0.96f)).gameObject;
        holder.AddComponent(new GhostTower { root = root, cubes = cubes });
        root.SetActive(false);
        scene.Add(holder);
    }
}
