using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Rendering;

/// <summary>The unit meshes; see <see cref="MeshLibrary"/> for their sizes.</summary>
public enum MeshShape { Box, Plane, Gem, Sphere, Cylinder, Capsule }

/// <summary>Draws one mesh shape with a material. Reading or writing <see cref="material"/> gives this renderer its own instance.</summary>
public sealed class MeshRenderer : Component
{
    Material _shared;
    bool _ownsInstance;
    MeshShape _shape;

    public MeshRenderer() : this(MeshShape.Box, new Material("Default", Color.white)) { }

    public MeshRenderer(MeshShape shape, Material material)
    {
        _shape = shape;
        _shared = material;
    }

    public MeshShape shape
    {
        get => _shape;
        set
        {
            _shape = value;
            Changed();
        }
    }

    /// <summary>The registry this renderer is in, and its place there; null while in none.</summary>
    internal RendererRegistry? registry;
    internal int slot;
    internal bool registered => registry != null;

    /// <summary>The material as shared with other renderers; writing it drops this renderer's own instance.</summary>
    public Material sharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsInstance = false;
            Changed();
        }
    }

    /// <summary>This renderer's own material: made from the shared one on first use so changes stay on this renderer.</summary>
    public Material material
    {
        get
        {
            if (!_ownsInstance)
            {
                _shared = new Material(_shared);
                _ownsInstance = true;
                Changed();
            }
            return _shared;
        }
        set
        {
            _shared = new Material(value);
            _ownsInstance = true;
            Changed();
        }
    }

    /// <summary>Tells the registry that what drawing reads of this renderer changed.</summary>
    void Changed() => registry?.Changed(slot);

    protected internal override void OnAttach() => scene?.GetSystem<RendererRegistry>().Add(this);
    protected internal override void OnDetach() => scene?.FindSystem<RendererRegistry>()?.Remove(this);
    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();
}
