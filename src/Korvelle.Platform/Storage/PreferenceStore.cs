using System.Buffers;
using System.Text.Json;

namespace Korvelle.Platform.Storage;

/// <summary>
/// Persistent key-value store of 32-bit integers and strings, kept in prefs.json as
/// {"ints": {...}, "strings": {...}}. Writes happen on <see cref="Flush"/> and at the end of any frame in which a key changed.
/// </summary>
public sealed class PreferenceStore
{
    const string IntsSection = "ints";
    const string StringsSection = "strings";
    const int DroppedEntriesNamed = 10;
    const int ShownNameLength = 40;

    readonly string? _path;
    readonly AtomicFileWriter? _file;
    readonly Log _log;
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    bool _writeFailing;
    readonly ArrayBufferWriter<byte> _buffer = new();
    Utf8JsonWriter? _writer;

    /// <param name="path">the prefs.json file, or null for a store that lives in memory only</param>
    public PreferenceStore(string? path, Log log)
    {
        _path = path;
        _file = path != null ? new AtomicFileWriter(path) : null;
        _log = log;
        if (path != null) Load(path);
    }

    public bool dirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        // A key holds one kind of value; the newest write decides which.
        bool removed = _strings.Remove(key);
        if (!removed && _ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        bool removed = _ints.Remove(key);
        if (!removed && _strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) dirty = true;
    }

    /// <summary>Writes the file now if anything changed since the last write.</summary>
    public void SaveIfDirty()
    {
        if (dirty) Flush();
    }

    /// <summary>Writes the file now.</summary>
    public void Flush()
    {
        if (_file == null) { dirty = false; return; }
        try
        {
            _file.Write(ToJson().Span);
            dirty = false;
            if (_writeFailing) _log.Info("preferences are being saved again");
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the values in memory and dirty so the next frame tries again; say so once, not every frame.
            if (!_writeFailing) _log.Error($"cannot save preferences to '{_path}': {e.Message}");
            _writeFailing = true;
        }
    }

    /// <summary>What the file holds now, as a copy: a replay starts from the preferences its run started from.</summary>
    public byte[] Snapshot() => ToJson().ToArray();

    /// <summary>The file's UTF-8 text, in a buffer kept for the next write: the store writes during play, at every coin.</summary>
    ReadOnlyMemory<byte> ToJson()
    {
        _buffer.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        else _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteStartObject(IntsSection);
        foreach (var (k, v) in _ints) _writer.WriteNumber(k, v);
        _writer.WriteEndObject();
        _writer.WriteStartObject(StringsSection);
        foreach (var (k, v) in _strings) _writer.WriteString(k, v);
        _writer.WriteEndObject();
        _writer.WriteEndObject();
        _writer.Flush();
        return _buffer.WrittenMemory;
    }

    /// <summary>
    /// Reads every entry that can be read. A file that does not parse is set aside and the store starts from defaults;
    /// a file that parses but holds entries that cannot be read is set aside too, and the readable entries are kept and
    /// written back at once, so one bad value never costs the player the rest of their progress.
    /// </summary>
    void Load(string path)
    {
        var dropped = new List<string>();
        try
        {
            var bytes = DataFiles.Read(path);
            if (bytes == null) return;
            using var doc = Json.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
            foreach (var section in doc.RootElement.EnumerateObject())
                ReadSection(section, dropped);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _strings.Clear();
            _log.Error($"preferences file '{path}' is unreadable ({e.Message}); {SetAside(path)}, starting from defaults");
            return;
        }
        if (dropped.Count == 0) return;

        var named = string.Join("; ", dropped.Take(DroppedEntriesNamed));
        if (dropped.Count > DroppedEntriesNamed) named += $"; and {dropped.Count - DroppedEntriesNamed} more";
        _log.Error($"preferences file '{path}' holds {Entries(dropped.Count)} that cannot be read ({named}), dropped; "
                   + $"{Entries(_ints.Count + _strings.Count)} kept; {SetAside(path)}");
        if (_ints.Count + _strings.Count > 0) Flush();
    }

    void ReadSection(JsonProperty section, List<string> dropped)
    {
        if (!TryReadName(section, out var name) || (name != IntsSection && name != StringsSection))
        {
            dropped.Add($"{Shown(name)} is not a section of the file");
            return;
        }
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            dropped.Add($"{Shown(name)} is not an object");
            return;
        }
        foreach (var entry in section.Value.EnumerateObject())
        {
            if (!TryReadName(entry, out var key)) dropped.Add($"a key in {name} is not valid text");
            else if (name == IntsSection) ReadInt(key, entry.Value, dropped);
            else ReadString(key, entry.Value, dropped);
        }
    }

    void ReadInt(string key, JsonElement value, List<string> dropped)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) _ints[key] = i;
        else dropped.Add($"{IntsSection}.{Shown(key)} is not a 32-bit integer");
    }

    void ReadString(string key, JsonElement value, List<string> dropped)
    {
        if (value.ValueKind == JsonValueKind.String && TryReadText(value, out var text)) _strings[key] = text;
        else dropped.Add($"{StringsSection}.{Shown(key)} is not a string of valid text");
    }

    // A lone surrogate escape ("\ud800") parses as JSON but is no text: reading it throws, so it is an unreadable entry.
    static bool TryReadName(JsonProperty property, out string name)
    {
        try { name = property.Name; return true; }
        catch (InvalidOperationException) { name = "(not valid text)"; return false; }
    }

    static bool TryReadText(JsonElement value, out string text)
    {
        try { text = value.GetString()!; return true; }
        catch (InvalidOperationException) { text = ""; return false; }
    }

    static string Entries(int count) => count == 1 ? "1 entry" : $"{count} entries";

    /// <summary>A name from the file as it may appear in a log line: quoted, escaped, shortened.</summary>
    static string Shown(string name)
    {
        if (name.Length <= ShownNameLength) return JsonSerializer.Serialize(name);
        int cut = char.IsHighSurrogate(name[ShownNameLength - 1]) ? ShownNameLength - 1 : ShownNameLength;
        return JsonSerializer.Serialize(name[..cut]) + "…";
    }

    static string SetAside(string path) => DataFiles.SetAside(path);
}
