namespace Velmora.Structure.Tests;

/// <summary>
/// Source files of a project stay small enough to read as one thing: no file above its project's limit of lines. A
/// project is listed once its files are within the limit, so that none grows past it unnoticed.
/// </summary>
public sealed class FileSizeTests
{
    /// <summary>Project folder (under the repository), then the most lines one of its source files may have.</summary>
    public static TheoryData<string, int> Limits => new()
    {
        { "src/Velmora.Client", 400 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void NoFileAboveTheLimit(string project, int limit)
    {
        var dir = Path.Combine(Repository.Root(), project);
        var large = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetRelativePath(dir, f).Split(Path.DirectorySeparatorChar)[0] is not ("bin" or "obj"))
            .Select(f => (File: Path.GetRelativePath(dir, f), Lines: File.ReadLines(f).Count()))
            .Where(f => f.Lines > limit)
            .OrderByDescending(f => f.Lines)
            .ToList();
        Assert.True(large.Count == 0, $"files of {project} above {limit} lines:\n" + string.Concat(large.Select(f => $"  {f.File}: {f.Lines}\n")));
    }
}
