using System.Text;
using System.Text.Json;

namespace Korvelle.Platform.Storage;

/// <summary>
/// Persistent key-value store of 32-bit integers and strings, kept in prefs.json as
/// {"ints": {...}, "strings": {...}}. Writes happen on <see cref="Flush"/> and at the end of any frame in which a key changed.
/// </summary>
public sealed class PreferenceStore
{
    readonly string? _path;
    readonly Log _log;
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    bool _writeFailing;

    /// <param name="path">the prefs.json file, or null for a store that lives in memory only</param>
    public PreferenceStore(string? path, Log log)
    {
        _path = path;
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
        if (_path == null) { dirty = false; return; }
        try
        {
            AtomicFile.WriteAllText(_path, ToJson());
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

    string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _strings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = Json.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the root is not an object");
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{section.Name}' is not an object");
                foreach (var p in section.Value.EnumerateObject())
                {
                    switch (section.Name)
                    {
                        case "ints":
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                                throw new FormatException($"ints.{p.Name} is not a 32-bit integer");
                            _ints[p.Name] = i;
                            break;
                        case "strings":
                            if (p.Value.ValueKind != JsonValueKind.String)
                                throw new FormatException($"strings.{p.Name} is not a string");
                            _strings[p.Name] = p.Value.GetString()!;
                            break;
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _ints.Clear();
            _strings.Clear();
            var aside = path + ".corrupt";
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved aside)"; }
            _log.Error($"preferences file '{path}' is unreadable ({e.Message}); moved aside as {aside}, starting from defaults");
        }
    }
}
