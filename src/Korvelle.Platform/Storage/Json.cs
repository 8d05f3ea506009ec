using System.Text;
using System.Text.Json;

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
    };

    public static string Serialize<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? Indented : Compact);

    /// <summary>Parses <paramref name="text"/>; throws JsonException when it does not parse or does not fit T.</summary>
    public static T Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Compact) ?? throw new JsonException("the document is null");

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
