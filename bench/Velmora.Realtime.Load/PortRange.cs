using System.Globalization;

namespace Velmora.Realtime.Load;

/// <summary>
/// The ports the servers under test listen on: <c>--port N</c> (every server on N, one after the other) or
/// <c>--ports A-B</c> (each server started takes the next port of the range, wrapping round); without either,
/// port 0 (a free port the system picks).
/// </summary>
internal sealed class PortRange
{
    private readonly int first;
    private readonly int last;
    private int next;

    private PortRange(int first, int last)
    {
        this.first = first;
        this.last = last;
        next = first;
    }

    public static PortRange Any { get; } = new(0, 0);

    /// <summary>Reads "N" or "A-B"; null with the reason in <paramref name="error"/> for anything else.</summary>
    public static PortRange? Parse(string text, out string? error)
    {
        var parts = text.Split('-');
        error = null;
        if (parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var b)
            && a is >= 1 and <= 65535 && b is >= 1 and <= 65535 && a <= b)
        {
            return new PortRange(a, b);
        }
        error = $"not a port or port range (N or A-B, 1 to 65535): {text}";
        return null;
    }

    /// <summary>How many ports the range holds (1 for port 0, any free port).</summary>
    public int Count => last - first + 1;

    public int Next()
    {
        lock (this)
        {
            var port = next;
            next = next == last ? first : next + 1;
            return port;
        }
    }

    public override string ToString() => first == 0 ? "any free port" : first == last ? $"port {first}" : $"ports {first}-{last}";
}
