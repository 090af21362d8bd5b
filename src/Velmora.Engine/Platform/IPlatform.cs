namespace Velmora.Engine.Platform;

public enum UrlOpenResult
{
    /// <summary>Handed to the system.</summary>
    Opened,
    /// <summary>Not an address the app opens (scheme or host not allowed, or malformed).</summary>
    Refused,
    /// <summary>Allowed, but the system has no handler for it.</summary>
    NoHandler,
}

/// <summary>The services of the machine the game runs on.</summary>
public interface IPlatform
{
    /// <summary>The app's private data folder (settings, logs, pictures).</summary>
    string DataFolder { get; }
    UrlOpenResult OpenUrl(string url);
    string GetClipboard();
    void SetClipboard(string text);
    void Vibrate();
    void KeepScreenAwake(bool on);
    void Quit();
    /// <summary>Sets the window title (a no-op where there is no window).</summary>
    void SetTitle(string title);
}
