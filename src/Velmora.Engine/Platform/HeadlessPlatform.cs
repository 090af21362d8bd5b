using Velmora.Engine.Logging;

namespace Velmora.Engine.Platform;

/// <summary>Platform services for tests and headless runs: everything is recorded, nothing leaves the process.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    /// <summary>Where refusals are logged; the host hands it the game's log.</summary>
    public DeviceLog Log { get; set; } = DeviceLog.Detached();

    public HeadlessPlatform(string dataFolder)
    {
        DataFolder = dataFolder;
        Directory.CreateDirectory(dataFolder);
    }

    public string DataFolder { get; }
    public List<string> OpenedUrls { get; } = new();
    /// <summary>When false, allowed addresses report that the system has no handler.</summary>
    public bool HasUrlHandler { get; set; } = true;
    public string Clipboard { get; set; } = "";
    public int Vibrations { get; private set; }
    public bool ScreenKeptAwake { get; private set; }
    public bool QuitCalled { get; private set; }
    public string Title { get; private set; } = "";

    public UrlOpenResult OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out var reason))
        {
            Log.Warn("Platform", $"not opening address: {reason}");
            return UrlOpenResult.Refused;
        }
        if (!HasUrlHandler) return UrlOpenResult.NoHandler;
        OpenedUrls.Add(url);
        return UrlOpenResult.Opened;
    }

    public string GetClipboard() => Clipboard;
    public void SetClipboard(string text) => Clipboard = text;
    public void Vibrate() => Vibrations++;
    public void KeepScreenAwake(bool on) => ScreenKeptAwake = on;
    public void Quit() => QuitCalled = true;
    public void SetTitle(string title) => Title = title;
}
