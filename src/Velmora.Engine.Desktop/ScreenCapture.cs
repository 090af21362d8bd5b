using Raylib_cs;

namespace Velmora.Engine.Desktop;

/// <summary>Saves what the window shows as a PNG. Raylib's own screenshot call puts the file in
/// the working folder whatever path it gets, so the screen is read into an image and exported
/// to the full path instead.</summary>
internal static class ScreenCapture
{
    /// <summary>Call after the frame was drawn and before it is presented.</summary>
    public static bool Save(string path, DeviceLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (image.Width <= 0 || image.Height <= 0 || !Raylib.ExportImage(image, full))
                {
                    log.Error("Screenshot", $"could not write {full}");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            log.Info("Screenshot", $"wrote {full} ({image.Width}x{image.Height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error("Screenshot", $"could not write {path}: {e.Message}");
            return false;
        }
    }
}
