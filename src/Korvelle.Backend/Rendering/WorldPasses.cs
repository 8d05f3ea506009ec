using System.Numerics;
using Korvelle.Platform.Rendering;

namespace Korvelle.Backend.Rendering;

/// <summary>
/// The untextured 3D batches, one per shader variant, so each pixel pays only for the effects its mesh can show:
/// boxes have the skin border, other shapes do not; meshes wholly nearer than the haze start skip the haze. One more
/// batch with every effect takes see-through meshes and particles, drawn after all opaque ones.
/// </summary>
internal sealed class WorldPasses : IDisposable
{
    // Near before far: near meshes hide far ones, and the depth test then spares the far ones' pixels.
    const int NearBordered = 0, NearPlain = 1, FarBordered = 2, FarPlain = 3, Blended = 4, Count = 5;

    readonly LitShader[] _shaders = new LitShader[Count];
    readonly WorldBatch[] _batches = new WorldBatch[Count];

    public WorldPasses()
    {
        for (int i = 0; i < Count; i++)
        {
            bool bordered = i is NearBordered or FarBordered or Blended;
            bool hazed = i is FarBordered or FarPlain or Blended;
            _shaders[i] = new LitShader(textured: false, bordered, hazed);
            _batches[i] = new WorldBatch(_shaders[i].shader, opaque: i != Blended);
        }
    }

    public bool valid => Array.TrueForAll(_shaders, s => s.valid);

    /// <summary>The batch for an opaque mesh.</summary>
    public WorldBatch Opaque(bool bordered, bool hazed) =>
        _batches[hazed ? (bordered ? FarBordered : FarPlain) : (bordered ? NearBordered : NearPlain)];

    /// <summary>The batch for see-through meshes and particles; flush the opaque ones first.</summary>
    public WorldBatch blended => _batches[Blended];

    public void SetFrame(Vector3 cameraPosition, Color haze)
    {
        foreach (var shader in _shaders) shader.SetFrame(cameraPosition, haze);
    }

    public void FlushOpaque()
    {
        for (int i = 0; i < Blended; i++) _batches[i].Flush();
    }

    public void Dispose()
    {
        foreach (var batch in _batches) batch.Dispose();
        foreach (var shader in _shaders) shader.Dispose();
    }
}
