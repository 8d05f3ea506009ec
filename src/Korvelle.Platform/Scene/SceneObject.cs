namespace Korvelle.Platform.Scene;

/// <summary>An entity of the scene tree: a name, a tag, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    public SceneObject(string name = "Object", string tag = "Untagged")
    {
        this.name = name;
        this.tag = tag;
        transform = new Transform(this);
    }

    public string name { get; set; }
    public string tag { get; set; }
    public Transform transform { get; }
    public GameScene? scene { get; internal set; }
    public bool destroyed { get; internal set; }
    internal bool pendingDestroy;

    public IReadOnlyList<Component> components => _components;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeSelf && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Under an inactive parent nothing of this subtree changes in the hierarchy, so there is nothing to tell.
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchy;
        var before = scene != null && parentActive ? SnapshotActive(scene) : null;
        _activeSelf = value;
        if (before != null) scene!.OnActivationChanged(before);
    }

    /// <summary>Whether each object of this subtree is active in the hierarchy now, to compare after a change.</summary>
    internal List<(SceneObject obj, bool wasActive)> SnapshotActive(GameScene liveScene)
    {
        var list = liveScene.activityLists.Rent();
        var tree = liveScene.objectLists.Rent();
        AddSelfAndDescendants(tree);
        foreach (var o in tree) list.Add((o, o.activeInHierarchy));
        liveScene.objectLists.Return(tree);
        return list;
    }

    /// <summary>
    /// Adds this object and everything under it to <paramref name="into"/> in <see cref="SelfAndDescendants"/>'s order,
    /// for walks that must make no garbage.
    /// </summary>
    public void AddSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.AddSelfAndDescendants(into);
    }

    /// <summary>
    /// The next object of a depth-first walk kept in <paramref name="pending"/>, for a walk whose visits may add
    /// children: it takes the object, visits it, then queues its children with <see cref="PushChildren"/>.
    /// </summary>
    internal static SceneObject Pop(List<SceneObject> pending)
    {
        int last = pending.Count - 1;
        var o = pending[last];
        pending.RemoveAt(last);
        return o;
    }

    /// <summary>Queues the children of <paramref name="o"/> so the first child is taken next.</summary>
    internal static void PushChildren(List<SceneObject> pending, SceneObject o)
    {
        for (int i = o.transform.childCount - 1; i >= 0; i--) pending.Add(o.transform.GetChild(i).gameObject);
    }

    /// <summary>Adds this object's components to <paramref name="into"/>, so callbacks may change the object meanwhile.</summary>
    internal void CopyComponents(List<Component> into) => into.AddRange(_components);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject != null) throw new InvalidOperationException("component already belongs to an object");
        component.gameObject = this;
        _components.Add(component);
        if (scene != null && activeInHierarchy) scene.AwakeComponent(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>This object's component, else the first found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Depth-first, parents before children, in child order. An object's children are read when the walk leaves it, so
    /// children added while it is visited are walked too. One stack per walk, not one enumerator per object.
    /// </summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var pending = new Stack<SceneObject>();
        pending.Push(this);
        while (pending.Count > 0)
        {
            var o = pending.Pop();
            yield return o;
            for (int i = o.transform.childCount - 1; i >= 0; i--) pending.Push(o.transform.GetChild(i).gameObject);
        }
    }

    public override string ToString() => $"SceneObject({name})";
}
