using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;
using Korvelle.Runner;
using Korvelle.Scene.Content;

namespace Korvelle.Autoplay;

/// <summary>
/// Picks where the tower should be sideways: over the cube groups and gems just ahead, and clear of the walls and
/// hazards it cannot afford (one that would take the last cube, or meet the character). It reads the placed pieces and
/// changes nothing; each piece is looked over once, when it first appears.
/// </summary>
public sealed class RoutePlanner
{
    const float Lookahead = 7f;
    const float Behind = 0.4f;
    const float Step = 0.05f;
    const float Margin = 0.05f;
    const float GroupReach = 0.3f;
    const float Fatal = -1000f;
    /// <summary>A tower takes a group only while it holds fewer cubes than this (20 children with the character).</summary>
    const int MaxTakingCubes = 20;

    enum Kind { Group, Gem, Wall, Hazard }

    readonly record struct Feature(Kind kind, SceneObject obj, float x, float halfWidth, float nearZ, float farZ, int cubes);

    readonly Dictionary<SceneObject, List<Feature>> _pieces = new();
    readonly List<SceneObject> _gone = new();
    // The lists of pieces gone, for the next pieces, and the objects of the piece surveyed: a survey makes no garbage.
    readonly Stack<List<Feature>> _spareLists = new();
    readonly List<SceneObject> _walk = new();

    /// <summary>The best x for a tower at (<paramref name="x"/>, <paramref name="z"/>) holding <paramref name="cubes"/> cubes.</summary>
    public float Choose(float x, float z, int cubes, float minX, float maxX)
    {
        Refresh();
        float best = x, bestValue = float.NegativeInfinity;
        for (float cx = minX; cx <= maxX + 1e-4f; cx += Step)
        {
            float value = Value(cx, z, cubes) - 0.5f * MathF.Abs(cx - x);
            if (value > bestValue)
            {
                bestValue = value;
                best = cx;
            }
        }
        return best;
    }

    float Value(float cx, float z, int cubes)
    {
        float value = 0f;
        foreach (var features in _pieces.Values)
            foreach (var f in features)
            {
                if (f.farZ < z - Behind || f.nearZ > z + Lookahead || f.obj.destroyed) continue;
                float weight = 1f / (1f + MathF.Max(0f, f.nearZ - z) / 3f);
                float apart = MathF.Abs(cx - f.x);
                switch (f.kind)
                {
                    case Kind.Group:
                        var group = f.obj.GetComponent<CollectibleGroupCollision>();
                        // A group the tower is too tall to take stands aside: it is worth nothing, and costs nothing.
                        if (group is not { hasCollided: false } || cubes >= MaxTakingCubes) break;
                        if (apart < GroupReach) value += weight * 4f * f.cubes * (1f - apart / GroupReach);
                        break;
                    case Kind.Gem:
                        if (apart < f.halfWidth + Sizes.CubeEdge / 2f) value += weight;
                        break;
                    case Kind.Wall:
                        if (apart < f.halfWidth + Sizes.CubeEdge / 2f + Margin) value += cubes > f.cubes ? -3f * f.cubes * weight : Fatal;
                        break;
                    case Kind.Hazard:
                        if (apart < f.halfWidth + Sizes.CubeEdge / 2f + Margin) value += cubes >= 2 ? -3f * weight : Fatal;
                        break;
                }
            }
        return value;
    }

    void Refresh()
    {
        var pieces = GameManager.instance.track.transform;
        _gone.Clear();
        foreach (var known in _pieces.Keys)
            if (known.destroyed) _gone.Add(known);
        foreach (var gone in _gone)
        {
            _pieces.Remove(gone, out var features);
            features!.Clear();
            _spareLists.Push(features);
        }
        for (int i = 0; i < pieces.childCount; i++)
        {
            var piece = pieces.GetChild(i).gameObject;
            if (!_pieces.ContainsKey(piece)) _pieces.Add(piece, Survey(piece));
        }
    }

    List<Feature> Survey(SceneObject piece)
    {
        var features = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Feature>();
        _walk.Clear();
        piece.AddSelfAndDescendants(_walk);
        foreach (var o in _walk)
        {
            var box = o.GetComponent<BoxCollider>();
            if (box == null) continue;
            var p = o.transform.position;
            float half = box.size.X / 2f, depth = box.size.Z / 2f;
            if (o.GetComponent<CollectibleGroupCollision>() is { } group)
                features.Add(new Feature(Kind.Group, o, p.X, half, p.Z - depth, p.Z + depth, group.childrenCount));
            else if (o.CompareTag(Tags.Gem))
                features.Add(new Feature(Kind.Gem, o, p.X, half, p.Z - depth, p.Z + depth, 0));
            else if (o.CompareTag(Tags.BadStop))
                features.Add(new Feature(Kind.Wall, o, p.X, half, p.Z - depth, p.Z + depth, Cubes(box.size.Y)));
            else if (o.CompareTag(Tags.Bad))
                features.Add(new Feature(Kind.Hazard, o, p.X, half, p.Z - depth, p.Z + depth, 1));
        }
        return features;
    }

    /// <summary>How many cubes a wall of this height strips.</summary>
    static int Cubes(float height) => (int)MathF.Ceiling(height / Sizes.CubeEdge - 1e-3f);
}
