using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Korvelle.Platform.Storage;

/// <summary>JSON of plain records: public fields as keys, spelled as declared; optional indentation; a depth limit on every read.</summary>
public static class Json
{
    public const int MaxDepth = 32;

    static readonly JsonSerializerOptions Compact = Make(indented: false);
    static readonly JsonSerializerOptions Indented = Make(indented: true);

    static JsonSerializerOptions Make(bool indented) => new()
    {
        IncludeFields = true,
        WriteIndented = indented,
        MaxDepth = MaxDepth,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        // What the serializer takes when none is set; set here so that a contract can be asked for before a first read.
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    public static string Serialize<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? Indented : Compact);

    /// <summary>Parses <paramref name="text"/>; throws JsonException when it does not parse or does not fit T.</summary>
    public static T Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Compact) ?? throw new JsonException("the document is null");

    /// <summary>
    /// Works out on a worker how <paramref name="types"/> are read, so that their first read does not: the first time,
    /// a type's fields and their accessors take some milliseconds to set up, which a read in the first frame would
    /// wait for. Each type's own defaults are written and read back too: the accessors compile at their first call. It
    /// only fills the serializer's own cache and the runtime's code; no file is read or written.
    /// </summary>
    public static void PrepareAhead(Log log, params Type[] types) => Task.Run(() =>
    {
        try
        {
            foreach (var type in types)
            {
                var contract = Compact.GetTypeInfo(type);
                if (contract.CreateObject is { } create) JsonSerializer.Deserialize(JsonSerializer.Serialize(create(), contract), contract);
            }
        }
        // The first real read meets the same problem and reports it there.
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or JsonException)
        {
            log.Warn($"preparing the JSON reader ahead stopped: {e.Message}");
        }
    });

    static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Skip };

    public static JsonDocument Parse(string text) => JsonDocument.Parse(text, DocumentOptions);

    /// <summary>Parses UTF-8 bytes (a leading byte order mark is skipped); text that is not valid UTF-8 is a JsonException.</summary>
    public static JsonDocument Parse(byte[] utf8)
    {
        var bom = Encoding.UTF8.Preamble;
        var start = utf8.AsSpan().StartsWith(bom) ? bom.Length : 0;
        return JsonDocument.Parse(utf8.AsMemory(start), DocumentOptions);
    }
}
