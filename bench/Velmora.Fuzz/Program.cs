using System.Globalization;
using Velmora.Fuzz.Realtime;
using Velmora.Fuzz.Rest;
using Velmora.Fuzz.Runner;

// Throws malformed input at the system with a fixed seed and prints what came back.
// Usage: Velmora.Fuzz [--target rest] [--cases N] [--seed S] [--short] [--parallel P] [--data DIR] [--secrets-out FILE]
var targets = new Dictionary<string, Func<IFuzzTarget>>(StringComparer.Ordinal)
{
    ["rest"] = () => new RestTarget(),
    ["realtime-packets"] = () => new PacketTarget(),
    ["realtime-events"] = () => new EventTarget(),
};

string? Value(string flag)
{
    var i = Array.IndexOf(args, flag);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

var known = new HashSet<string> { "--target", "--cases", "--seed", "--short", "--parallel", "--data", "--secrets-out" };
for (var i = 0; i < args.Length; i++)
{
    if (!known.Contains(args[i]))
    {
        Console.Error.WriteLine($"Velmora.Fuzz: unknown argument {args[i]}");
        Console.Error.WriteLine("usage: Velmora.Fuzz [--target " + string.Join('|', targets.Keys) + "] [--cases N] [--seed S] [--short] [--parallel P] [--data DIR] [--secrets-out FILE]");
        return 2;
    }
    if (args[i] != "--short")
    {
        i++;
    }
}

var isShort = args.Contains("--short");
// The short form (for CI) keeps each target to a few seconds; a realtime case opens connections and waits for answers.
int Cases(string target) => int.Parse(Value("--cases") ?? (!isShort ? "10000" : target.StartsWith("realtime", StringComparison.Ordinal) ? "300" : "1500"),
    CultureInfo.InvariantCulture);
var seed = int.Parse(Value("--seed") ?? "14", CultureInfo.InvariantCulture);
var parallel = int.Parse(Value("--parallel") ?? "4", CultureInfo.InvariantCulture);
var keep = Value("--data");
var chosen = Value("--target") is { } only ? [only] : targets.Keys.ToArray();

var allOk = true;
foreach (var name in chosen)
{
    if (!targets.TryGetValue(name, out var make))
    {
        Console.Error.WriteLine($"Velmora.Fuzz: no target {name} (have {string.Join(", ", targets.Keys)})");
        return 2;
    }
    var dataDir = keep is null ? Path.Combine(Path.GetTempPath(), "velmora-fuzz-" + Guid.NewGuid().ToString("N")) : Path.Combine(keep, name);
    try
    {
        await using var target = make();
        allOk &= await FuzzRunner.Run(target, new FuzzSettings(Cases(name), seed, parallel, dataDir, Value("--secrets-out")), Console.Out);
    }
    finally
    {
        if (keep is null && Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
return allOk ? 0 : 1;
