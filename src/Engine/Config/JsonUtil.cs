using System.Buffers;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tamborin.Engine;

/// <summary>
/// Objects to JSON text and back. Writing is compact, keeps member names exactly as declared (public
/// fields included), emits members in declaration order (base type first) and writes nulls. Reading
/// matches member names without regard to case, ignores unknown members, leaves absent ones at their
/// defaults, accepts numbers written as strings and numbers or booleans where text is expected.
/// </summary>
public static class JsonUtil
{
    /// <summary>The options behind every call here, for code that uses <see cref="JsonSerializer"/> directly.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Writes <paramref name="value"/> as compact JSON.</summary>
    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>; an absent or blank text gives the default.</summary>
    /// <exception cref="JsonException">The text is not JSON or does not fit <typeparamref name="T"/>; the message says where.</exception>
    public static T? Deserialize<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return default;
        try
        {
            return JsonSerializer.Deserialize<T>(json.TrimStart('\uFEFF'), Options);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            throw new JsonException($"Cannot read {typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>Like <see cref="Deserialize{T}"/> but never throws: false and the reason instead.</summary>
    public static bool TryDeserialize<T>(string? json, out T? value, out string? error)
    {
        try
        {
            value = Deserialize<T>(json);
            error = null;
            return true;
        }
        catch (Exception e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Removes the whitespace between JSON tokens (spaces, tabs, line breaks outside strings) and
    /// keeps everything else as written, in the same order. An absent text gives the empty text.
    /// </summary>
    public static string Minify(string? json)
    {
        if (string.IsNullOrEmpty(json)) return "";
        var sb = new StringBuilder(json.Length);
        bool inString = false, escaped = false;
        foreach (char c in json)
        {
            if (inString)
            {
                sb.Append(c);
                if (escaped) escaped = false;
                else if (c == '\\') escaped = true;
                else if (c == '"') inString = false;
            }
            else if (c is not (' ' or '\t' or '\n' or '\r'))
            {
                sb.Append(c);
                if (c == '"') inString = true;
            }
        }
        return sb.ToString();
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(OrderByDeclaration);
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            IncludeFields = true,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            // Bodies and files, never HTML: keep non-ASCII text (player names) readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.Converters.Add(new LenientStringConverter());
        options.MakeReadOnly();
        return options;
    }

    // Reflection lists properties before fields; put them back in the order the type declares them.
    private static void OrderByDeclaration(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        if (info.Properties.Any(p => p.Order != 0)) return; // explicit [JsonPropertyOrder] wins
        var positions = DeclarationPositions(info.Type);
        var sorted = info.Properties
            .Select((p, i) => (p, key: p.AttributeProvider is MemberInfo m && positions.TryGetValue((m.DeclaringType, m.Name), out var k) ? k : (int.MaxValue, double.MaxValue, i)))
            .OrderBy(x => x.key.Item1).ThenBy(x => x.key.Item2).ThenBy(x => x.key.Item3)
            .Select(x => x.p).ToList();
        info.Properties.Clear();
        for (int i = 0; i < sorted.Count; i++)
        {
            sorted[i].Order = i;
            info.Properties.Add(sorted[i]);
        }
    }

    // Position of each member: (depth from the root base type, place within its type). Fields keep
    // their metadata order, which is source order; an auto-property sits where its backing field does;
    // any other property sits just before the next auto-property declared after it.
    private static Dictionary<(Type?, string), (int, double, int)> DeclarationPositions(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var result = new Dictionary<(Type?, string), (int, double, int)>();
        for (int depth = 0; depth < chain.Count; depth++)
        {
            var t = chain[depth];
            var fieldIndex = new Dictionary<string, int>();
            var fields = t.GetFields(flags).OrderBy(f => f.MetadataToken).ToArray();
            for (int i = 0; i < fields.Length; i++)
            {
                fieldIndex[fields[i].Name] = i;
                result[(t, fields[i].Name)] = (depth, i, 0);
            }
            // Walk backwards so a property without a backing field lands just before the next one
            // that has one (or at the end): computed members mostly come last.
            double next = fields.Length;
            foreach (var p in t.GetProperties(flags).OrderByDescending(p => p.MetadataToken))
            {
                next = fieldIndex.TryGetValue($"<{p.Name}>k__BackingField", out int backing) ? backing : next - 0.001;
                result[(t, p.Name)] = (depth, next, 0);
            }
        }
        return result;
    }

    /// <summary>Reads a string member from a JSON string, or from a number or boolean as its JSON text.</summary>
    private sealed class LenientStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => false;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Number => Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan),
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            _ => throw new JsonException($"Expected text, found {reader.TokenType}."),
        };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

        // Dictionary keys go through these; without them string-keyed dictionaries would be refused.
        public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetString()!;

        public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WritePropertyName(value);
    }
}
