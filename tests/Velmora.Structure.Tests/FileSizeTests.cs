namespace Velmora.Structure.Tests;

/// <summary>
/// Projects whose source files are kept small: a file that grows past the limit is to be split by what its parts
/// do, not let grow. Projects not listed still have larger files.
/// </summary>
public sealed class FileSizeTests
{
    /// <summary>Project, then the most lines a file of it may have.</summary>
    private static readonly (string Project, int MaxLines)[] Limits =
    [
        ("Velmora.Server", 400),
    ];

    [Fact]
    public void NoFileOfALimitedProjectIsLongerThanItsLimit()
    {
        var root = Repository.Root();
        var tooLong = new List<string>();
        foreach (var (project, maxLines) in Limits)
        {
            var dir = Repository.Projects(root).Single(d => Path.GetFileName(d) == project);
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(dir, file);
                if (relative.Split(Path.DirectorySeparatorChar)[0] is "bin" or "obj")
                {
                    continue;
                }
                var lines = File.ReadLines(file).Count();
                if (lines > maxLines)
                {
                    tooLong.Add($"  {project}/{relative}: {lines} lines (at most {maxLines})");
                }
            }
        }
        Assert.True(tooLong.Count == 0, "files to split:\n" + string.Join('\n', tooLong));
    }
}
