using System.Globalization;

namespace Velmora.Realtime.Load;

/// <summary>
/// The machine's load average, printed beside every figure: the machine is shared, and a figure taken while
/// other work held the cores reads lower than the server is.
/// </summary>
internal static class MachineLoad
{
    /// <summary>"load 3.41" (the one-minute average), or "load ?" where /proc/loadavg cannot be read.</summary>
    public static string Now()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var load)
                ? string.Create(CultureInfo.InvariantCulture, $"load {load:F2}")
                : "load ?";
        }
        catch (IOException)
        {
            return "load ?";
        }
        catch (UnauthorizedAccessException)
        {
            return "load ?";
        }
    }
}
