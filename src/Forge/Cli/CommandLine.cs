/*
 * Splits the arguments after the verb into positionals, kept in order, and named options looked up
 * without regard to case.
 */
namespace Tamborin.Forge.Cli;

/// <summary>Positional arguments and "--name value" options; "--flag" alone means true.</summary>
internal sealed class CommandLine
{
    private readonly Dictionary<string, string> _options = new(StringComparer.OrdinalIgnoreCase);

    public CommandLine(IReadOnlyList<string> args, IReadOnlySet<string> flags)
    {
        var positional = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // A bare "--" has no name, so it counts as positional.
            if (a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2)
            {
                var name = a[2..];
                if (flags.Contains(name)) _options[name] = "true";
                else if (i + 1 < args.Count) _options[name] = args[++i];
                else throw new ArgumentException($"Option --{name} needs a value.");
            }
            else positional.Add(a);
        }
        Positional = positional;
    }

    public IReadOnlyList<string> Positional { get; }

    public string? Get(string name) => _options.GetValueOrDefault(name);

    public string Get(string name, string fallback) => _options.GetValueOrDefault(name) ?? fallback;

    public bool Has(string name) => _options.ContainsKey(name);
}
