using System.Diagnostics;

namespace Velmora.TestSupport;

/// <summary>
/// Starts the JavaScript side of a test with Node.js. A machine without Node gets a failure that says how to install
/// it, instead of the bare "file not found" of the process start.
/// </summary>
public static class NodeProcess
{
    public const string Missing =
        "Node.js is not installed, and the JavaScript tests need it: on Debian run `sudo apt-get install nodejs npm`, then `npm ci` "
        + "in tests/Velmora.SocketIO.Tests/js (or run `bash .ci/run`, which does both and every test).";

    /// <summary>Redirected output and error, no shell; arguments and environment are the caller's to add.</summary>
    public static ProcessStartInfo StartInfo(string? workingDirectory = null) => new("node")
    {
        WorkingDirectory = workingDirectory ?? "",
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    public static Process Start(ProcessStartInfo start)
    {
        try
        {
            return Process.Start(start) ?? throw new InvalidOperationException("node did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException(Missing, e);
        }
    }
}
