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
/// The collectible tower and its character (child 0), a figure of boxes in the outfit's three materials. The character
/// is the stack's rider: it carries the fall-speed limiter and the piece streaming, since the tower root has no body and
/// its other children come and go. Its body rides on the column by contact, with no spring of its own.
/// </summary>
public static class TowerBuilder
{
    /// <summary>The character's height over the tower root before a run: the first cube raises it onto that cube.</summary>
    public const float CharacterStartY = Sizes.CubeEdge / 2f + Sizes.CharacterHeight / 2f - 0.2f;

    public static PlayerController Build(GameScene scene, Outfit outfit)
    {
        var tower = new SceneObject("CollectibleTower");
        tower.transform.localPosition = GameManager.TowerStart;
        var runner = tower.AddComponent<PlayerController>();

        var character = Parts.Child(tower, ObjectNames.Player, new Vector3(0f, CharacterStartY, 0f), Tags.Player);
        var burst = Parts.Child(character, "CollectBurst", new Vector3(0f, -Sizes.CharacterHeight / 2f, 0f));
        burst.AddComponent(new ParticleEffect
        {
            style = ParticleStyle.Burst, count = 16, lifetime = 0.5f, speed = 1.6f, size = 0.07f,
            colors = [Palette.gold, Color.white],
        });
        character.AddComponent(new RigidBody { mass = 1f, linearDamping = 0f, freezeRotation = true, followParent = true });
        Parts.Box(character, new Vector3(Sizes.CharacterWidth, Sizes.CharacterHeight, Sizes.CharacterDepth));
        character.AddComponent<StackController>();
        character.AddComponent<CollectibleInitiator>();

        var figure = Parts.Child(character, "Figure", Vector3.Zero);
        Body(figure, outfit);
        character.AddComponent<Animator>();
        character.AddComponent(new CharacterMotion { figure = figure.transform });
        scene.Add(tower);
        return runner;
    }

    /// <summary>Limbs hang from shoulder and hip pivots, so the motion can swing them.</summary>
    static void Body(SceneObject figure, Outfit outfit)
    {
        var skin = new Material("Skin", Palette.skin);
        var hair = new Material("Hair", Palette.hair);
        const float s = Sizes.CharacterHeight;
        for (int side = -1; side <= 1; side += 2)
        {
            var hip = Parts.Child(figure, side < 0 ? ObjectNames.LeftHip : ObjectNames.RightHip, new Vector3(side * 0.05f * s, -0.17f * s, 0f));
            Parts.Mesh(hip, "Leg", MeshShape.Box, skin, new Vector3(0f, -0.17f * s, 0f), new Vector3(0.14f * s, 0.34f * s, 0.16f * s));
            var shoulder = Parts.Child(figure, side < 0 ? ObjectNames.LeftShoulder : ObjectNames.RightShoulder, new Vector3(side * 0.25f * s, 0.22f * s, 0f));
            Parts.Mesh(shoulder, "Arm", MeshShape.Box, skin, new Vector3(0f, -0.14f * s, 0f), new Vector3(0.1f * s, 0.3f * s, 0.12f * s));
        }
        Parts.Mesh(figure, "Shorts", MeshShape.Box, outfit.shorts, new Vector3(0f, -0.12f * s, 0f), new Vector3(0.34f * s, 0.16f * s, 0.2f * s));
        Parts.Mesh(figure, "Shirt", MeshShape.Box, outfit.tshirt, new Vector3(0f, 0.1f * s, 0f), new Vector3(0.38f * s, 0.3f * s, 0.22f * s));
        Parts.Mesh(figure, "Head", MeshShape.Box, skin, new Vector3(0f, 0.36f * s, 0f), new Vector3(0.26f * s, 0.24f * s, 0.24f * s));
        Parts.Mesh(figure, "Hair", MeshShape.Box, hair, new Vector3(0f, 0.5f * s, -0.01f * s), new Vector3(0.28f * s, 0.07f * s, 0.27f * s));
        Parts.Mesh(figure, "Glasses", MeshShape.Box, outfit.glasses, new Vector3(0f, 0.38f * s, 0.125f * s), new Vector3(0.24f * s, 0.05f * s, 0.02f * s));
    }
}
