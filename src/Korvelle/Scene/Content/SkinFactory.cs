using Korvelle.Platform.Physics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Runner;

namespace Korvelle.Scene.Content;

/// <summary>Builds a cube of one skin: a unit box body on a spring, with the stack behaviour.</summary>
public static class SkinFactory
{
    public const float GlowEmission = 0.6f;

    public static Material MaterialOf(SkinData skin)
    {
        var material = new Material(skin.name, Color.FromHex(skin.color)) { picturePath = skin.picturePath };
        material.SetColor("_SecondColor", Color.FromHex(skin.second));
        if (skin.pattern == "glow") material.emission = GlowEmission;
        return material;
    }

    public static SceneObject Build(SkinData skin, Material material)
    {
        var cube = new SceneObject(skin.name);
        cube.AddComponent(new RigidBody { mass = 1f, linearDamping = 0f, freezeRotation = true, followParent = true });
        cube.AddComponent(new SpringJoint { spring = 10f, damper = 1f });
        Parts.Box(cube, System.Numerics.Vector3.One);
        cube.AddComponent<StackController>();
        cube.AddComponent(new MeshRenderer(MeshShape.Box, material));
        return cube;
    }
}
