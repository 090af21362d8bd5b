using System.Text;
using System.Text.RegularExpressions;

namespace Velmora.Structure.Tests;

/// <summary>
/// Which folders of one project use types declared in which other folders, read from the C# sources alone (no
/// compiler): every type declaration is noted with its folder and namespace, and a file uses a type when its code
/// (comments and string literals left out) names it, not as a member after a dot, and the file can see its
/// namespace (its own namespace or a parent of it, a <c>using</c>, a <c>Using</c> item of the project file), or when
/// the file writes the namespace out before the name, whole or from one of the namespaces around it
/// (<c>Cluster.SharedRedis</c> inside <c>Velmora.Server.Security</c>), or names a type by an alias the project file
/// gives it. A name declared in several visible
/// places counts for the file's own folder when it is one of them, otherwise for all of them. Files at the
/// project's top count as the folder ".".
/// </summary>
public sealed partial class FolderGraph
{
    private readonly Dictionary<string, SortedSet<string>> edges = new(StringComparer.Ordinal);

    private FolderGraph(string project) => Project = project;

    public string Project { get; }

    /// <summary>The folders (relative to the project, with "/") each folder uses, itself left out.</summary>
    public IReadOnlyDictionary<string, SortedSet<string>> Edges => edges;

    /// <summary>Reads every .cs file under <paramref name="projectDir"/> except build output.</summary>
    public static FolderGraph Read(string projectDir)
    {
        var graph = new FolderGraph(Path.GetFileName(projectDir.TrimEnd('/')));
        var files = Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(projectDir, f)))
            .Select(f => SourceFile.Read(projectDir, f))
            .ToList();
        var globalUsings = files.SelectMany(f => f.GlobalUsings).ToHashSet(StringComparer.Ordinal);
        var aliases = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var project in Directory.EnumerateFiles(projectDir, "*.csproj"))
        {
            foreach (Match m in ProjectUsing().Matches(File.ReadAllText(project)))
            {
                if (m.Groups[2].Success) aliases[m.Groups[2].Value] = m.Groups[1].Value;
                else globalUsings.Add(m.Groups[1].Value);
            }
        }
        var declared = new Dictionary<string, List<(string Folder, string Namespace)>>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            graph.edges.TryAdd(file.Folder, new SortedSet<string>(StringComparer.Ordinal));
            foreach (var type in file.DeclaredTypes)
            {
                if (!declared.TryGetValue(type, out var places)) declared[type] = places = [];
                places.Add((file.Folder, file.Namespace));
            }
        }
        foreach (var file in files)
        {
            var visible = file.VisibleNamespaces(globalUsings);
            var enclosing = file.EnclosingNamespaces();
            foreach (var name in file.Identifiers.Concat(file.QualifiedNames.Keys))
            {
                if (!declared.TryGetValue(name, out var places)) continue;
                var qualifiers = file.QualifiedNames.GetValueOrDefault(name);
                var seen = places.Where(p => (file.Identifiers.Contains(name) && visible.Contains(p.Namespace))
                    || qualifiers?.Any(q => enclosing.Any(e => p.Namespace == (e.Length == 0 ? q : e + "." + q))) == true).ToList();
                if (seen.Count == 0 || seen.Any(p => p.Folder == file.Folder)) continue;
                foreach (var place in seen) graph.edges[file.Folder].Add(place.Folder);
            }
            foreach (var (alias, target) in aliases)
            {
                var (ns, type) = target.Contains('.') ? (target[..target.LastIndexOf('.')], target[(target.LastIndexOf('.') + 1)..]) : ("", target);
                if (!file.Identifiers.Contains(alias) || !declared.TryGetValue(type, out var places)) continue;
                var seen = places.Where(p => p.Namespace == ns).ToList();
                if (seen.Count == 0 || seen.Any(p => p.Folder == file.Folder)) continue;
                foreach (var place in seen) graph.edges[file.Folder].Add(place.Folder);
            }
        }
        return graph;
    }

    /// <summary>
    /// The folders that reach each other through their uses (the strongly connected groups of more than one folder),
    /// each sorted, the groups in order of their first folder.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var groups = new List<IReadOnlyList<string>>();
        void Visit(string node)
        {
            index[node] = low[node] = index.Count;
            stack.Push(node);
            onStack.Add(node);
            foreach (var next in edges.GetValueOrDefault(node) ?? [])
            {
                if (!index.ContainsKey(next))
                {
                    Visit(next);
                    low[node] = Math.Min(low[node], low[next]);
                }
                else if (onStack.Contains(next))
                {
                    low[node] = Math.Min(low[node], index[next]);
                }
            }
            if (low[node] != index[node]) return;
            var group = new List<string>();
            string member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                group.Add(member);
            }
            while (member != node);
            if (group.Count > 1) groups.Add([.. group.Order(StringComparer.Ordinal)]);
        }
        foreach (var node in edges.Keys.Order(StringComparer.Ordinal))
        {
            if (!index.ContainsKey(node)) Visit(node);
        }
        return [.. groups.OrderBy(g => g[0], StringComparer.Ordinal)];
    }

    /// <summary>The uses inside one group of folders, one "A -> B, C" line per folder, for a failure message.</summary>
    public string Describe(IEnumerable<string> group)
    {
        var members = group.ToHashSet(StringComparer.Ordinal);
        var text = new StringBuilder();
        foreach (var folder in members.Order(StringComparer.Ordinal))
        {
            text.Append("    ").Append(folder).Append(" -> ")
                .AppendJoin(", ", edges[folder].Where(members.Contains)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>A <c>Using</c> item of a project file: a namespace every file sees, or a type under an alias.</summary>
    [GeneratedRegex(@"<Using\s+Include=""([\w.]+)""(?:\s+Alias=""(\w+)"")?\s*/>")]
    private static partial Regex ProjectUsing();

    /// <summary>C# code with comments, string and character literals blanked out (line breaks kept).</summary>
    internal static string CodeOnly(string text) => SourceFile.WithoutCommentsAndStrings(text);

    internal static bool IsBuildOutput(string relative)
    {
        var first = relative.Split(Path.DirectorySeparatorChar)[0];
        return first is "bin" or "obj" or "node_modules";
    }

    private sealed partial class SourceFile
    {
        public required string Folder { get; init; }
        public required string Namespace { get; init; }
        public required string Code { get; init; }
        public required List<string> Usings { get; init; }
        public required List<string> GlobalUsings { get; init; }
        public required List<string> DeclaredTypes { get; init; }
        public required HashSet<string> Identifiers { get; init; }

        /// <summary>Names written after a dotted prefix ("A.B.Name"), with every prefix they follow ("A.B").</summary>
        public required Dictionary<string, HashSet<string>> QualifiedNames { get; init; }

        public static SourceFile Read(string projectDir, string path)
        {
            var folder = Path.GetDirectoryName(Path.GetRelativePath(projectDir, path))!.Replace(Path.DirectorySeparatorChar, '/');
            var code = WithoutCommentsAndStrings(File.ReadAllText(path));
            var usings = UsingLine().Matches(code).Where(m => !m.Groups[1].Success).Select(m => m.Groups[2].Value).ToList();
            var globals = UsingLine().Matches(code).Where(m => m.Groups[1].Success).Select(m => m.Groups[2].Value).ToList();
            return new SourceFile
            {
                Folder = folder.Length == 0 ? "." : folder,
                Namespace = NamespaceLine().Match(code) is { Success: true } n ? n.Groups[1].Value : "",
                Code = code,
                Usings = usings,
                GlobalUsings = globals,
                DeclaredTypes = [.. TypeDeclaration().Matches(code).Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value)],
                Identifiers = [.. Identifier().Matches(code).Select(m => m.Value)],
                QualifiedNames = Qualified(code),
            };
        }

        private static Dictionary<string, HashSet<string>> Qualified(string code)
        {
            var names = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            foreach (Match m in DottedName().Matches(code))
            {
                var parts = m.Value.Split('.', StringSplitOptions.TrimEntries);
                for (var i = 1; i < parts.Length; i++)
                {
                    if (!names.TryGetValue(parts[i], out var prefixes)) names[parts[i]] = prefixes = new(StringComparer.Ordinal);
                    prefixes.Add(string.Join('.', parts[..i]));
                }
            }
            return names;
        }

        /// <summary>The file's namespace and every namespace around it, down to the global one (""): where a qualified name is looked up.</summary>
        public List<string> EnclosingNamespaces()
        {
            var enclosing = new List<string> { "" };
            for (var ns = Namespace; ns.Length > 0; ns = ns.Contains('.') ? ns[..ns.LastIndexOf('.')] : "")
            {
                enclosing.Add(ns);
            }
            return enclosing;
        }

        public HashSet<string> VisibleNamespaces(IEnumerable<string> globalUsings)
        {
            var visible = new HashSet<string>(Usings.Concat(globalUsings), StringComparer.Ordinal) { "" };
            for (var ns = Namespace; ns.Length > 0; ns = ns.Contains('.') ? ns[..ns.LastIndexOf('.')] : "")
            {
                visible.Add(ns);
            }
            return visible;
        }

        /// <summary>The code with comments, string and character literals blanked out (line breaks kept).</summary>
        internal static string WithoutCommentsAndStrings(string text)
        {
            var output = new StringBuilder(text.Length);
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                var next = i + 1 < text.Length ? text[i + 1] : '\0';
                if (c == '/' && next == '/')
                {
                    while (i < text.Length && text[i] != '\n') i++;
                }
                else if (c == '/' && next == '*')
                {
                    var end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    i = end < 0 ? text.Length : end + 2;
                    output.Append(' ');
                }
                else if (c == '"' && next == '"' && i + 2 < text.Length && text[i + 2] == '"')
                {
                    var end = text.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal);
                    i = end < 0 ? text.Length : end + 3;
                    output.Append("\"\"");
                }
                else if (c == '"' || c == '\'')
                {
                    var verbatim = i > 0 && (text[i - 1] == '@' || (text[i - 1] == '$' && i > 1 && text[i - 2] == '@'));
                    i++;
                    while (i < text.Length && text[i] != c)
                    {
                        if (text[i] == '\\' && !verbatim) i++;
                        else if (verbatim && text[i] == '"' && i + 1 < text.Length && text[i + 1] == '"') i++;
                        i++;
                    }
                    i++;
                    output.Append(c).Append(c);
                }
                else
                {
                    output.Append(c);
                    i++;
                }
            }
            return output.ToString();
        }

        [GeneratedRegex(@"^\s*(global\s+)?using\s+(?!static\b)(?!\w+\s*=)([\w.]+)\s*;", RegexOptions.Multiline)]
        private static partial Regex UsingLine();

        [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
        private static partial Regex NamespaceLine();

        [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+(?:class\s+|struct\s+)?(\w+)|\bdelegate\s+[\w<>\[\],.?\s]+?\s(\w+)\s*[<(]")]
        private static partial Regex TypeDeclaration();

        [GeneratedRegex(@"(?<![.\w])[A-Za-z_]\w*")]
        private static partial Regex Identifier();

        [GeneratedRegex(@"(?<![.\w])[A-Za-z_]\w*(?:\s*\.\s*[A-Za-z_]\w*)+")]
        private static partial Regex DottedName();
    }
}
