/*
 * Picks one benchmark from the first argument, hands it the remaining arguments and returns its
 * result as the exit code.
 */
using Velmora.Bench;

// Benchmarks that print their figures. Usage: Velmora.Bench <mode> [options]
var mode = args.Length > 0 ? args[0] : "";
// The mode itself is cut off, so "offline --games 5" passes on only "--games" and "5".
var rest = args.Length > 1 ? args[1..] : [];
switch (mode)
{
    case "engine":
        return EngineBench.Run(rest);
    case "offline":
        return OfflineBench.Run(rest);
    case "match":
        return MatchBench.Run(rest);
    case "lobby":
        return LobbyBench.Run(rest);
    default:
        Console.Error.WriteLine("usage: Velmora.Bench <mode> [options]");
        Console.Error.WriteLine("modes:");
        Console.Error.WriteLine("  engine [--frames N] [--warmup N]   scene update and draw-list building per frame");
        Console.Error.WriteLine("  offline [--games N]                whole four-player offline games with a scripted tapper");
        Console.Error.WriteLine("  match [--matches N]                the online match scene fed scripted server events");
        Console.Error.WriteLine("  lobby [--frames N]                 the lobby scene build time, bytes allocated per steady frame of the lobby and the matchmaking panel");
        // A missing or unknown mode ends here with exit code 2, after the usage text has gone to
        // standard error.
        return 2;
}
