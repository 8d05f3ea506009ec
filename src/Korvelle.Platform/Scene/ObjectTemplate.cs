namespace Korvelle.Platform.Scene;

/// <summary>
/// A stored scene object: a builder that makes a fresh, detached object tree on every instantiation.
/// The tree's root carries the template's own placement.
/// </summary>
public sealed class ObjectTemplate
{
    readonly Func<SceneObject> _build;

    public ObjectTemplate(string name, Func<SceneObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    public SceneObject Build()
    {
        var obj = _build();
        if (obj.scene != null) throw new InvalidOperationException($"template '{name}' returned an object that is already in a scene");
        return obj;
    }
}
