namespace Velmora.Server.Storage;

/// <summary>
/// The data folder and its files are for the server's user alone: the folder 0700, the database,
/// its -wal and -shm, the log and the OTP key 0600. New ones are created so; existing ones with
/// wider modes are narrowed at start. (Nothing to do on Windows, where the profile's ACLs apply.)
/// </summary>
public static class OwnerOnlyFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder owner-only, or narrows an existing one to its owner.</summary>
    public static void PrepareFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, FolderMode);
            return;
        }
        Narrow(path, FolderMode);
    }

    /// <summary>Creates an empty file owner-only if it is missing; narrows it if it exists.</summary>
    public static void Prepare(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        if (!File.Exists(path))
        {
            try
            {
                using var _ = new FileStream(path, new FileStreamOptions
                {
                    Mode = System.IO.FileMode.CreateNew,
                    Access = FileAccess.Write,
                    UnixCreateMode = FileMode,
                });
                return;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Made by another process in the meantime (the admin command beside the server).
            }
        }
        Narrow(path, FileMode);
    }

    /// <summary>Narrows the file if it exists (SQLite's -wal and -shm come and go).</summary>
    public static void NarrowIfPresent(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path))
        {
            Narrow(path, FileMode);
        }
    }

    /// <summary>Options that create a file owner-only.</summary>
    public static FileStreamOptions Options(System.IO.FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }
        return options;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Narrow(string path, UnixFileMode allowed)
    {
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~allowed) != 0)
        {
            File.SetUnixFileMode(path, mode & allowed);
        }
    }
}
