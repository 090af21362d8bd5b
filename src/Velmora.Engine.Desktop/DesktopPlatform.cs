using Raylib_cs;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Platform services of the desktop: the data folder, opening addresses with the system
/// (checked against <see cref="UrlPolicy"/> first), the clipboard and title through the window,
/// vibration as a short shake of the window, and quitting at the end of the frame.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    private const string Label = "Platform";
    private readonly SystemUrlHandler _urls;
    private bool _awakeLogged;
    private string _fallbackClipboard = "";

    public DesktopPlatform(string dataFolder, SystemUrlHandler? urls = null)
    {
        DataFolder = dataFolder;
        _urls = urls ?? new SystemUrlHandler();
    }

    /// <summary>Where the platform's notes go; the host hands it the game's log.</summary>
    public DeviceLog Log
    {
        get => _log;
        set { _log = value; _urls.Log = value; }
    }
    private DeviceLog _log = DeviceLog.Detached();

    public string DataFolder { get; }
    /// <summary>Set once a window is open; without one the clipboard stays in the process.</summary>
    public bool HasWindow { get; set; }
    public bool QuitRequested { get; private set; }
    internal WindowShake Shake { get; } = new();

    public UrlOpenResult OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out var reason))
        {
            Log.Warn(Label, $"not opening address: {reason}");
            return UrlOpenResult.Refused;
        }
        var result = _urls.Open(url);
        Log.Info(Label, result == UrlOpenResult.Opened ? "address handed to the system" : "the system has no handler for the address");
        return result;
    }

    public string GetClipboard()
    {
        if (!HasWindow) return _fallbackClipboard;
        return Raylib.GetClipboardText_() ?? "";
    }

    public void SetClipboard(string text)
    {
        text ??= "";
        if (!HasWindow) { _fallbackClipboard = text; return; }
        Raylib.SetClipboardText(text);
    }

    public void Vibrate()
    {
        if (HasWindow) Shake.Start();
        else Log.Info(Label, "vibrate");
    }

    public void KeepScreenAwake(bool on)
    {
        if (_awakeLogged) return;
        _awakeLogged = true;
        Log.Info(Label, $"keep screen awake ({(on ? "on" : "off")}) is not needed on a desktop");
    }

    public void Quit()
    {
        Log.Info(Label, "quit requested");
        QuitRequested = true;
    }

    public void SetTitle(string title)
    {
        if (HasWindow) Raylib.SetWindowTitle(title ?? "");
    }
}
