using System.Text.RegularExpressions;

namespace Velmora.Structure.Tests;

/// <summary>
/// Methods of a project stay short enough to read at once: none above its project's limit of lines, counted from the
/// line that declares it to its closing brace. A method is found by its declaration (modifiers, a type, its name and
/// its parameters' parenthesis) followed by a block whose closing brace stands at the declaration's indentation, as the
/// repository's style writes them; types with primary constructors are not methods.
/// </summary>
public sealed partial class MethodSizeTests
{
    /// <summary>Project folder (under the repository), then the most lines one of its methods may have.</summary>
    public static TheoryData<string, int> Limits => new()
    {
        { "src/Velmora.Client", 60 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void NoMethodAboveTheLimit(string project, int limit)
    {
        var dir = Path.Combine(Repository.Root(), project);
        var large = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetRelativePath(dir, f).Split(Path.DirectorySeparatorChar)[0] is not ("bin" or "obj"))
            .SelectMany(f => Methods(File.ReadAllLines(f)).Select(m => (File: Path.GetRelativePath(dir, f), m.Name, m.Line, m.Lines)))
            .Where(m => m.Lines > limit)
            .OrderByDescending(m => m.Lines)
            .ToList();
        Assert.True(large.Count == 0, $"methods of {project} above {limit} lines:\n"
            + string.Concat(large.Select(m => $"  {m.File}:{m.Line} {m.Name}: {m.Lines}\n")));
    }

    /// <summary>Source text, then the methods expected with their lengths in lines.</summary>
    public static TheoryData<string, string[]> Sources => new()
    {
        { "class C\n{\n    public void M()\n    {\n        int a = 1;\n    }\n}", ["M 4"] },
        { "class C\n{\n    private static int M(int x,\n        int y)\n    {\n        if (x > y)\n        {\n            return x;\n        }\n        return y;\n    }\n}", ["M 9"] },
        { "class C\n{\n    public int M() => 1;\n    public sealed class D(int x)\n    {\n        int y = x;\n    }\n}", [] },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void MeasuresTheMethodsOfASource(string source, string[] expected)
    {
        var found = Methods(source.Split('\n')).Select(m => m.Name + " " + m.Lines);
        Assert.Equal(expected, found);
    }

    private static IEnumerable<(string Name, int Line, int Lines)> Methods(string[] lines)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            var m = Declaration().Match(lines[i]);
            if (!m.Success || TypeKeyword().IsMatch(lines[i])) continue;
            int indent = m.Groups[1].Length;
            int open = i;
            while (open < lines.Length && !lines[open].Contains('{') && !lines[open].Contains("=>") && !lines[open].TrimEnd().EndsWith(';')) open++;
            if (open >= lines.Length || !lines[open].TrimStart().StartsWith('{')) continue;
            int close = open + 1;
            while (close < lines.Length && !(lines[close].StartsWith(new string(' ', indent) + "}") && lines[close].Length - lines[close].TrimStart().Length == indent)) close++;
            if (close < lines.Length) yield return (m.Groups[2].Value, i + 1, close - i + 1);
        }
    }

    [GeneratedRegex(@"^(\s*)(?:(?:public|private|protected|internal|static|override|virtual|abstract|async|sealed|new|extern|unsafe|partial)\s+)+[\w<>\[\],.?() ]+?\s+(\w+)\s*(?:<[^>]*>)?\s*\([^;]*$")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"\b(?:class|struct|record|interface|enum|delegate)\b")]
    private static partial Regex TypeKeyword();
}
