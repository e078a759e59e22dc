using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tamborin.Engine;

/// <summary>
/// Path queries on a JSON document: "data.userId", "data.records[0].score", "[2].name",
/// "meta['a.b']". Every query gives null when the path is absent (a missing member, an index past
/// the end, a member asked of an array or an index of an object). Typed reads convert where the
/// meaning is plain (a number written as a string, an integral 5.0 as a whole number) and throw
/// <see cref="FormatException"/> for a value that is present but not of the kind asked, JSON null included.
/// </summary>
public static class JsonPath
{
    private static readonly JsonDocumentOptions _documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses a JSON text into a document model.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    public static JsonNode? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonNode.Parse(json.TrimStart('\uFEFF'), documentOptions: _documentOptions);
    }

    /// <summary>True when the path exists, with its node (null for a JSON null).</summary>
    /// <exception cref="ArgumentException">The path is not well formed.</exception>
    public static bool TryGetNode(JsonNode? root, string path, out JsonNode? node)
    {
        node = root;
        foreach (var step in Steps(path))
        {
            switch (node)
            {
                case JsonObject obj when step.Name is not null:
                    if (!obj.TryGetPropertyValue(step.Name, out node)) return false;
                    break;
                case JsonArray arr when step.Name is null:
                    if (step.Index >= arr.Count) { node = null; return false; }
                    node = arr[step.Index];
                    break;
                default:
                    node = null;
                    return false;
            }
        }
        return true;
    }

    /// <summary>The node at the path, or null when absent or JSON null.</summary>
    public static JsonNode? Query(JsonNode? root, string path) => TryGetNode(root, path, out var node) ? node : null;

    /// <summary>Parses <paramref name="json"/> and queries it.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    public static JsonNode? Query(string json, string path) => Query(Parse(json), path);

    /// <summary>
    /// The value at the path as text: a string as is, a number or boolean as its JSON text, an object
    /// or array as compact JSON; null when absent or JSON null.
    /// </summary>
    public static string? GetString(JsonNode? root, string path)
    {
        if (!TryGetNode(root, path, out var node) || node is null) return null;
        return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString(JsonUtil.Options);
    }

    /// <inheritdoc cref="GetString(JsonNode?, string)"/>
    public static string? GetString(string json, string path) => GetString(Parse(json), path);

    /// <summary>The value at the path as a 64-bit integer; null when absent.</summary>
    /// <exception cref="FormatException">The value is present but not a whole number in range.</exception>
    public static long? GetLong(JsonNode? root, string path) =>
        TryGetNode(root, path, out var node) ? WholeNumber(node, path, "a 64-bit integer") : null;

    /// <inheritdoc cref="GetLong(JsonNode?, string)"/>
    public static long? GetLong(string json, string path) => GetLong(Parse(json), path);

    /// <summary>The value at the path as a 32-bit integer; null when absent.</summary>
    /// <exception cref="FormatException">The value is present but not a whole number in range.</exception>
    public static int? GetInt(JsonNode? root, string path)
    {
        const string kind = "a 32-bit integer";
        if (!TryGetNode(root, path, out var node)) return null;
        long value = WholeNumber(node, path, kind);
        if (value < int.MinValue || value > int.MaxValue) throw NotA(path, kind, value.ToString(CultureInfo.InvariantCulture));
        return (int)value;
    }

    /// <inheritdoc cref="GetInt(JsonNode?, string)"/>
    public static int? GetInt(string json, string path) => GetInt(Parse(json), path);

    /// <summary>The value at the path as a double; null when absent.</summary>
    /// <exception cref="FormatException">The value is present but not a number.</exception>
    public static double? GetDouble(JsonNode? root, string path)
    {
        if (!TryGetNode(root, path, out var node)) return null;
        string text = NumberText(node, path, "a number");
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)) return d;
        throw NotA(path, "a number", text);
    }

    /// <inheritdoc cref="GetDouble(JsonNode?, string)"/>
    public static double? GetDouble(string json, string path) => GetDouble(Parse(json), path);

    /// <summary>The value at the path as a boolean (true, false, or the strings "true"/"false" in any case); null when absent.</summary>
    /// <exception cref="FormatException">The value is present but not a boolean.</exception>
    public static bool? GetBool(JsonNode? root, string path)
    {
        if (!TryGetNode(root, path, out var node)) return null;
        switch (node?.GetValueKind())
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String when bool.TryParse(node.GetValue<string>().Trim(), out bool b): return b;
            default: throw NotA(path, "a boolean", node?.ToJsonString() ?? "null");
        }
    }

    /// <inheritdoc cref="GetBool(JsonNode?, string)"/>
    public static bool? GetBool(string json, string path) => GetBool(Parse(json), path);

    private static long WholeNumber(JsonNode? node, string path, string kind)
    {
        string text = NumberText(node, path, kind);
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long whole)) return whole;
        if (decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal d) && d == decimal.Truncate(d)
            && d >= long.MinValue && d <= long.MaxValue)
            return (long)d;
        throw NotA(path, kind, text);
    }

    private static string NumberText(JsonNode? node, string path, string kind) => node?.GetValueKind() switch
    {
        JsonValueKind.Number => node.ToJsonString(),
        JsonValueKind.String => node.GetValue<string>().Trim(),
        _ => throw NotA(path, kind, node?.ToJsonString() ?? "null"),
    };

    private static FormatException NotA(string path, string kind, string found) =>
        new($"The value at \"{path}\" is not {kind}: {found}");

    private readonly record struct Step(string? Name, int Index);

    private static List<Step> Steps(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var steps = new List<Step>();
        int i = 0;
        if (path.StartsWith('$')) i = 1;
        bool expectName = i == 0;
        while (i < path.Length)
        {
            char c = path[i];
            if (c == '.')
            {
                if (i == path.Length - 1 || path[i + 1] is '.' or '[') throw BadPath(path);
                i++;
                expectName = true;
            }
            else if (c == '[')
            {
                int close = path.IndexOf(']', i);
                if (close < 0) throw BadPath(path);
                string inside = path[(i + 1)..close];
                if (inside.Length >= 2 && inside[0] is '\'' or '"' && inside[^1] == inside[0])
                    steps.Add(new Step(inside[1..^1], 0));
                else if (int.TryParse(inside, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                    steps.Add(new Step(null, index));
                else throw BadPath(path);
                i = close + 1;
                expectName = false;
            }
            else
            {
                if (!expectName) throw BadPath(path);
                int end = path.IndexOfAny(['.', '['], i);
                if (end < 0) end = path.Length;
                steps.Add(new Step(path[i..end], 0));
                i = end;
                expectName = false;
            }
        }
        return steps;
    }

    private static ArgumentException BadPath(string path) => new($"\"{path}\" is not a JSON path such as \"data.records[0].score\".", nameof(path));
}
