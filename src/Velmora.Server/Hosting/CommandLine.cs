/*
 * Parses the arguments once, in the constructor; afterwards Option and Word look up the results,
 * and Required and Word throw ArgumentException when something is missing.
 */
namespace Velmora.Server.Hosting;

/// <summary>Splits arguments into positional words and --name value options (a flag without value reads "true").</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Names are case-sensitive and stored without the dashes; a repeated option keeps its last
    /// value.
    /// </summary>
    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);

    public CommandLine(IEnumerable<string> args)
    {
        var list = args.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            var arg = list[i];
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.Length > 2)
            {
                var eq = arg.IndexOf('=');
                // Only the first '=' splits, so "--a=b=c" stores "b=c" under "a".
                if (eq > 0)
                {
                    options[arg[2..eq]] = arg[(eq + 1)..];
                }
                else if (i + 1 < list.Count && !list[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    // Advancing i consumes the value, so it does not also become a word. "--n -5"
                    // stores "-5", since only a leading "--" marks the next option.
                    options[arg[2..]] = list[++i];
                }
                else
                {
                    options[arg[2..]] = "true";
                }
            }
            else
            {
                Words.Add(arg);
            }
        }
    }

    public List<string> Words { get; } = [];

    public string? Option(string name) => options.GetValueOrDefault(name);

    public string Word(int index, string what) =>
        index < Words.Count ? Words[index] : throw new ArgumentException($"Missing {what}.");

    public string Required(string name) => Option(name) ?? throw new ArgumentException($"Missing --{name}.");
}
