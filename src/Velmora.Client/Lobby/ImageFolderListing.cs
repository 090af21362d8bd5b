namespace Velmora.Client.Lobby;

/// <summary>One row of the picture chooser: a folder to open or a picture to pick.</summary>
public readonly record struct ImageFolderEntry(string Name, string FullPath, bool IsFolder);

/// <summary>
/// What the in-window picture chooser lists for a folder: its visible subfolders, then its PNG
/// and JPEG files, each sorted by name and capped in number. An unreadable folder lists nothing
/// and says why.
/// </summary>
public static class ImageFolderListing
{
    public const int MaxEntries = 300;

    public static IReadOnlyList<ImageFolderEntry> List(string folder, out string? error)
    {
        error = null;
        var result = new List<ImageFolderEntry>();
        try
        {
            var dir = new DirectoryInfo(folder);
            if (!dir.Exists)
            {
                error = "folder not found";
                return result;
            }
            var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
            foreach (var d in dir.EnumerateDirectories("*", options).Where(d => !d.Name.StartsWith('.')).OrderBy(d => d.Name, StringComparer.OrdinalIgnoreCase))
            {
                if (result.Count >= MaxEntries) break;
                result.Add(new ImageFolderEntry(d.Name, d.FullName, true));
            }
            foreach (var f in dir.EnumerateFiles("*", options).Where(f => PictureFile.HasImageExtension(f.Name)).OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase))
            {
                if (result.Count >= MaxEntries) break;
                result.Add(new ImageFolderEntry(f.Name, f.FullName, false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
            error = e.Message;
        }
        return result;
    }

    /// <summary>The folder the chooser opens first: the user's pictures, else the home folder.</summary>
    public static string StartFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(pictures) && Directory.Exists(pictures)) return pictures;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
