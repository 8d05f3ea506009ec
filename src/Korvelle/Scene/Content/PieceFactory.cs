using Korvelle.Game;
using Korvelle.Names;
using System.Numerics;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Runner;

namespace Korvelle.Scene.Content;

/// <summary>
/// Builds a path piece from its data: one piece length of track centred on the piece, its "Path" volume, its
/// cube groups, walls, hazards, gems or finish area, and a few floating scenery cubes beside it.
/// The track's top is half a cube below 0, so a cube centred at y = 0 stands on it. Heights of walls and steps are
/// counted in cubes and kept a little short of them, so the cube above the ones they strip passes clear.
/// </summary>
public sealed class PieceFactory(PieceMaterials materials, Log log)
{
    const float Length = Track.PieceLength;
    public const float Width = Sizes.TrackWidth;
    public const float TopY = Sizes.TrackTop;
    /// <summary>How much lower than its cubes a wall stands, as a share of a cube.</summary>
    public const float WallShortfall = 0.2f;
    /// <summary>A wall's depth along the track: thin, so the column dropping past it lands beyond it, not on it.</summary>
    public const float WallDepth = 0.5f * Sizes.CubeEdge;
    /// <summary>A hazard is lower than a cube, so it only ever meets the lowest one, and thin for the same reason as a wall.</summary>
    public const float HazardHeight = 0.6f * Sizes.CubeEdge;
    public const float HazardDepth = 0.2f;
    /// <summary>Rise of one multiplier step: below a cube, so each step meets only the lowest cube.</summary>
    public const float StepRise = 0.8f * Sizes.CubeEdge;
    const float RiserDepth = 0.05f;
    /// <summary>
    /// Taller than the top step with what the tallest stack still holds there (24 cubes less the ten the steps take) and
    /// the character on it, so nothing ends the level standing on the gate.
    /// </summary>
    const float GateHeight = 9f;
    const float SlabDepth = 0.4f;
    const int Panels = 6;
    const float PathVolumeZ = -10f;
    const float PathVolumeHeight = 40f;

    public SceneObject Build(PieceData data)
    {
        var piece = new SceneObject(JoinedNames.Of(ObjectNames.PiecePrefix, data.number));
        Floor(piece);
        var path = Parts.Child(piece, "PathVolume", new Vector3(0f, TopY + PathVolumeHeight / 2f, PathVolumeZ), Tags.Path);
        Parts.Box(path, new Vector3(Width, PathVolumeHeight, 0.5f), trigger: true);
        foreach (var item in data.items) Item(piece, item, data.number);
        Scenery(piece, data.number);
        return piece;
    }

    /// <summary>A bare stretch of track with no path volume and no content: the runway the level starts from.</summary>
    public SceneObject Runway()
    {
        var runway = new SceneObject(ObjectNames.StartRunway);
        Floor(runway);
        return runway;
    }

    void Item(SceneObject piece, PieceItem item, int number)
    {
        switch (item.kind)
        {
            case "group": Group(piece, item); break;
            case "wall": Wall(piece, item); break;
            case "hazard": Hazard(piece, item); break;
            case "gems": Gems(piece, item); break;
            case "finishLine": FinishLine(piece, item); break;
            case "staircase": Staircase(piece, item); break;
            case "gate": Gate(piece, item); break;
            default: log.Error($"piece {number}: unknown item kind '{item.kind}'; skipped"); break;
        }
    }

    void Floor(SceneObject piece)
    {
        var floor = Parts.Child(piece, ObjectNames.Floor, new Vector3(0f, TopY - SlabDepth / 2f, 0f));
        Parts.Box(floor, new Vector3(Width, SlabDepth, Length));
        float panelLength = Length / Panels;
        for (int k = 0; k < Panels; k++)
        {
            float z = -Length / 2f + panelLength * (k + 0.5f);
            Parts.Mesh(floor, "Panel", MeshShape.Box, k % 2 == 0 ? materials.top : materials.panel,
                new Vector3(0f, 0f, z), new Vector3(Width - 0.4f, SlabDepth, panelLength));
            for (int side = -1; side <= 1; side += 2)
                Parts.Mesh(floor, "Edge", MeshShape.Box, (k + (side > 0 ? 1 : 0)) % 2 == 0 ? materials.edgeA : materials.edgeB,
                    new Vector3(side * (Width / 2f - 0.1f), 0.005f, z), new Vector3(0.2f, SlabDepth + 0.01f, panelLength));
        }
        for (int side = -1; side <= 1; side += 2)
            Parts.Mesh(floor, "LaneLine", MeshShape.Box, materials.laneLine,
                new Vector3(side * 0.275f, 0.004f, 0f), new Vector3(0.03f, SlabDepth + 0.01f, Length));
        Parts.Mesh(floor, "Underside", MeshShape.Box, materials.side, new Vector3(0f, -0.45f, 0f), new Vector3(Width - 0.1f, 0.5f, Length));
    }

    void Group(SceneObject piece, PieceItem item)
    {
        var group = Parts.Child(piece, ObjectNames.CubeGroup, new Vector3(item.x, 0f, item.z));
        group.AddComponent(new CollectibleGroupCollision { childrenCount = item.count });
        // A little wider and deeper than the column, so a stacked cube enters it just before it would touch the cubes.
        float height = Math.Max(1, item.count) * Sizes.CubeEdge;
        Parts.Box(group, new Vector3(Sizes.CubeEdge + 0.2f, height, Sizes.CubeEdge + 0.3f), new Vector3(0f, TopY + height / 2f, 0f), trigger: true);
    }

    public static float WallHeight(int cubes) => (cubes - WallShortfall) * Sizes.CubeEdge;

    /// <summary>A wall as many cubes high as it strips, tagged to stop the cubes it meets.</summary>
    void Wall(SceneObject piece, PieceItem item)
    {
        float height = WallHeight(item.height);
        var wall = Parts.Child(piece, "Wall", new Vector3(item.x, 0f, item.z), Tags.BadStop);
        Parts.Box(wall, new Vector3(item.width, height, WallDepth), new Vector3(0f, TopY + height / 2f, 0f));
        int columns = Math.Max(1, (int)MathF.Round(item.width / Sizes.CubeEdge));
        float cell = item.width / columns, row = height / item.height;
        for (int r = 0; r < item.height; r++)
            for (int col = 0; col < columns; col++)
                Parts.Mesh(wall, "Cell", MeshShape.Box, materials.wall,
                    new Vector3(-item.width / 2f + cell * (col + 0.5f), TopY + row * (r + 0.5f), 0f), new Vector3(cell * 0.94f, row * 0.94f, WallDepth));
    }

    /// <summary>A strip of spikes, tagged to destroy the cubes it meets.</summary>
    void Hazard(SceneObject piece, PieceItem item)
    {
        var hazard = Parts.Child(piece, "Hazard", new Vector3(item.x, 0f, item.z), Tags.Bad);
        Parts.Box(hazard, new Vector3(item.width, HazardHeight, HazardDepth), new Vector3(0f, TopY + HazardHeight / 2f, 0f));
        Parts.Mesh(hazard, "Plate", MeshShape.Box, materials.hazardPlate, new Vector3(0f, TopY + 0.02f, 0f), new Vector3(item.width, 0.04f, HazardDepth + 0.1f));
        int spikes = Math.Max(1, (int)MathF.Round(item.width / 0.15f));
        float pitch = item.width / spikes;
        for (int s = 0; s < spikes; s++)
            Parts.Mesh(hazard, "Spike", MeshShape.Gem, materials.hazard,
                new Vector3(-item.width / 2f + pitch * (s + 0.5f), TopY + HazardHeight / 2f, 0f), new Vector3(pitch * 0.85f, HazardHeight, HazardDepth));
    }

    /// <summary>A row of gems along the track, optionally drifting sideways and arching upward.</summary>
    void Gems(SceneObject piece, PieceItem item)
    {
        float toX = item.toX ?? item.x;
        for (int i = 0; i < item.count; i++)
        {
            float t = item.count == 1 ? 0.5f : i / (float)(item.count - 1);
            float x = item.x + (toX - item.x) * t;
            float y = item.arc * MathF.Sin(MathF.PI * t);
            var gem = Parts.Child(piece, "Gem", new Vector3(x, y, item.z + item.step * i), Tags.Gem);
            Parts.Box(gem, new Vector3(0.3f, 0.36f, 0.3f), trigger: true);
            Parts.Mesh(gem, "Shape", MeshShape.Gem, materials.gem, Vector3.Zero, new Vector3(0.2f, 0.3f, 0.2f));
        }
    }

    /// <summary>The finish line: a checkered strip flush with the track top, across the whole width.</summary>
    void FinishLine(SceneObject piece, PieceItem item)
    {
        var line = Parts.Child(piece, ObjectNames.Finish, new Vector3(0f, TopY - SlabDepth / 2f, item.z));
        Parts.Box(line, new Vector3(Width, SlabDepth, 1.5f));
        Parts.Mesh(line, "Checker", MeshShape.Box, materials.finishLine, new Vector3(0f, 0.003f, 0f), new Vector3(Width, SlabDepth, 1.5f));
    }

    /// <summary>
    /// Multiplier steps X1, X2, …, each one rise higher than the last. A step is a plain block the column rides on, with
    /// the tagged, labelled riser on its front face: only the lowest cube meets a riser, so each step takes one cube.
    /// </summary>
    void Staircase(SceneObject piece, PieceItem item)
    {
        for (int k = 1; k <= item.steps; k++)
        {
            float z = item.z + item.depth * (k - 0.5f);
            float top = k * StepRise;
            var tread = Parts.Child(piece, JoinedNames.Of("Step", k), new Vector3(0f, 0f, z));
            Parts.Box(tread, new Vector3(Width, top, item.depth), new Vector3(0f, TopY + top / 2f, 0f));
            var renderer = Parts.Mesh(tread, "Block", MeshShape.Box, materials.multiplier,
                new Vector3(0f, TopY + top / 2f, 0f), new Vector3(Width, top, item.depth));

            // A hair below the step's top, so a cube landing on the step never touches it.
            float riserTop = top - 0.02f;
            var riser = Parts.Child(piece, JoinedNames.Of("Multiplier", k), new Vector3(0f, 0f, z - item.depth / 2f - RiserDepth / 2f), Tags.Multiplier);
            Parts.Box(riser, new Vector3(Width, riserTop, RiserDepth), new Vector3(0f, TopY + riserTop / 2f, 0f));
            var label = Parts.Child(riser, "Label", new Vector3(0f, TopY + top - StepRise / 2f, -RiserDepth / 2f - 0.02f));
            label.AddComponent(new Platform.Overlay.Text { fontSize = 0.22f, outlineColor = Palette.outline });
            riser.AddComponent(new Multiplier
            {
                multiplierValue = k,
                multiplierColor = Palette.multipliers[(k - 1) % Palette.multipliers.Length],
                myRends = renderer,
            });
        }
    }

    /// <summary>
    /// The door that closes the finish area. The content puts its face against the end of the top step, so a stack it
    /// stops stands on that step and the character, once the cubes are cleared, lands on it and dances there.
    /// </summary>
    void Gate(SceneObject piece, PieceItem item)
    {
        const float height = GateHeight;
        var gate = Parts.Child(piece, "Gate", new Vector3(0f, 0f, item.z), Tags.Finish);
        Parts.Box(gate, new Vector3(Width, height, 0.5f), new Vector3(0f, TopY + height / 2f, 0f));
        Parts.Mesh(gate, "Door", MeshShape.Box, materials.door, new Vector3(0f, TopY + height / 2f, 0f), new Vector3(Width - 0.3f, height, 0.4f));
        for (int side = -1; side <= 1; side += 2)
            Parts.Mesh(gate, "Post", MeshShape.Box, materials.gold, new Vector3(side * (Width / 2f - 0.08f), TopY + height / 2f + 0.15f, 0f),
                new Vector3(0.16f, height + 0.3f, 0.6f));
        Parts.Mesh(gate, "Lintel", MeshShape.Box, materials.gold, new Vector3(0f, TopY + height + 0.25f, 0f), new Vector3(Width + 0.2f, 0.3f, 0.7f));
        Parts.Mesh(gate, "Jewel", MeshShape.Gem, materials.gem, new Vector3(0f, TopY + height + 0.8f, 0f), new Vector3(0.4f, 0.6f, 0.4f));
    }

    /// <summary>Floating pastel cubes well beside the track, placed from the piece number so every copy looks the same.</summary>
    void Scenery(SceneObject piece, int number)
    {
        uint h = (uint)number * 2654435761u + 12345u;
        for (int k = 0; k < 4; k++)
        {
            h = h * 1664525u + 1013904223u;
            float side = (h >> 31) == 0 ? -1f : 1f;
            float x = side * (5f + (h >> 8) % 90 / 10f);
            float y = -2f + (h >> 4) % 30 / 10f;
            float z = -12f + k * 8f + (h >> 12) % 5;
            float size = 0.8f + (h >> 16) % 13 / 10f;
            Parts.Mesh(piece, "Scenery", MeshShape.Box, materials.scenery[(h >> 20) % (uint)materials.scenery.Length],
                new Vector3(x, y, z), new Vector3(size, size, size));
        }
    }
}
