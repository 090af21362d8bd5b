namespace Velmora.Desktop;

/// <summary>The user data folder: created readable by its owner only, since it holds the session.</summary>
public static class DataFolder
{
    public static void Create(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Deletes a folder the program made for one run; a failure is only reported.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"velmora: could not remove the temporary folder {path}: {e.Message}");
        }
    }
}
