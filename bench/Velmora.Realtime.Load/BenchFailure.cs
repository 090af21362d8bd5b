namespace Velmora.Realtime.Load;

/// <summary>A run that cannot give its figure (a server that does not start, clients that cannot connect):
/// the command prints the message and exits with 1 rather than carrying on with a figure of nothing.</summary>
internal sealed class BenchFailure(string message, Exception? inner = null) : Exception(message, inner);
