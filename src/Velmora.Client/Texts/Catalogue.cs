using System.Reflection;
using System.Text;

namespace Velmora.Client.Texts;

/// <summary>
/// The texts of one language by key, read from the client's embedded <c>Texts/xx.txt</c> file:
/// one <c>key = text</c> a line, <c>#</c> starts a comment, <c>\n</c> is a line break, and
/// <c>{name}</c> marks an argument filled when the text is shown.
/// </summary>
public sealed class Catalogue
{
    private readonly Dictionary<string, string> _texts;

    private Catalogue(Language language, Dictionary<string, string> texts)
    {
        Language = language;
        _texts = texts;
    }

    public Language Language { get; }
    public IReadOnlyDictionary<string, string> Entries => _texts;

    public static Catalogue Load(Language language)
    {
        var name = $"Velmora.Client.Texts.{Languages.Code(language)}.txt";
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the client has no catalogue {name}");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return Parse(language, reader.ReadToEnd());
    }

    public static Catalogue Parse(Language language, string text)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.TrimStart().StartsWith('#')) continue;
            int eq = line.IndexOf(" = ", StringComparison.Ordinal);
            if (eq <= 0) throw new FormatException($"catalogue {Languages.Code(language)}: not a \"key = text\" line: {line}");
            var key = line[..eq].Trim();
            if (!texts.TryAdd(key, line[(eq + 3)..].Replace("\\n", "\n"))) throw new FormatException($"catalogue {Languages.Code(language)}: {key} twice");
        }
        return new Catalogue(language, texts);
    }

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    /// <summary>The argument names a text uses, in order of first use.</summary>
    public static IReadOnlyList<string> Arguments(string text)
    {
        var names = new List<string>();
        for (int i = text.IndexOf('{'); i >= 0; i = text.IndexOf('{', i + 1))
        {
            int end = text.IndexOf('}', i);
            if (end < 0) break;
            var name = text[(i + 1)..end];
            if (!names.Contains(name)) names.Add(name);
        }
        return names;
    }
}
