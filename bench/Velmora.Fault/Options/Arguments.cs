/*
 * Turns a bench command's argument array into looked-up options. TryParse is the way in, since the
 * constructor is private: it walks the array once, sorts tokens into switches and values by the
 * caller's two flag lists, and stops at the first token it refuses. The accessors then read what
 * was stored, so call them only after it returns true.
 */
namespace Velmora.Fault.Options;

/// <summary>--name value options (repeatable) and --switches; anything else is refused.</summary>
public sealed class Arguments
{
    private readonly Dictionary<string, List<string>> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> switches = new(StringComparer.Ordinal);

    private Arguments()
    {
    }

    public static bool TryParse(string[] args, string[] valueFlags, string[] switchFlags, out Arguments parsed, out string error)
    {
        parsed = new Arguments();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            if (switchFlags.Contains(args[i]))
            {
                parsed.switches.Add(args[i]);
            }
            else if (valueFlags.Contains(args[i]))
            {
                if (i + 1 >= args.Length)
                {
                    error = $"{args[i]} needs a value";
                    return false;
                }
                // A repeated flag extends one list in command-line order: "--data a --data b"
                // gives All both, and Value the last, "b".
                if (!parsed.values.TryGetValue(args[i], out var list))
                {
                    parsed.values[args[i]] = list = [];
                }
                // The pre-increment takes the next token as the value and keeps the loop from
                // reading it as a flag, even when it starts with dashes.
                list.Add(args[++i]);
            }
            else
            {
                error = $"unknown argument {args[i]}";
                return false;
            }
        }
        return true;
    }

    public string? Value(string flag) => values.TryGetValue(flag, out var list) ? list[^1] : null;

    public IReadOnlyList<string> All(string flag) => values.TryGetValue(flag, out var list) ? list : [];

    public bool Has(string flag) => switches.Contains(flag);

    public int Int(string flag, int fallback) =>
        Value(flag) is { } text ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : fallback;
}
