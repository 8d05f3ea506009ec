using Korvelle.Names;
using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Scene;

namespace Korvelle.Runner;

/// <summary>
/// A group of lying cubes on the track; it builds its cubes when created.
/// </summary>
public class CollectibleGroupCollision : Behaviour
{
    const float CubeSpacing = 0.35f;

    public bool hasCollided;
    public int childrenCount;
    public int cubeIndex;

    public override void Awake()
    {
        for (int i = 0; i < childrenCount; i++) spawnCube(i);
    }

    /// <summary>One lying cube in the group's column, at the absolute height i × 0.35.</summary>
    public void spawnCube(int cubeIndex)
    {
        var template = resources.LoadTemplate(ResourcePaths.CubeSkins + GameManager.instance.cubePrefab);
        if (template == null) return;
        var at = transform.position;
        var cube = Instantiate(template, new Vector3(at.X, cubeIndex * CubeSpacing, at.Z), transform.rotation);
        cube.name += cubeIndex;
        cube.tag = Tags.Untagged;
        cube.transform.SetParent(transform, keepWorld: true);
    }
}
