namespace Velmora.Fuzz.Runner;

/// <summary>What the runner was asked for.</summary>
public sealed record FuzzSettings(int Cases, int Seed, int Parallel, string DataDir, string? SecretsOut);

/// <summary>
/// One thing under fuzz (the REST backend now; the realtime server's packets and events and the
/// client's inbound handlers are further targets). A target draws its cases from its own case
/// source with the runner's seeded generator, runs them, and reports its figures at the end.
/// </summary>
public interface IFuzzTarget : IAsyncDisposable
{
    string Name { get; }

    /// <summary>Starts what is fuzzed and records the state that no case may change.</summary>
    Task StartAsync(FuzzSettings settings);

    /// <summary>Draws the next case. Called in order from one thread, so a seed gives the same cases.</summary>
    IFuzzCase NextCase(Random random);

    /// <summary>Runs one case and says how it ended; never throws.</summary>
    Task<CaseOutcome> RunAsync(IFuzzCase fuzzCase, CancellationToken ct);

    /// <summary>Checks what the cases left behind: escaped exceptions and changed state.</summary>
    Task<FinalChecks> FinishAsync();
}

/// <summary>A drawn case; <see cref="Describe"/> names it in a report of a bad outcome.</summary>
public interface IFuzzCase
{
    string Describe();
}

/// <summary>How a case ended: the answer's code (HTTP status, or a target's own), or that no answer came.</summary>
public readonly record struct CaseOutcome(int Code, bool ServerFault, bool Dropped, string? Detail = null);

/// <summary>Figures a target checks once all cases ran.</summary>
public sealed record FinalChecks(int ExceptionsEscaping, int StateChanges, IReadOnlyList<string> Notes);
