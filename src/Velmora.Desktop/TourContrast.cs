using Velmora.Engine;
using Velmora.Engine.Desktop;

namespace Velmora.Desktop;

/// <summary>The contrast check after a tour: every text of every picture against the picture's
/// pixels around it, the exceptions written to contrast.md beside the pictures.</summary>
public static class TourContrast
{
    public const string FileName = "contrast.md";

    /// <summary>Checks the pictures, writes the table and returns a one-line summary.</summary>
    public static string Write(IEnumerable<(string Path, List<PlacedText> Texts)> pictures, string folder, DeviceLog log)
    {
        var results = new List<ContrastResult>();
        foreach (var (path, texts) in pictures)
        {
            try
            {
                var (rgba, width, height) = PngReader.Read(path);
                results.AddRange(ContrastCheck.Measure(Path.GetFileName(path), rgba, width, height, texts));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                log.Warn("Tour", $"contrast check skipped {Path.GetFileName(path)}: {e.Message}");
            }
        }
        var report = Path.Combine(folder, FileName);
        File.WriteAllText(report, ContrastCheck.Report(results));
        int failing = results.Count(r => !r.Passes);
        return $"contrast: {results.Count(r => !r.Covered)} texts judged, {failing} below their threshold, see {Path.GetFullPath(report)}";
    }
}
