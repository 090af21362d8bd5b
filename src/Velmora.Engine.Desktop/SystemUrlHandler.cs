using System.ComponentModel;
using System.Diagnostics;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Hands an address to the system's handler: <c>xdg-open</c> on Linux and other Unix systems,
/// <c>open</c> on macOS, the shell on Windows. The address is always passed as one argument
/// (never through a shell command line). Addresses must be checked with <see cref="UrlPolicy"/>
/// before they get here.
/// </summary>
public sealed class SystemUrlHandler
{
    /// <summary>How long to wait for a handler that reports at once that it cannot open the address.</summary>
    public static readonly TimeSpan FailureWindow = TimeSpan.FromMilliseconds(1500);

    private readonly string? _searchPath;

    /// <summary>Where failures to open an address are noted.</summary>
    public DeviceLog Log { get; set; } = DeviceLog.Detached();

    /// <param name="searchPath">Folders to look for the handler in (PATH syntax); the process's PATH when null.</param>
    public SystemUrlHandler(string? searchPath = null) => _searchPath = searchPath;

    public UrlOpenResult Open(string url)
    {
        if (OperatingSystem.IsWindows()) return OpenWithShell(url);
        var tool = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var path = FindExecutable(tool);
        if (path is null)
        {
            Log.Warn("Platform", $"no {tool} on this system: cannot open addresses");
            return UrlOpenResult.NoHandler;
        }
        var start = new ProcessStartInfo(path) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return UrlOpenResult.NoHandler;
            // xdg-open exits at once with a failure code when nothing can open the address; a
            // handler that is still running (or exited cleanly) has taken it.
            if (process.WaitForExit(FailureWindow) && process.ExitCode != 0)
            {
                Log.Warn("Platform", $"{tool} could not open the address (exit code {process.ExitCode})");
                return UrlOpenResult.NoHandler;
            }
            return UrlOpenResult.Opened;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn("Platform", $"starting {tool} failed: {e.Message}");
            return UrlOpenResult.NoHandler;
        }
    }

    private UrlOpenResult OpenWithShell(string url)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
            return UrlOpenResult.Opened;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warn("Platform", $"the shell could not open the address: {e.Message}");
            return UrlOpenResult.NoHandler;
        }
    }

    /// <summary>The full path of an executable found on the search path, or null.</summary>
    public string? FindExecutable(string name)
    {
        var folders = (_searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in folders)
        {
            try
            {
                var candidate = Path.Combine(folder, name);
                if (!File.Exists(candidate)) continue;
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0) continue;
                return candidate;
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
            {
                // An unusable PATH entry: skip it.
            }
        }
        return null;
    }
}
