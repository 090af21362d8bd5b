using Raylib_cs;

namespace Velmora.Engine.Desktop;

/// <summary>Saves what the window shows as a PNG. The window shows the kept picture pixel for
/// pixel, so the picture is read back and written row by row (the library's own screenshot call
/// puts the file in the working folder whatever path it gets, and its image export holds the
/// screen in two more copies while it writes).</summary>
internal static unsafe class ScreenCapture
{
    /// <summary>Call after the frame was drawn into <paramref name="picture"/>.</summary>
    public static bool Save(string path, Texture2D picture, DeviceLog log)
    {
        byte* pixels = null;
        string? temporary = null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            int width = picture.Width, height = picture.Height;
            if (picture.Id != 0 && width > 0 && height > 0)
                pixels = (byte*)Rlgl.ReadTexturePixels(picture.Id, width, height, PixelFormat.UncompressedR8G8B8A8);
            if (pixels == null)
            {
                log.Error("Screenshot", $"could not read the window's picture for {full}");
                return false;
            }
            // Written beside the target and moved over it, so a failed write leaves no broken file.
            temporary = full + ".part";
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                PngWriter.Write(file, new ReadOnlySpan<byte>(pixels, width * height * 4), width, height, bottomUp: true);
            }
            File.Move(temporary, full, overwrite: true);
            temporary = null;
            log.Info("Screenshot", $"wrote {full} ({width}x{height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error("Screenshot", $"could not write {path}: {e.Message}");
            return false;
        }
        finally
        {
            if (pixels != null) Raylib.MemFree(pixels);
            if (temporary is not null)
            {
                try { File.Delete(temporary); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }
}
