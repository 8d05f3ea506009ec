/*
 * Supplies a template that builds a holder with a text child; the behaviour on the holder lifts it
 * each frame and schedules its destruction.
 */
using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;

namespace Korvelle.Scene;

/// <summary>The floating praise word: it rises over the tower for a second and is gone.</summary>
public class FloatingText : Behaviour
{
    const float RiseSpeed = 0.8f;
    const float Lifetime = 1.2f;
    static readonly Vector3 AboveTower = new(0f, 1.2f, 0f);

    public static readonly ObjectTemplate template = new("FloatingText", () =>
    {
        var o = new SceneObject("FloatingText");
        var word = Parts.Child(o, "Word", AboveTower);
        word.AddComponent(new Text { fontSize = 0.3f, outlineColor = Palette.outline });
        o.AddComponent<FloatingText>();
        return o;
    });

    public override void Start() => Destroy(gameObject, Lifetime);

    /// <summary>
    /// Scaling by deltaTime keeps the climb independent of frame rate: 0.8 × 1.2 s is about 0.96
    /// units.
    /// </summary>
    public override void Update() => transform.position += new Vector3(0f, RiseSpeed * time.deltaTime, 0f);
}
