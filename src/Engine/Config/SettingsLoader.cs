using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace Tamborin.Engine;

/// <summary>
/// Gathers deployment settings from, in increasing priority: caller defaults, an optional JSON
/// settings file, environment variables with a prefix, and the command line. The layers are always
/// applied in that order, whatever order they are added in.
/// </summary>
public sealed class SettingsLoader
{
    private readonly List<KeyValuePair<string, string?>> _defaults = new();
    private string? _jsonPath;
    private string? _environmentPrefix;
    private readonly List<KeyValuePair<string, string?>> _commandLine = new();

    /// <summary>Adds default values under keys such as "Online:ServerUrl".</summary>
    public SettingsLoader AddDefaults(IEnumerable<KeyValuePair<string, string?>> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        _defaults.AddRange(defaults);
        return this;
    }

    /// <summary>Reads a JSON settings file when it exists; a missing or empty file adds nothing.</summary>
    public SettingsLoader AddJsonFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _jsonPath = path;
        return this;
    }

    /// <summary>
    /// Reads environment variables whose names start with <paramref name="prefix"/> (for example
    /// "TAMBORIN_"), without the prefix, "__" separating sections: TAMBORIN_Online__ServerUrl sets
    /// "Online:ServerUrl".
    /// </summary>
    public SettingsLoader AddEnvironment(string prefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        _environmentPrefix = prefix;
        return this;
    }

    /// <summary>
    /// Reads settings from the command line: "--Section:Key=value" or "--Section:Key value", and the
    /// switches of <paramref name="switchMap"/> (for example "--server" to "Online:ServerUrl") in the
    /// same two forms. Every other argument (the program's own switches and their values) is left alone.
    /// </summary>
    /// <exception cref="SettingsException">A setting argument has no value.</exception>
    public SettingsLoader AddCommandLine(IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? switchMap = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2) continue;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            string name = eq < 0 ? arg : arg[..eq];
            string? key = MapSwitch(name, switchMap);
            if (key is null) continue;
            string value;
            if (eq >= 0) value = arg[(eq + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else throw new SettingsException($"Setting \"{name}\" on the command line needs a value (\"{name}=value\" or \"{name} value\").");
            _commandLine.Add(new(key, value));
        }
        return this;
    }

    /// <summary>Builds the settings.</summary>
    /// <exception cref="SettingsException">The settings file cannot be read or is not a JSON object.</exception>
    public Settings Load()
    {
        var builder = new ConfigurationBuilder().AddInMemoryCollection(_defaults);
        if (_jsonPath is not null && LoadJsonLayer(_jsonPath) is { } json) builder.AddConfiguration(json);
        if (_environmentPrefix is not null) builder.AddEnvironmentVariables(_environmentPrefix);
        builder.AddInMemoryCollection(_commandLine);
        return new Settings(builder.Build());
    }

    private static string? MapSwitch(string name, IReadOnlyDictionary<string, string>? switchMap)
    {
        if (switchMap is not null && switchMap.TryGetValue(name, out var mapped)) return mapped;
        string bare = name[2..];
        // Only section-qualified names are settings; "--song" and friends belong to the program.
        int colon = bare.IndexOf(':', StringComparison.Ordinal);
        return colon > 0 && colon < bare.Length - 1 ? bare : null;
    }

    // The parser's own message repeats the place with zero-based numbers; keep only the reason.
    private static string WithoutPosition(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        int path = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (path >= 0 && (cut < 0 || path < cut)) cut = path;
        return cut > 0 ? message[..cut].TrimEnd(' ', '|') : message;
    }

    private static IConfigurationRoot? LoadJsonLayer(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"Settings file \"{path}\" cannot be read: {e.Message}", e);
        }

        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        if (text.Span.Trim(" \t\r\n"u8).IsEmpty) return null;

        // Check the text ourselves so the message names the file and the place, not a parser deep inside.
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SettingsException($"Settings file \"{path}\" must hold a JSON object, not {doc.RootElement.ValueKind}.");
        }
        catch (JsonException e)
        {
            throw new SettingsException(
                $"Settings file \"{path}\" is not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {WithoutPosition(e.Message)}", e);
        }

        try
        {
            return new ConfigurationBuilder().AddJsonStream(new MemoryStream(text.ToArray())).Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or JsonException)
        {
            throw new SettingsException($"Settings file \"{path}\" cannot be used: {e.Message}", e);
        }
    }
}
