namespace Velmora.Realtime.Load;

/// <summary>
/// One measured load: round trips per second, the clients that gave it, the round trip's p50 and p99, the
/// servers' CPU time per round trip (user and system, in microseconds; 0 where it could not be read) and the
/// machine's load average when it was taken.
/// </summary>
internal sealed record Figure(double Rate, int Clients, double P50, double P99, double CpuMicros, string Load)
{
    public static Figure None { get; } = new(0, 0, 0, 0, 0, "");

    public static implicit operator (double Rate, int Clients)(Figure f) => (f.Rate, f.Clients);

    public static implicit operator (double Rate, double P50, double P99)(Figure f) => (f.Rate, f.P50, f.P99);

    public override string ToString() =>
        $"{Rate,9:F0} rt/s  p50 {P50,8:F3} ms  p99 {P99,8:F3} ms  CPU {CpuMicros,6:F1} us/rt  ({Load})";
}
