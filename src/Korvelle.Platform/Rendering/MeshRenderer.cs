using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Rendering;

/// <summary>The unit meshes; see <see cref="MeshLibrary"/> for their sizes.</summary>
public enum MeshShape { Box, Plane, Gem, Sphere, Cylinder, Capsule }

/// <summary>Draws one mesh shape with a material. Reading or writing <see cref="material"/> gives this renderer its own instance.</summary>
public sealed class MeshRenderer : Component
{
    Material _shared;
    bool _ownsInstance;

    public MeshRenderer() : this(MeshShape.Box, new Material("Default", Color.white)) { }

    public MeshRenderer(MeshShape shape, Material material)
    {
        this.shape = shape;
        _shared = material;
    }

    public MeshShape shape;
    /// <summary>In its scene's <see cref="RendererRegistry"/>.</summary>
    internal bool registered;

    /// <summary>The material as shared with other renderers; writing it drops this renderer's own instance.</summary>
    public Material sharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsInstance = false;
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
            }
            return _shared;
        }
        set
        {
            _shared = new Material(value);
            _ownsInstance = true;
        }
    }

    protected internal override void OnAttach() => scene?.GetSystem<RendererRegistry>().Add(this);
    protected internal override void OnDetach() => scene?.FindSystem<RendererRegistry>()?.Remove(this);
}
