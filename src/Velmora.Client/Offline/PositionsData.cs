using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// Reads the board's positions data, text resources shipped with the client under
/// "PositionsData/" (a name has no extension).
/// </summary>
public static class PositionsData
{
    private const string Folder = "PositionsData/";

    /// <summary>The text of the resource "PositionsData/" + <paramref name="filename"/>, or null when there is none.</summary>
    public static string? ReadText(string filename) => ReadText(filename, null);

    /// <summary>The text of the resource, or null (logged to <paramref name="log"/>) when there is none.</summary>
    public static string? ReadText(string filename, DeviceLog? log)
    {
        using var stream = typeof(PositionsData).Assembly.GetManifestResourceStream(Folder + filename);
        if (stream is null)
        {
            (log ?? DeviceLog.Detached()).Error("PositionsData", $"resource {Folder}{filename} is missing");
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads a resource as a record; null (logged) when it is missing or malformed.</summary>
    public static T? Read<T>(string filename, DeviceLog? log = null) where T : class => Parse<T>(ReadText(filename, log), filename, log);

    /// <summary>Parses the text of a positions file; null (logged) when there is none or it is malformed.</summary>
    public static T? Parse<T>(string? text, string filename, DeviceLog? log = null) where T : class
    {
        if (text is null) return null;
        if (JsonMapper.TryFromJson<T>(text, out var value, out var error) && value is not null) return value;
        (log ?? DeviceLog.Detached()).Error("PositionsData", $"resource {Folder}{filename} is malformed: {error}");
        return null;
    }

    public static IEnumerable<string> ResourceNames() =>
        typeof(PositionsData).Assembly.GetManifestResourceNames().Where(n => n.StartsWith(Folder, StringComparison.Ordinal));
}
