using System.Text.RegularExpressions;

namespace Velmora.Structure.Tests;

/// <summary>
/// The length of every C# file of a project and of every method, constructor, accessor or local function in it, read
/// from the sources alone (comments and strings left out). A method is a block opened on the line after its
/// signature, as this code base writes them; its length runs from the signature's first line to the closing brace.
/// </summary>
internal static partial class SourceSize
{
    /// <summary>Files (relative path, lines) and methods (path:line name, lines) of a project, build output left out.</summary>
    public static (List<(string File, int Lines)> Files, List<(string Method, int Lines)> Methods) Read(string projectDir)
    {
        var files = new List<(string, int)>();
        var methods = new List<(string, int)>();
        foreach (var path in Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(projectDir, path);
            if (FolderGraph.IsBuildOutput(relative)) continue;
            var text = File.ReadAllText(path);
            files.Add((relative, text.TrimEnd('\n').Split('\n').Length));
            foreach (var (line, name, length) in Methods(FolderGraph.CodeOnly(text).Split('\n')))
            {
                methods.Add(($"{relative}:{line} {name}", length));
            }
        }
        return (files, methods);
    }

    /// <summary>Each method's first line (1-based), name and length in lines.</summary>
    public static IEnumerable<(int Line, string Name, int Length)> Methods(string[] lines)
    {
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Trim() != "{") continue;
            var start = SignatureStart(lines, i - 1);
            if (start < 0 || TypeDeclaration().IsMatch(lines[start])
                || Signature().Match(lines[start]) is not { Success: true } signature) continue;
            var end = ClosingLine(lines, i);
            if (end < 0) continue;
            // The name before the parameter list: the last one followed by "(" (a tuple return type opens one too).
            var name = signature.Groups[1].Success ? NameBeforeParenthesis().Matches(lines[start])[^1].Groups[1].Value : signature.Groups[2].Value;
            yield return (start + 1, name, end - start + 1);
            // Local functions and lambdas inside count with the method that holds them.
            i = end;
        }
    }

    /// <summary>The first line of the signature that ends on <paramref name="last"/>; -1 when that line ends none.</summary>
    private static int SignatureStart(string[] lines, int last)
    {
        var text = lines[last].TrimEnd();
        var trimmed = text.TrimStart();
        var accessor = trimmed is "get" or "set" or "init" or "add" or "remove";
        if (!accessor && !text.EndsWith(')') && !Constraint().IsMatch(trimmed) && !BaseCall().IsMatch(trimmed)) return -1;
        if (accessor) return last;
        // A signature wrapped over several lines: go up to the line that opens its parameter list.
        var start = last;
        var depth = 0;
        for (var i = last; i >= 0 && i > last - 12; i--)
        {
            depth += lines[i].Count(c => c == ')') - lines[i].Count(c => c == '(');
            start = i;
            if (depth <= 0 && !Constraint().IsMatch(lines[i].Trim()) && !BaseCall().IsMatch(lines[i].Trim())) break;
        }
        return start;
    }

    private static int ClosingLine(string[] lines, int open)
    {
        var depth = 0;
        for (var i = open; i < lines.Length; i++)
        {
            depth += lines[i].Count(c => c == '{') - lines[i].Count(c => c == '}');
            if (depth == 0) return i;
        }
        return -1;
    }

    /// <summary>A declaration with a parameter list, or an accessor; not a statement, an assignment or an initializer.</summary>
    [GeneratedRegex(@"^\s*(?!(?:if|else|for|foreach|while|do|switch|using|lock|catch|finally|try|return|throw|new|await|yield|case|fixed|checked|unchecked)\b)(?:[\w<>\[\],.?:\s]+?\s)?(\w+)\s*(?:<[^=()]*>)?\s*\(|^\s*(get|set|init|add|remove)\s*$")]
    private static partial Regex Signature();

    [GeneratedRegex(@"\b(?:class|struct|record|interface|enum)\s+\w+")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"(\w+)\s*(?:<[^=()]*>)?\s*\(")]
    private static partial Regex NameBeforeParenthesis();

    [GeneratedRegex(@"^where\s+\w+\s*:")]
    private static partial Regex Constraint();

    [GeneratedRegex(@"^:\s*(?:base|this)\s*\(")]
    private static partial Regex BaseCall();
}
