/*
 * Holds the listed projects to a largest file and method length, measured from their source text.
 * The first test runs `SourceSize.Read` on each project folder and gathers what is too long; the
 * second feeds short snippets to `SourceSize.Methods`, the same measuring code, so a mistake there
 * shows up apart from the real sources.
 */
namespace Velmora.Structure.Tests;

/// <summary>
/// No file above 400 lines and no method above 60 in the projects listed below: a longer one is split by what it does.
/// A project joins the list once it keeps to both limits.
/// </summary>
public sealed class SizeLimitTests
{
    /// <summary>
    /// Inclusive: a file of 400 lines passes and one of 401 fails. Line breaks at the end of the
    /// file are not counted.
    /// </summary>
    private const int MaxFileLines = 400;
    private const int MaxMethodLines = 60;

    /// <summary>
    /// Paths from the repository root; a folder that does not exist makes the enumeration throw, so
    /// a renamed project fails instead of being skipped.
    /// </summary>
    private static readonly string[] Held =
    [
        "src/Velmora.Client", "src/Velmora.Engine", "src/Velmora.Engine.Desktop",
        "src/Velmora.SocketIO", "src/Velmora.SocketIO.Harness", "src/Velmora.SocketIO.Redis",
        "src/Velmora.Server",
    ];

    [Fact]
    public void No_long_file_or_method_in_the_projects_held_to_the_limits()
    {
        var root = Repository.Root();
        // Filled across all projects before the assertion, so one run reports every excess.
        var over = new List<string>();
        foreach (var project in Held)
        {
            var (files, methods) = SourceSize.Read(Path.Combine(root, project));
            over.AddRange(files.Where(f => f.Lines > MaxFileLines).Select(f => $"  {project}/{f.File}: {f.Lines} lines"));
            // `Method` already reads "path:line name", so only the project goes in front.
            over.AddRange(methods.Where(m => m.Lines > MaxMethodLines).Select(m => $"  {project}/{m.Method}: {m.Lines} lines"));
        }
        Assert.True(over.Count == 0, $"above {MaxFileLines} lines a file or {MaxMethodLines} a method:\n" + string.Join('\n', over));
    }

    /// <summary>Code, then the methods found as "name:lines".</summary>
    public static TheoryData<string, string, string[]> Sources => new()
    {
        { "a method", "class A\n{\n    void M()\n    {\n        var x = 1;\n    }\n}", ["M:4"] },
        { "a wrapped signature", "class A\n{\n    int M(\n        int a,\n        int b)\n    {\n        return a;\n    }\n}", ["M:6"] },
        { "a constructor calling its base", "class A : B\n{\n    public A(int a)\n        : base(a)\n    {\n    }\n}", ["A:4"] },
        { "accessors", "class A\n{\n    int P\n    {\n        get\n        {\n            return 1;\n        }\n    }\n}", ["get:4"] },
        { "statements inside count with their method", "class A\n{\n    void M()\n    {\n        if (x)\n        {\n            y();\n        }\n    }\n}", ["M:7"] },
        { "a primary constructor is a type", "class A(int a)\n{\n    void M()\n    {\n    }\n}", ["M:3"] },
        { "an initializer is not a method", "class A\n{\n    void M()\n    {\n    }\n\n    A a = new A(1)\n    {\n    };\n}", ["M:3"] },
        { "a tuple return type", "class A\n{\n    static (int A, int B)? M(int a)\n    {\n    }\n}", ["M:3"] },
        { "braces in strings and comments", "class A\n{\n    void M()\n    {\n        var s = \"}\"; // }\n    }\n}", ["M:4"] },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Finds_the_methods_of_a_small_source(string name, string code, string[] expected)
    {
        // Literals and comments must be blanked first, because the closing line is found by
        // counting braces. In the last case the two extra "}" would take the depth from 1 to -1,
        // it would never be 0 at a line's end, and M would go unreported.
        var found = SourceSize.Methods(FolderGraph.CodeOnly(code).Split('\n')).Select(m => $"{m.Name}:{m.Length}");
        Assert.True(expected.SequenceEqual(found), name + ": " + string.Join(" | ", found));
    }
}
