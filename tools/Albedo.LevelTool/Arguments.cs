/*
 * Splits a command line into named options and positional arguments in one pass, which the
 * commands then query by name without the leading dashes. An option takes the next argument as its
 * value unless that starts with two dashes or the option is a known flag. Unknown names are stored
 * without complaint, and a repeated name keeps its last value.
 */
using System.Globalization;

namespace Albedo.LevelTool;

/// <summary>Options of the form --name value or --flag, and the plain arguments between them.</summary>
public sealed class Arguments
{
    private readonly Dictionary<string, string?> _options = new(StringComparer.Ordinal);

    public Arguments(IEnumerable<string> args)
    {
        var list = args.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            string arg = list[i];
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                string name = arg[2..];
                string? value = i + 1 < list.Count && !list[i + 1].StartsWith("--", StringComparison.Ordinal) && !IsFlag(name)
                    ? list[++i]
                    : null;
                _options[name] = value;
            }
            else
            {
                Positional.Add(arg);
            }
        }
    }

    public List<string> Positional { get; } = [];

    public bool Flag(string name) => _options.ContainsKey(name);

    public string? Text(string name) => _options.TryGetValue(name, out var value) ? value : null;

    public int Int(string name, int fallback)
    {
        string? text = Text(name);
        // Null covers both an absent option and one given without a value, so both yield the
        // fallback.
        if (text == null)
        {
            return fallback;
        }
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            throw new ArgumentException($"--{name} expects a whole number, not '{text}'");
        }
        return value;
    }

    /// <summary>
    /// A new flag must be added here, or it swallows the plain argument after it: "--verbose
    /// 2027-01-10" would lose the date.
    /// </summary>
    private static bool IsFlag(string name) => name is "count-solutions" or "write" or "table" or "verbose" or "no-solve";
}
