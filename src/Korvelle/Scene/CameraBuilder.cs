using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;

namespace Korvelle.Scene;

/// <summary>
/// The game camera behind and above the tower's start, a little to the side, looking down about 20° as on the home
/// screen; child 0 holds the celebration effects.
/// </summary>
public static class CameraBuilder
{
    static readonly Vector3 FromTower = new(1f, 7f, -13f);
    const float PitchDegrees = 20f;

    public static void Build(GameScene scene, GameManager game)
    {
        var cam = new SceneObject("GameCamera");
        cam.transform.localPosition = GameManager.TowerStart + FromTower;
        cam.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, PitchDegrees * MathF.PI / 180f);
        cam.AddComponent(new Camera { fieldOfView = 60f, nearClip = 0.1f, farClip = 400f });

        var celebrations = Parts.Child(cam, "Celebrations", new Vector3(0f, 0f, 6f));
        for (int k = -1; k <= 1; k++)
        {
            var confetti = Parts.Child(celebrations, "Confetti", new Vector3(k * 2.5f, 3f, 0f));
            confetti.AddComponent(new ParticleEffect
            {
                style = ParticleStyle.Confetti, count = 60, lifetime = 2.5f, speed = 4f, size = 0.12f,
                colors = Palette.multipliers,
            });
        }
        game.LevelCompleteConfetti = celebrations.transform;
        scene.Add(cam);
    }
}
