using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Velmora.Fuzz.Runner;

/// <summary>Draws every case first (so the seed alone decides them), runs them a few at a time and prints the figures.</summary>
public static class FuzzRunner
{
    public static async Task<bool> Run(IFuzzTarget target, FuzzSettings settings, TextWriter output)
    {
        var watch = Stopwatch.StartNew();
        await target.StartAsync(settings);
        var random = new Random(settings.Seed);
        var cases = Enumerable.Range(0, settings.Cases).Select(_ => target.NextCase(random)).ToList();
        var codes = new ConcurrentDictionary<int, int>();
        var faults = new ConcurrentQueue<string>();
        var dropped = new ConcurrentQueue<string>();
        await Parallel.ForEachAsync(cases, new ParallelOptions { MaxDegreeOfParallelism = settings.Parallel }, async (c, ct) =>
        {
            var outcome = await target.RunAsync(c, ct);
            codes.AddOrUpdate(outcome.Code, 1, (_, n) => n + 1);
            if (outcome.ServerFault)
            {
                faults.Enqueue($"{outcome.Code} {c.Describe()} {outcome.Detail}");
            }
            if (outcome.Dropped)
            {
                dropped.Enqueue($"{c.Describe()}: {outcome.Detail}");
            }
        });
        var final = await target.FinishAsync();
        watch.Stop();

        var ok = faults.IsEmpty && dropped.IsEmpty && final.ExceptionsEscaping == 0 && final.StateChanges == 0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz {target.Name}: {settings.Cases} cases, seed {settings.Seed}, {watch.Elapsed.TotalSeconds:F1} s"));
        output.WriteLine("  answers: " + string.Join(", ", codes.OrderBy(p => p.Key).Select(p => $"{Code(p.Key)} x{p.Value}")));
        output.WriteLine($"  answers of 500 or above: {faults.Count}");
        output.WriteLine($"  exceptions escaping a handler: {final.ExceptionsEscaping}");
        output.WriteLine($"  dropped connections: {dropped.Count}");
        output.WriteLine($"  balance changes: {final.StateChanges}");
        foreach (var note in final.Notes)
        {
            output.WriteLine("  " + note);
        }
        foreach (var line in faults.Take(10).Concat(dropped.Take(10)))
        {
            output.WriteLine("  BAD " + line);
        }
        output.WriteLine(ok ? $"fuzz {target.Name}: OK" : $"fuzz {target.Name}: FAILED");
        return ok;
    }

    private static string Code(int code) => code == 0 ? "none" : code.ToString(CultureInfo.InvariantCulture);
}
