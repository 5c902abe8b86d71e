using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Numbra.Engine.Json;

/// <summary>
/// Reads JSON that came from outside (a server, a file a player can edit) into a node tree that
/// can be indexed without surprises: it never throws, a repeated member keeps its last value, and
/// nesting deeper than <see cref="MaxDepth"/> or a body that is not JSON reads as nothing.
/// </summary>
public static class SafeJson
{
    /// <summary>Deeper than any file or reply of ours; a hostile body cannot exhaust the stack.</summary>
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions Options = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The JSON value of <paramref name="text"/>, or null when it holds none.</summary>
    public static JsonNode? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return Parse(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>The JSON value of UTF-8 <paramref name="utf8"/> (a leading byte order mark is skipped), or null.</summary>
    public static JsonNode? Parse(ReadOnlyMemory<byte> utf8)
    {
        if (utf8.Span.StartsWith(Utf8Bom)) utf8 = utf8[Utf8Bom.Length..];
        try
        {
            using var document = JsonDocument.Parse(utf8, Options);
            return Copy(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException: an escape that is not valid text, such as a lone surrogate.
            return null;
        }
    }

    /// <summary>The value of <paramref name="text"/> when it is a JSON object, else null.</summary>
    public static JsonObject? ParseObject(string? text) => Parse(text) as JsonObject;

    // A materialised copy: JsonNode's own lazy view of a document throws on a repeated member
    // the first time it is indexed; this one has already settled each name.
    private static JsonNode? Copy(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var member in element.EnumerateObject())
                {
                    // Setting a name again replaces its value in place: the last one wins.
                    obj[member.Name] = Copy(member.Value);
                }
                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (var item in element.EnumerateArray()) array.Add(Copy(item));
                return array;
            case JsonValueKind.String:
                return JsonValue.Create(element.GetString()!);
            case JsonValueKind.Number:
                return JsonValue.Create(element.Clone());
            case JsonValueKind.True:
                return JsonValue.Create(true);
            case JsonValueKind.False:
                return JsonValue.Create(false);
            default:
                return null;
        }
    }

    /// <summary>Member <paramref name="name"/> of an object, or null when absent or when <paramref name="node"/> is no object.</summary>
    public static JsonNode? Member(JsonNode? node, string name) =>
        node is JsonObject obj && obj.TryGetPropertyValue(name, out var value) ? value : null;

    /// <summary>
    /// A whole number that fits an int: a JSON integer, or a string of decimal digits when
    /// <paramref name="allowDigitString"/>. Fractions, huge values, other kinds: null.
    /// </summary>
    public static int? Int(JsonNode? node, bool allowDigitString = false)
    {
        if (node is not JsonValue value) return null;
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number:
                return value.TryGetValue<int>(out int n) ? n : null;
            case JsonValueKind.String when allowDigitString:
                return int.TryParse(value.GetValue<string>().Trim(), System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture, out int p) ? p : null;
            default:
                return null;
        }
    }

    /// <summary>A finite JSON number as a double, or null.</summary>
    public static double? Number(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number
            && value.TryGetValue<double>(out double d) && double.IsFinite(d) ? d : null;

    /// <summary>A JSON string's text, or null.</summary>
    public static string? Text(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    /// <summary>A JSON true or false, or null.</summary>
    public static bool? Bool(JsonNode? node) =>
        node is JsonValue value ? value.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        } : null;
}
