using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Runner;
using Korvelle.Scene.Content;

namespace Korvelle.Scene;

/// <summary>
/// The game camera, following the character from behind and above; child 0 holds the celebration confetti. Its height
/// stays within the follow's limits (2.0 to 3.6 before the finish) while the character rides up to about 8.8 units high
/// (19 cubes and the largest group), so it looks up a little, with a wide enough view, that the character's head on the
/// tallest stack stays below the HUD's top row and the progress bar under it, while a single cube still shows the track
/// ahead well below the middle of the screen. The follow trails the tower by its speed times the smoothing time (about
/// 2.6 units), which these values count on.
/// </summary>
public static class CameraBuilder
{
    public static readonly Vector3 Offset = new(0f, 2.2f, -7f);
    /// <summary>Negative: the camera looks up.</summary>
    public const float PitchDegrees = -5f;
    public const float FieldOfView = 64f;
    /// <summary>
    /// Every cube that lands on a multiplier step plays the confetti again, so several plays are alive at once at the
    /// finish; room for eight is what the buffer grew to over autoplayed levels, made here instead of during a finish.
    /// </summary>
    const int ConfettiPlaysAlive = 8;

    public static void Build(GameScene scene, GameManager game, PlayerController runner)
    {
        var character = runner.transform.GetChild(0);
        var cam = new SceneObject("GameCamera");
        var start = character.position;
        cam.transform.localPosition = new Vector3(Offset.X, Math.Clamp(start.Y + Offset.Y, CameraController.MinHeight, CameraController.RunHeightLimit), start.Z + Offset.Z);
        cam.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, PitchDegrees * MathF.PI / 180f);
        runner.mainCamera = cam.AddComponent(new Camera { fieldOfView = FieldOfView, nearClip = 0.1f, farClip = 400f });
        cam.AddComponent(new CameraController { target = character, offset = Offset });

        var celebrations = Parts.Child(cam, "Celebrations", new Vector3(0f, 0f, 6f));
        for (int k = -1; k <= 1; k++)
        {
            var confetti = Parts.Child(celebrations, "Confetti", new Vector3(k * 1.6f, 2.5f, 0f));
            var effect = confetti.AddComponent(new ParticleEffect
            {
                style = ParticleStyle.Confetti, count = 60, lifetime = 2.5f, speed = 3f, size = 0.1f,
                colors = Palette.multipliers,
            });
            effect.MakeRoom(ConfettiPlaysAlive);
        }
        game.LevelCompleteConfetti = celebrations.transform;
        scene.Add(cam);
    }
}
