namespace Korvelle.Platform.Scene;

/// <summary>A per-scene service (physics world, for example) created on first use and torn down with the scene.</summary>
public abstract class SceneSystem
{
    public GameScene scene { get; internal set; } = null!;

    /// <summary>Runs once per frame after input and before behaviours, with the frame's game time.</summary>
    public virtual void BeforeBehaviours(float deltaTime) { }

    /// <summary>Runs once per frame after deferred destructions.</summary>
    public virtual void EndOfFrame() { }

    public virtual void Dispose() { }
}
