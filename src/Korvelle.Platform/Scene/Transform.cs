using System.Numerics;

namespace Korvelle.Platform.Scene;

/// <summary>Placement in the scene tree: local position, rotation and scale relative to the parent, and ordered children.</summary>
public sealed class Transform
{
    /// <summary>Read when there are no children: most objects of a template are leaves, and need no list of their own.</summary>
    static readonly List<Transform> NoChildren = new();
    List<Transform>? _children;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => gameObject = owner;

    public SceneObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => _children?.Count ?? 0;
    public Transform GetChild(int index) => (_children ?? NoChildren)[index];

    /// <summary>Bumped on every change of this transform's own placement or parent, so systems can notice moves cheaply.</summary>
    public int version { get; private set; }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Moved(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Moved(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Moved(); } }

    /// <summary>In its scene's <see cref="GameScene.moved"/> list since that was last read.</summary>
    internal bool moveNoted;

    void Moved()
    {
        version++;
        NoteMove();
    }

    /// <summary>
    /// Lists this transform among the scene's moved ones once, when something watches them: a drawer then re-reads only
    /// what is under a moved transform instead of every renderer's whole chain every frame.
    /// </summary>
    void NoteMove()
    {
        if (moveNoted || gameObject.scene?.moved is not { } moved) return;
        moveNoted = true;
        moved.Add(this);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            RefreshWorld();
            return _world;
        }
    }

    // The world matrix as last worked out, and what it was worked out from: this transform's version, its parent and
    // the parent's world revision. Drawing reads every renderer's matrix each frame and most stand still: composing
    // the chain again at every read was work thrown away.
    Matrix4x4 _world;
    int _worldOfVersion;
    Transform? _worldParent;
    int _worldParentRevision;
    /// <summary>Bumped whenever <see cref="_world"/> is worked out again; 0 while it never was.</summary>
    int _worldRevision;

    void RefreshWorld()
    {
        int parentRevision = 0;
        if (parent != null)
        {
            parent.RefreshWorld();
            parentRevision = parent._worldRevision;
        }
        if (_worldRevision != 0 && _worldOfVersion == version && _worldParent == parent && _worldParentRevision == parentRevision) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _world = parent == null ? local : local * parent._world;
        _worldOfVersion = version;
        _worldParent = parent;
        _worldParentRevision = parentRevision;
        // Never 0 again, so a wrapped count cannot pass for "never worked out".
        _worldRevision = _worldRevision == int.MaxValue ? 1 : _worldRevision + 1;
    }

    public Vector3 position
    {
        get => parent == null ? _localPosition : Vector3.Transform(_localPosition, parent.localToWorldMatrix);
        set
        {
            if (parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get => parent == null ? _localRotation : parent.rotation * _localRotation;
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>The product of the scales up the chain (rotation-free approximation, as a runner needs).</summary>
    public Vector3 lossyScale => parent == null ? _localScale : _localScale * parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>Moves this transform under <paramref name="newParent"/> (or to the scene root when null).</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{gameObject.name}' under its own descendant");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var scene = gameObject.scene;
        // Only a change of the object's own activity in the hierarchy changes its subtree's; otherwise there is nothing to tell.
        bool activityChanges = gameObject.activeInHierarchy != (gameObject.activeSelf && (newParent == null || newParent.gameObject.activeInHierarchy));
        var snapshot = scene != null && activityChanges ? gameObject.SnapshotActive(scene) : null;

        if (parent != null) parent._children!.Remove(this);
        else scene?.RemoveRoot(gameObject);

        parent = newParent;
        if (newParent != null) (newParent._children ??= new List<Transform>()).Add(this);
        else scene?.AddRoot(gameObject);

        if (keepWorld)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            _localScale = worldScale / parentScale;
            rotation = worldRot;
            position = worldPos;
        }
        Moved();

        var newScene = newParent?.gameObject.scene;
        if (scene == null && newScene != null) newScene.Attach(gameObject);
        else if (scene != null && newScene == null && newParent != null)
            throw new InvalidOperationException($"cannot move live object '{gameObject.name}' under a detached object");
        else if (snapshot != null) scene!.OnActivationChanged(snapshot);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { gameObject.scene?.SetRootIndex(gameObject, index); return; }
        var list = parent._children!;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children ?? NoChildren)
            if (c.gameObject.name == name) return c;
        return null;
    }

    internal void DetachFromParentForDestroy()
    {
        parent?._children!.Remove(this);
        parent = null;
        // What an OnDestroy hung under this object stays in the scene, and its world changed.
        NoteMove();
    }
}
