using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Timing;

namespace Korvelle.Replays;

/// <summary>Where the tower stood and how many cubes it held, every <see cref="Recording.GhostEvery"/> frames.</summary>
public readonly record struct GhostSample(Vector3 position, int cubes);

/// <summary>
/// One run, from tap to play to level complete or game over: what it was played on and by, the state it started from,
/// every frame's input and time step, the play's fingerprint after every frame, the tower's path for a ghost, and how
/// it ended. Saved as a compact binary file ending in a checksum, so a damaged file is told from a foreign one.
/// </summary>
public sealed class Recording
{
    public const int GhostEvery = 4;
    /// <summary>The layout of the file; a file of another one is refused by name rather than misread.</summary>
    public const byte Format = (byte)'4';
    static ReadOnlySpan<byte> MagicStem => "KVRPLAY"u8;

    public ulong contentIdentity;
    public uint runLogic;
    // The start: level counters, coins, skin, the input settings, the random streams, the stored preferences and shop.
    public int currentLevel, levelNo, roundNo, levelIndex, startScore;
    public string skin = "";
    /// <summary>The steering sensitivity the run was played with; NaN while the game has no such setting.</summary>
    public float sensitivity = float.NaN;
    /// <summary>The control bindings the run was played with, as the settings store them; empty while there are none.</summary>
    public string bindings = "";
    public ulong rulesState, effectsState, servicesState;
    /// <summary>Game time the physics world held unstepped: a windowed run's frames do not fall on its steps.</summary>
    public double physicsPending;
    /// <summary>The real seconds of the frame in which the run started: the first cube's place depends on them.</summary>
    public float startFrameSeconds = 1f / 60f;
    /// <summary>
    /// The looks the level was set up with before the tap (the character's outfit and the sky, drawn from the looks'
    /// stream then), so a run watched again looks as it did.
    /// </summary>
    public Color shirt, shorts, glasses;
    public int sky = -1;
    public byte[] preferences = [];
    /// <summary>The shop's save file (the skins owned) as the run started; empty when there was none.</summary>
    public byte[] shopSave = [];
    // The frames.
    public int frameCount;
    public byte[] frames = [];
    /// <summary>The play's 32-bit fingerprint at the end of the tap's frame (0) and of every recorded frame after it.</summary>
    public uint[] frameStates = [];
    public GhostSample[] ghost = [];
    // The end.
    public bool won;
    public int endScore, endCubes, peakCubes, cubesLost;

    public int coins => endScore - startScore;

    public byte[] ToBytes()
    {
        var w = new BinaryWriter(new MemoryStream(), Encoding.UTF8);
        w.Write(MagicStem);
        w.Write(Format);
        w.Write(contentIdentity);
        w.Write(runLogic);
        foreach (var v in (int[])[currentLevel, levelNo, roundNo, levelIndex, startScore]) w.Write(v);
        w.Write(skin);
        w.Write(sensitivity);
        w.Write(bindings);
        w.Write(rulesState);
        w.Write(effectsState);
        w.Write(servicesState);
        w.Write(physicsPending);
        w.Write(startFrameSeconds);
        foreach (var c in (Color[])[shirt, shorts, glasses]) WriteColor(w, c);
        w.Write(sky);
        w.Write(preferences.Length);
        w.Write(preferences);
        w.Write(shopSave.Length);
        w.Write(shopSave);
        w.Write(frameCount);
        w.Write(frames.Length);
        w.Write(frames);
        w.Write(frameStates.Length);
        foreach (var state in frameStates) w.Write(state);
        w.Write(ghost.Length);
        foreach (var g in ghost)
        {
            w.Write(g.position.X);
            w.Write(g.position.Y);
            w.Write(g.position.Z);
            w.Write((ushort)Math.Clamp(g.cubes, 0, ushort.MaxValue));
        }
        w.Write(won);
        foreach (var v in (int[])[endScore, endCubes, peakCubes, cubesLost]) w.Write(v);
        w.Flush();
        var body = ((MemoryStream)w.BaseStream).ToArray();
        var bytes = new byte[body.Length + 8];
        body.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(body.Length), Checksum(body));
        return bytes;
    }

    /// <summary>Reads a recording; a foreign or damaged file throws <see cref="InvalidDataException"/> with a reason.</summary>
    public static Recording Parse(byte[] bytes)
    {
        int head = MagicStem.Length + 1;
        if (bytes.Length < head + 8 || !bytes.AsSpan(0, MagicStem.Length).SequenceEqual(MagicStem))
            throw new InvalidDataException("it is not a Korvelle replay");
        if (bytes[MagicStem.Length] != Format)
            throw new InvalidDataException($"it is in replay format {FormatName(bytes[MagicStem.Length])}; this game reads format {(char)Format}");
        var body = bytes.AsSpan(0, bytes.Length - 8);
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8)) != Checksum(body))
            throw new InvalidDataException("it is damaged (cut short or changed)");
        try
        {
            var r = new BinaryReader(new MemoryStream(bytes, head, body.Length - head), Encoding.UTF8);
            var rec = new Recording
            {
                contentIdentity = r.ReadUInt64(),
                runLogic = r.ReadUInt32(),
                currentLevel = r.ReadInt32(),
                levelNo = r.ReadInt32(),
                roundNo = r.ReadInt32(),
                levelIndex = r.ReadInt32(),
                startScore = r.ReadInt32(),
                skin = r.ReadString(),
                sensitivity = r.ReadSingle(),
                bindings = r.ReadString(),
                rulesState = r.ReadUInt64(),
                effectsState = r.ReadUInt64(),
                servicesState = r.ReadUInt64(),
                physicsPending = r.ReadDouble(),
                startFrameSeconds = r.ReadSingle(),
            };
            if (!float.IsFinite(rec.startFrameSeconds) || rec.startFrameSeconds < 0f) throw new InvalidDataException($"its first frame lasts {rec.startFrameSeconds} seconds");
            rec.shirt = ReadColor(r);
            rec.shorts = ReadColor(r);
            rec.glasses = ReadColor(r);
            rec.sky = r.ReadInt32();
            rec.preferences = r.ReadBytes(Length(r, body.Length));
            rec.shopSave = r.ReadBytes(Length(r, body.Length));
            rec.frameCount = Length(r, body.Length);
            rec.frames = r.ReadBytes(Length(r, body.Length));
            // Every frame takes two bytes at least.
            if (rec.frames.Length < 2L * rec.frameCount) throw new InvalidDataException($"it names {rec.frameCount} frames but holds fewer");
            rec.frameStates = new uint[Length(r, body.Length / 4)];
            if (rec.frameStates.Length != rec.frameCount + 1L)
                throw new InvalidDataException($"it holds {rec.frameStates.Length} frame fingerprints for {rec.frameCount} frames");
            for (int i = 0; i < rec.frameStates.Length; i++) rec.frameStates[i] = r.ReadUInt32();
            rec.ghost = new GhostSample[Length(r, body.Length / 14)];
            for (int i = 0; i < rec.ghost.Length; i++)
            {
                var p = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                rec.ghost[i] = new GhostSample(p, r.ReadUInt16());
            }
            rec.won = r.ReadBoolean();
            rec.endScore = r.ReadInt32();
            rec.endCubes = r.ReadInt32();
            rec.peakCubes = r.ReadInt32();
            rec.cubesLost = r.ReadInt32();
            if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("it has bytes past its end");
            return rec;
        }
        catch (EndOfStreamException) { throw new InvalidDataException("it ends in the middle of a field"); }
    }

    static void WriteColor(BinaryWriter w, Color c)
    {
        w.Write(c.r);
        w.Write(c.g);
        w.Write(c.b);
        w.Write(c.a);
    }

    static Color ReadColor(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>A format byte as the file has it: a digit as itself, anything else in hex.</summary>
    static string FormatName(byte b) => b is >= (byte)'0' and <= (byte)'9' ? ((char)b).ToString() : $"0x{b:x2}";

    static int Length(BinaryReader r, int limit)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > limit) throw new InvalidDataException($"it names a length of {n}, past its own size");
        return n;
    }

    static ulong Checksum(ReadOnlySpan<byte> body)
    {
        var hash = new StableHash();
        hash.Add(body);
        return hash.value;
    }
}
