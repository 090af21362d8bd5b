using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Velmora.Structure.Tests;

/// <summary>
/// Folders of a project that use each other in a circle. The cycles of today are pinned below, each as the set of
/// folders that reach each other; a new cycle, or a folder drawn into a known one, fails, and so does a known one that
/// is gone (its line is then to be removed, so that it cannot come back unnoticed).
/// </summary>
public sealed class FolderCycleTests(ITestOutputHelper output)
{
    /// <summary>Project, then the folders of one known cycle.</summary>
    private static readonly (string Project, string Folders)[] KnownCycles = [];

    [Fact]
    public void NoFolderCycleButTheKnownOnes()
    {
        var found = new List<(string Project, string Folders, string Uses)>();
        foreach (var dir in Repository.Projects(Repository.Root()))
        {
            var graph = FolderGraph.Read(dir);
            found.AddRange(graph.Cycles().Select(c => (graph.Project, string.Join(' ', c), graph.Describe(c))));
        }
        // The whole list, for a run with detailed console output (dotnet test --logger "console;verbosity=detailed").
        foreach (var (project, folders, uses) in found) output.WriteLine($"{project}: {folders}\n{uses}");
        var known = KnownCycles.ToHashSet();
        var fresh = found.Where(c => !known.Contains((c.Project, c.Folders))).ToList();
        var gone = known.Except(found.Select(c => (c.Project, c.Folders))).ToList();
        Assert.True(fresh.Count == 0, "folders that use each other in a circle:\n"
            + string.Concat(fresh.Select(c => $"  {c.Project}: {c.Folders}\n{c.Uses}")));
        Assert.True(gone.Count == 0, "known cycles no longer there (remove them from the table):\n"
            + string.Concat(gone.Select(c => $"  {c.Project}: {c.Folders}\n")));
    }

    /// <summary>Small projects written to a folder: file path and code, then the cycles expected.</summary>
    public static TheoryData<string, (string Path, string Code)[], string[]> Projects => new()
    {
        { "two folders using each other", [("A/X.cs", "namespace P.A;\nusing P.B;\nclass X { Y y; }"), ("B/Y.cs", "namespace P.B;\nusing P.A;\nclass Y { X x; }")], ["A B"] },
        { "one way only", [("A/X.cs", "namespace P.A;\nusing P.B;\nclass X { Y y; }"), ("B/Y.cs", "namespace P.B; class Y { }")], [] },
        { "a name in a comment or a string", [("A/X.cs", "namespace P.A;\nusing P.B;\nclass X { }"), ("B/Y.cs", "namespace P.B;\nusing P.A;\nclass Y { // X\n string s = \"X\"; }")], [] },
        { "a namespace out of sight", [("A/X.cs", "namespace P.A; class X { Y y; }"), ("B/Y.cs", "namespace P.B; class Y { X x; }")], [] },
        { "the namespace written out", [("A/X.cs", "namespace P.A; class X { P.B.Y y; }"), ("B/Y.cs", "namespace P.B; class Y { P.A.X x; }")], ["A B"] },
        { "the namespace written from an enclosing one", [("A/X.cs", "namespace P.A; class X { B.Y y; }"), ("B/Y.cs", "namespace P.B; class Y { A.X x; }")], ["A B"] },
        { "a qualifier no enclosing namespace makes", [("A/X.cs", "namespace P.A; class X { Q.B.Y y; }"), ("B/Y.cs", "namespace P.B; class Y { Q.A.X x; }")], [] },
        { "a member after a dot", [("A/X.cs", "namespace P; class X { int n = this.Y; }"), ("B/Y.cs", "namespace P; class Y { X x; }")], [] },
        { "one namespace over three folders", [("A/X.cs", "namespace P; class X { Y y; }"), ("B/Y.cs", "namespace P; class Y { Z z; }"), ("C/Z.cs", "namespace P; record Z(X X);")], ["A B C"] },
        { "the top folder", [("Program.cs", "namespace P; class Program { P.A.X x; }"), ("A/X.cs", "namespace P.A; class X { Program p; }")], [". A"] },
        { "a namespace the project file lets every file see", [("P.csproj", "<Project><ItemGroup><Using Include=\"P.B\" /></ItemGroup></Project>"), ("A/X.cs", "namespace P.A; class X { Y y; }"), ("B/Y.cs", "namespace P.B;\nusing P.A;\nclass Y { X x; }")], ["A B"] },
        { "a type under the project file's alias", [("P.csproj", "<Project><ItemGroup><Using Include=\"P.B.Y\" Alias=\"Z\" /></ItemGroup></Project>"), ("A/X.cs", "namespace P.A; class X { Z z; }"), ("B/Y.cs", "namespace P.B;\nusing P.A;\nclass Y { X x; }")], ["A B"] },
        { "build output left out", [("A/X.cs", "namespace P; class X { }"), ("obj/G.cs", "namespace P; class G { X x; }"), ("B/Y.cs", "namespace P; class Y { G g; X x; }")], [] },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void FindsTheCyclesOfASmallProject(string name, (string Path, string Code)[] files, string[] expected)
    {
        var dir = Directory.CreateTempSubdirectory("velmora-folders-");
        try
        {
            foreach (var (path, code) in files)
            {
                var full = Path.Combine(dir.FullName, "P", path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, code);
            }
            var cycles = FolderGraph.Read(Path.Combine(dir.FullName, "P")).Cycles().Select(c => string.Join(' ', c));
            Assert.True(expected.SequenceEqual(cycles), name + ": " + string.Join(" | ", cycles));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

internal static class Repository
{
    public static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velmora.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Velmora.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The folder of every project the solution lists.</summary>
    public static IEnumerable<string> Projects(string root) =>
        Regex.Matches(File.ReadAllText(Path.Combine(root, "Velmora.slnx")), "Project Path=\"([^\"]+)\"")
            .Select(m => Path.GetDirectoryName(Path.Combine(root, m.Groups[1].Value))!)
            .Order(StringComparer.Ordinal);
}
