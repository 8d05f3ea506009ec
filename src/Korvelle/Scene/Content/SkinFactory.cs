using System.Numerics;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Runner;

namespace Korvelle.Scene.Content;

/// <summary>
/// Builds a cube of one skin: a box body that rides with its parent, rotation locked, on a spring that stacks it one cube
/// above the cube it is connected to, with the stack behaviour.
/// </summary>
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
        cube.AddComponent(new SpringJoint
        {
            spring = 10f, damper = 1f, autoRestDistance = false, restDistance = Sizes.CubeEdge, breakDistance = Sizes.SpringBreak,
        });
        Parts.Box(cube, new Vector3(Sizes.CubeEdge));
        cube.AddComponent<StackController>();
        Parts.Mesh(cube, "Face", MeshShape.Box, material, Vector3.Zero, new Vector3(Sizes.CubeEdge));
        return cube;
    }
}
