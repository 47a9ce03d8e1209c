using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbledoll.Engine.Content;

/// <summary>
/// A parsed JSON value read leniently, as language packs are: a missing member or a null reads
/// as empty text, numbers and booleans read as they are written. Looking up a member of
/// something that is not an object gives an empty value rather than an error.
/// </summary>
public sealed class JsonText
{
    public static readonly JsonText Empty = new(null);

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false,
    };

    private JsonText(JsonNode? node) => Node = node;

    /// <summary>The underlying tree, or null for an absent member or a JSON null.</summary>
    public JsonNode? Node { get; }

    /// <summary>Parses <paramref name="text"/>; a syntax error is a <see cref="ContentException"/> naming <paramref name="file"/>, line and position.</summary>
    public static JsonText Parse(string text, string file = "(text)") => new(ParseNode(text, file));

    internal static JsonNode? ParseNode(string text, string file)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: ReadOptions);
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? -1) + 1, pos = (int)(e.BytePositionInLine ?? -1) + 1;
            throw ContentException.Syntax(file, e.Path ?? "$", line, pos, "invalid JSON: " + FirstSentence(e.Message), e);
        }
    }

    public bool IsObject => Node is JsonObject;
    public bool IsArray => Node is JsonArray;
    public bool IsMissing => Node is null;

    /// <summary>The member named <paramref name="key"/>; empty when absent or when this is not an object.</summary>
    public JsonText this[string key]
        => Node is JsonObject o && o.TryGetPropertyValue(key, out var v) && v != null ? new JsonText(v) : Empty;

    /// <summary>The element at <paramref name="index"/>; empty when out of range or when this is not an array.</summary>
    public JsonText this[int index]
        => Node is JsonArray a && index >= 0 && index < a.Count && a[index] != null ? new JsonText(a[index]) : Empty;

    public bool Has(string key) => Node is JsonObject o && o.ContainsKey(key);

    /// <summary>Member names of an object, in file order.</summary>
    public IEnumerable<string> Keys => Node is JsonObject o ? o.Select(p => p.Key) : Enumerable.Empty<string>();

    public int Count => Node switch { JsonObject o => o.Count, JsonArray a => a.Count, _ => 0 };

    /// <summary>The member's value as text; "" when absent.</summary>
    public string GetText(string key) => this[key].Text;

    /// <summary>
    /// A string's value; a number or boolean as written in the file; "" for null, absent,
    /// objects and arrays (a container is not a text).
    /// </summary>
    public string Text => Node is JsonValue v ? ValueText(v) : "";

    public override string ToString() => Text;

    internal static string ValueText(JsonValue v) => v.GetValueKind() switch
    {
        JsonValueKind.String => v.GetValue<string>(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Number => v.ToJsonString(),
        _ => "",
    };

    private static string FirstSentence(string message)
    {
        // System.Text.Json appends "Path: … | LineNumber: …", which the exception already carries.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
