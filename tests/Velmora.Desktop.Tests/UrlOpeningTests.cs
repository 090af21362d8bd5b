/*
 * Checks how DesktopPlatform.OpenUrl sorts an address into Refused, Opened or NoHandler, and what
 * the started program receives. PlatformWithHandler writes a shell script into a temporary folder
 * that the constructor has made, and points the URL handler at that folder. After a call, Calls
 * reads back what the script recorded. The tests of OpenUrl return at once on Windows, as the
 * handler is a Unix shell script; the clipboard test runs everywhere.
 */
using Velmora.Engine.Desktop;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>Opening addresses through a stand-in system handler: a script on a private search
/// path that records the arguments it was started with.</summary>
public sealed class UrlOpeningTests : IDisposable
{
    private readonly string _bin = Path.Combine(Path.GetTempPath(), "velmora-urls-" + Guid.NewGuid().ToString("N"));
    private readonly string _record;

    public UrlOpeningTests()
    {
        Directory.CreateDirectory(_bin);
        _record = Path.Combine(_bin, "calls.txt");
    }

    public void Dispose() => Directory.Delete(_bin, recursive: true);

    /// <summary>
    /// The script must carry the name of the command that the platform looks up, which differs
    /// between macOS and other Unix systems.
    /// </summary>
    private static string ToolName => OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private DesktopPlatform PlatformWithHandler(int exitCode)
    {
        var script = Path.Combine(_bin, ToolName);
        // Writes each argument in brackets on its own line, so an address split in two would show
        // as two lines. Recording comes before the exit, so a handler that reports failure still
        // leaves its trace.
        File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"[$a]\" >> '{_record}'; done\nexit {exitCode}\n");
        // A newly written file is not executable, and without that bit the system could not start
        // it.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return new DesktopPlatform(_bin, new SystemUrlHandler(_bin));
    }

    /// <summary>
    /// The script creates the record on its first call, so a missing file means it was not started.
    /// </summary>
    private string[] Calls() => File.Exists(_record) ? File.ReadAllLines(_record) : [];

    [Theory]
    [InlineData("http://example.in/pay")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("intent://scan/#Intent;end")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData("https://example.in/\nsecond")]
    public void Refused_addresses_never_reach_the_system(string url)
    {
        if (OperatingSystem.IsWindows()) return;
        var platform = PlatformWithHandler(0);
        // The last case begins like an allowed address but holds a line break, which is enough to
        // refuse it.
        Assert.Equal(UrlOpenResult.Refused, platform.OpenUrl(url));
        Assert.Empty(Calls());
    }

    [Theory]
    [InlineData("https://pay.example.in/checkout?order=12&amount=100")]
    [InlineData("https://example.in/a b;touch /tmp/x'\"$(id)")]
    [InlineData("http://127.0.0.1:5000/page")]
    [InlineData("whatsapp://send?text=Join%20room%201234")]
    [InlineData("tg://resolve?domain=velmora")]
    public void Allowed_addresses_go_to_the_handler_as_one_argument(string url)
    {
        if (OperatingSystem.IsWindows()) return;
        var platform = PlatformWithHandler(0);
        Assert.Equal(UrlOpenResult.Opened, platform.OpenUrl(url));
        // A single line equal to the whole address shows that spaces, quotes, semicolons and $(id)
        // passed through without a shell splitting or running them.
        Assert.Equal([$"[{url}]"], Calls());
        // The file may already exist for other reasons, so only one written within the last minute
        // counts as a sign that the embedded command ran.
        Assert.False(File.Exists("/tmp/x") && File.GetLastWriteTimeUtc("/tmp/x") > DateTime.UtcNow.AddMinutes(-1));
    }

    [Fact]
    public void A_handler_that_fails_at_once_means_no_handler()
    {
        if (OperatingSystem.IsWindows()) return;
        var platform = PlatformWithHandler(3);
        Assert.Equal(UrlOpenResult.NoHandler, platform.OpenUrl("https://example.in/"));
        // The single record shows that the script did run, so NoHandler here comes from its exit
        // code of 3.
        Assert.Single(Calls());
    }

    [Fact]
    public void Without_a_handler_on_the_system_the_result_is_no_handler()
    {
        if (OperatingSystem.IsWindows()) return;
        // No script has been written, so the search folder is empty and the lookup finds nothing
        // to start.
        var platform = new DesktopPlatform(_bin, new SystemUrlHandler(_bin));
        Assert.Equal(UrlOpenResult.NoHandler, platform.OpenUrl("https://example.in/"));
    }

    [Fact]
    public void Without_a_window_the_clipboard_stays_in_the_process()
    {
        var platform = new DesktopPlatform(_bin);
        platform.SetClipboard("₹ 250");
        Assert.Equal("₹ 250", platform.GetClipboard());
    }
}
