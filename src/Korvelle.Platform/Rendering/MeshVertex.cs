using System.Numerics;

namespace Korvelle.Platform.Rendering;

/// <summary>
/// One corner of a triangle of a unit mesh. On box faces <see cref="uAxis"/> and <see cref="vAxis"/> name the local
/// axes (0 x, 1 y, 2 z) the face's u and v run along, so the skin border can keep a constant width on stretched boxes.
/// </summary>
public readonly record struct MeshVertex(Vector3 position, Vector3 normal, Vector2 uv, bool bordered, byte uAxis = 0, byte vAxis = 0);
