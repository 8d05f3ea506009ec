using System.Numerics;
using Korvelle.Audio;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Runner;

/// <summary>
/// A group of lying cubes on the track. It builds its column of cubes when created, and hands them to the tower, one new
/// bottom cube each, the first time a stacked cube runs into its volume.
/// </summary>
public class CollectibleGroupCollision : Behaviour
{
    public const float CubeSpacing = 0.35f;
    /// <summary>A tower of more children than this (the character and 19 cubes) takes no group.</summary>
    const int MaxTowerChildren = 20;
    /// <summary>How hard a refused group's cubes are shoved aside, in units per second.</summary>
    const float ShoveSpeed = 3f;
    const float ShoveLift = 1f;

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
        var template = resources.LoadTemplate(JoinedNames.Of(ResourcePaths.CubeSkins, GameManager.instance.cubePrefab));
        if (template == null) return;
        var at = transform.position;
        var cube = Instantiate(template, new Vector3(at.X, cubeIndex * CubeSpacing, at.Z), transform.rotation);
        cube.name = JoinedNames.Of(cube.name, cubeIndex);
        cube.tag = Tags.Untagged;
        cube.transform.SetParent(transform, keepWorld: true);
    }

    public override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag(Tags.Collected) || hasCollided) return;
        hasCollided = true;
        AudioManager.instance.PlaySound(SoundNames.CubeCollect);
        var runner = PlayerController.instance;
        // Made once, before the loop: a group met by a tower of 20 children is taken whole.
        if (runner.collectibleTower.transform.childCount <= MaxTowerChildren && childrenCount > 0)
        {
            for (int i = 0; i < childrenCount; i++)
            {
                GameManager.instance.spawnCube(cubeIndex);
                cubeIndex += 1;
                if (i == childrenCount - 1) Destroy(gameObject);
            }
        }
        else StandAside(runner.collectibleTower.transform);
        runner.player.transform.GetChild(0).gameObject.GetComponent<ParticleEffect>()?.Play();
    }

    /// <summary>
    /// A group the tower cannot take must never hold the stack back: its lying cubes would stop the bottom cubes while the
    /// tower ran on. The stack passes through them, and they are shoved off the track to the side away from the tower.
    /// </summary>
    void StandAside(Transform tower)
    {
        var physics = scene!.GetSystem<PhysicsWorld>();
        float side = transform.position.X >= tower.position.X ? 1f : -1f;
        for (int i = 0; i < transform.childCount; i++)
        {
            var lying = transform.GetChild(i).gameObject;
            if (lying.GetComponent<BoxCollider>() is not { } box) continue;
            for (int k = 0; k < tower.childCount; k++)
                if (tower.GetChild(k).gameObject.GetComponent<BoxCollider>() is { } stacked) physics.IgnoreCollision(box, stacked);
            if (lying.GetComponent<RigidBody>() is { } body)
                body.velocity = new Vector3(side * ShoveSpeed, ShoveLift, PlayerController.ForwardSpeed);
        }
    }
}
