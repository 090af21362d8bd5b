namespace Velmora.Server.Cli;

/// <summary>
/// Splits arguments into positional words and --name value options (a flag without value reads "true").
/// It remembers which options were read, so that a program can refuse, once it has read all it
/// knows, the flags it does not know and the flags given without their value (<see cref="Unread"/>).
/// </summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);
    private readonly List<string> order = [];
    private readonly HashSet<string> valueless = new(StringComparer.Ordinal);
    private readonly HashSet<string> read = new(StringComparer.Ordinal);
    private readonly HashSet<string> switches = new(StringComparer.Ordinal);

    public CommandLine(IEnumerable<string> args)
    {
        var list = args.ToList();
        for (var i = 0; i < list.Count; i++)
        {
            var arg = list[i];
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.Length > 2)
            {
                var eq = arg.IndexOf('=');
                if (eq > 0)
                {
                    options[arg[2..eq]] = arg[(eq + 1)..];
                }
                else if (i + 1 < list.Count && !list[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    options[arg[2..]] = list[++i];
                }
                else
                {
                    options[arg[2..]] = "true";
                    valueless.Add(arg[2..]);
                }
                order.Add(eq > 0 ? arg[2..eq] : arg[2..]);
            }
            else
            {
                Words.Add(arg);
            }
        }
    }

    public List<string> Words { get; } = [];

    public string? Option(string name)
    {
        read.Add(name);
        return options.GetValueOrDefault(name);
    }

    /// <summary>A flag that takes no value: present or not.</summary>
    public bool Switch(string name)
    {
        read.Add(name);
        switches.Add(name);
        return options.ContainsKey(name);
    }

    /// <summary>
    /// What is wrong with the options read so far: the first flag never asked for (unknown), or
    /// asked for as a value but given without one; null when all is well.
    /// </summary>
    public string? Unread()
    {
        foreach (var name in order)
        {
            if (!read.Contains(name))
            {
                return $"unknown option --{name}";
            }
            if (valueless.Contains(name) && !switches.Contains(name))
            {
                return $"--{name} needs a value";
            }
        }
        return null;
    }

    public string Word(int index, string what) =>
        index < Words.Count ? Words[index] : throw new ArgumentException($"Missing {what}.");

    public string Required(string name) => Option(name) ?? throw new ArgumentException($"Missing --{name}.");
}
