using Korvelle.Names;
using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Runner;
using Korvelle.Scene.Content;

namespace Korvelle.Scene;

/// <summary>
/// The collectible tower and its character (child 0). The character is the stack's rider: it carries the fall-speed
/// limiter and the piece streaming, since the tower root has no body and its other children come and go.
/// </summary>
public static class TowerBuilder
{
    public static void Build(GameScene scene, Outfit outfit)
    {
        var tower = new SceneObject("CollectibleTower");
        tower.transform.localPosition = GameManager.TowerStart;
        tower.AddComponent<PlayerController>();

        // Stands on the first cube once the run's first cube has raised it by 0.2.
        var character = Parts.Child(tower, ObjectNames.Player, new Vector3(0f, 0.8f, 0f), Tags.Player);
        character.AddComponent(new RigidBody { mass = 1f, linearDamping = 0f, freezeRotation = true, followParent = true });
        Parts.Box(character, new Vector3(0.5f, 1f, 0.5f));
        character.AddComponent<Animator>();
        character.AddComponent<StackController>();
        character.AddComponent<CollectibleInitiator>();

        var burst = Parts.Child(character, "CollectBurst", new Vector3(0f, -0.5f, 0f));
        burst.AddComponent(new ParticleEffect
        {
            style = ParticleStyle.Burst, count = 16, lifetime = 0.5f, speed = 2.5f, size = 0.12f,
            colors = [Palette.gold, Color.white],
        });

        Body(character, outfit);
        scene.Add(tower);
    }

    static void Body(SceneObject character, Outfit outfit)
    {
        var skin = new Material("Skin", Palette.skin);
        var hair = new Material("Hair", Palette.hair);
        for (int side = -1; side <= 1; side += 2)
        {
            Parts.Mesh(character, "Leg", MeshShape.Box, skin, new Vector3(side * 0.08f, -0.34f, 0f), new Vector3(0.14f, 0.32f, 0.16f));
            Parts.Mesh(character, "Arm", MeshShape.Box, skin, new Vector3(side * 0.25f, 0.08f, 0f), new Vector3(0.1f, 0.3f, 0.12f));
        }
        Parts.Mesh(character, "Shorts", MeshShape.Box, outfit.shorts, new Vector3(0f, -0.12f, 0f), new Vector3(0.34f, 0.16f, 0.2f));
        Parts.Mesh(character, "Shirt", MeshShape.Box, outfit.tshirt, new Vector3(0f, 0.1f, 0f), new Vector3(0.38f, 0.3f, 0.22f));
        Parts.Mesh(character, "Head", MeshShape.Box, skin, new Vector3(0f, 0.36f, 0f), new Vector3(0.26f, 0.24f, 0.24f));
        Parts.Mesh(character, "Hair", MeshShape.Box, hair, new Vector3(0f, 0.5f, -0.01f), new Vector3(0.28f, 0.07f, 0.27f));
        Parts.Mesh(character, "Glasses", MeshShape.Box, outfit.glasses, new Vector3(0f, 0.38f, 0.125f), new Vector3(0.24f, 0.05f, 0.02f));
    }
}
