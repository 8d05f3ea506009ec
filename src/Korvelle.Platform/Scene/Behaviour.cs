using System.Collections;
using Korvelle.Platform.Timing;

namespace Korvelle.Platform.Scene;

/// <summary>Base of the game's behaviour classes: lifecycle callbacks, physics callbacks and timed routines.</summary>
public abstract class Behaviour : Component
{
    internal bool started;

    /// <summary>When the object is created, after the whole template is built.</summary>
    public virtual void Awake() { }
    /// <summary>Before the first Update.</summary>
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnTriggerEnter(SceneObject other) { }
    public virtual void OnCollisionEnter(SceneObject other) { }
    public virtual void OnDestroy() { }

    protected internal override void OnAttach() => scene!.RegisterBehaviour(this);

    /// <summary>Starts a timed routine: it runs up to its first yield at once; it ends when this object is destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine) => host.scene.routines.Start(this, routine);

    public void StopCoroutine(Routine routine) => routine.Stop();
}
