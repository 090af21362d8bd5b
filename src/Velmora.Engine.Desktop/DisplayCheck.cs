using System.Net.Sockets;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Whether an X display can be reached, checked before the window is opened: Raylib carries on
/// after its window system failed to start and then crashes the process, so a missing display
/// must be found first. Local displays are checked through their socket; a display on another
/// machine is assumed to be there.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is unset; run under xvfb-run for a virtual one)";
        if (!TryParse(display, out var host, out int number)) return $"DISPLAY \"{display}\" is not a display name";
        if (host is "" or "unix")
        {
            var socket = $"/tmp/.X11-unix/X{number}";
            return File.Exists(socket) || Reachable("127.0.0.1", 6000 + number) ? null : $"display {display} is not running";
        }
        if (host is "localhost" or "127.0.0.1" or "::1")
            return Reachable(host == "localhost" ? "127.0.0.1" : host, 6000 + number) ? null : $"display {display} is not running";
        return null;
    }

    /// <summary>Splits "host:display.screen" (host may be empty).</summary>
    public static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number) && number < 10_000;
    }

    private static bool Reachable(string loopback, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(loopback, port).Wait(TimeSpan.FromMilliseconds(500)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }
}
