/*
 * Picks a bench mode from the first argument and returns that mode's result as the process exit
 * code. Comparison and MemoryRun start this same program again with "run" and "floor", so those
 * words and their options are also an interface between processes. Numbers that are missing or out
 * of range fall back to defaults without a message, while an unknown mode prints the usage and
 * returns 2.
 */
using System.Globalization;
using Velmora.Bench.Desktop;

// The desktop program's cost in a window. Usage:
//   Velmora.Bench.Desktop run --scene NAME [--frames N]
//   Velmora.Bench.Desktop compare [--before REV] [--frames N] [--scenes a,b,...]
//   Velmora.Bench.Desktop memory [--runs N]
var mode = args.Length > 0 ? args[0] : "";
// Gives the word after the first occurrence of the name, or null when the name is absent or is the
// last argument.
string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
// NumberStyles.None accepts digits alone, so "-5" and "1e3" give 600, as does 100001; 100000 is
// still taken.
int frames = int.TryParse(Option("--frames"), NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f is > 0 and <= 100_000 ? f : 600;
switch (mode)
{
    case "run":
        return SceneRun.Run(Option("--scene") ?? "", frames);
    case "compare":
        var scenes = (Option("--scenes") ?? string.Join(",", SceneRun.Scenes)).Split(',', StringSplitOptions.RemoveEmptyEntries);
        return Comparison.Run(Option("--before") ?? Comparison.DefaultBefore, scenes, frames);
    case "memory":
        return MemoryRun.Run(int.TryParse(Option("--runs"), NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r is > 0 and <= 20 ? r : 3);
    // Left out of the usage text: MemoryRun.Run starts it in child processes to measure the
    // floors.
    case "floor":
        return MemoryRun.Floor(args.Length > 1 ? args[1] : "");
    default:
        Console.Error.WriteLine("usage: Velmora.Bench.Desktop run --scene NAME [--frames N]");
        Console.Error.WriteLine("       Velmora.Bench.Desktop compare [--before REV] [--frames N] [--scenes login,lobby,matchmaking,match,opening,walking]");
        Console.Error.WriteLine("       Velmora.Bench.Desktop memory [--runs 3]   peak memory and first frame of one-frame runs against a bare window");
        Console.Error.WriteLine("scenes: login (untouched), lobby (untouched), matchmaking (a search that waits, untouched), match (the player's turn in an online match, untouched),");
        Console.Error.WriteLine("        opening (from the search to the match's first turn: longest frame, bytes), walking (an offline game, pieces walking)");
        Console.Error.WriteLine("needs a display (run under xvfb-run without one)");
        return 2;
}
