using System.Numerics;

namespace Korvelle.Platform.Timing;

/// <summary>
/// What a fold of the game's state feeds its values into. A fold written once over a struct of this kind serves both
/// the stable hash and the quick one, with the calls resolved at compile time.
/// </summary>
public interface IStateHash
{
    void Add(ulong v);
    void Add(int v);
    void Add(bool v);
    void Add(float v);
    void Add(Vector3 v);
    void Add(Quaternion q);
}
