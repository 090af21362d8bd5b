using Velmora.Engine;

namespace Velmora.Client.Texts;

/// <summary>
/// Keeps a text control in the player's language: it shows the catalogue text of
/// <see cref="Key"/> (with <see cref="Args"/>) and shows it again whenever the language changes.
/// </summary>
public sealed class LocalText : Component
{
    private TextCatalogues? _texts;
    private string _key = "";
    private (string Name, object? Value)[] _args = [];

    public Text? Target { get; private set; }
    public string Key => _key;

    /// <summary>Shows <paramref name="key"/> now and after every change of language.</summary>
    public void Show(string key, params (string Name, object? Value)[] args)
    {
        _key = key;
        _args = args;
        Apply();
    }

    /// <summary>The text stops following the language: it shows something else now (a name, an id).</summary>
    public void Release() => _key = "";

    protected override void OnFirstActive()
    {
        _texts = Node?.Game?.Texts();
        if (_texts is not null) _texts.Changed += Apply;
        Apply();
    }

    /// <summary>A text built before its node was in a game starts following the language here.</summary>
    protected override void Start()
    {
        if (_texts is not null || Node?.Game is null) return;
        _texts = Node.Game.Texts();
        _texts.Changed += Apply;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (_texts is not null) _texts.Changed -= Apply;
    }

    private void Apply()
    {
        if (Target is null || _key.Length == 0) return;
        var texts = _texts ?? Node?.Game?.Texts();
        if (texts is not null) Target.Content = texts.Format(_key, _args);
    }

    /// <summary>Puts a button's label in the catalogue text of <paramref name="key"/>, kept in the
    /// player's language.</summary>
    public static Button Bind(Button button, string key, params (string Name, object? Value)[] args)
    {
        if (button.Node.Find("Text")?.Get<Text>() is { } label) Bind(label, key, args);
        return button;
    }

    /// <summary>Shows <paramref name="content"/> (an amount, a name) in a text that may have followed
    /// the language before; it no longer does.</summary>
    public static Text Plain(Text text, string content)
    {
        text.Node.Get<LocalText>()?.Release();
        text.Content = content;
        return text;
    }

    /// <summary>Puts a field's placeholder, and the caption that takes its place once the field
    /// holds text, in the catalogue text of <paramref name="key"/>.</summary>
    public static InputField Bind(InputField field, string key)
    {
        if (field.Placeholder is { } placeholder) Bind(placeholder, key);
        if (field.Node.Find("Caption")?.Get<Text>() is { } caption) Bind(caption, key);
        return field;
    }

    /// <summary>Puts <paramref name="text"/> in the catalogue text of <paramref name="key"/>, kept in
    /// the player's language.</summary>
    public static Text Bind(Text text, string key, params (string Name, object? Value)[] args)
    {
        var local = text.Node.Get<LocalText>() ?? text.Node.AddComponent(new LocalText { Target = text });
        local.Target = text;
        local.Show(key, args);
        return text;
    }
}

public static class TextLookup
{
    /// <summary>The game's catalogues; a game the client was not installed in (a screen built on
    /// its own) gets English ones of its own.</summary>
    public static TextCatalogues Texts(this IGame game)
    {
        if (game.Service<TextCatalogues>() is { } texts) return texts;
        texts = new TextCatalogues(null, Language.English, _ => null);
        game.AddService(texts);
        return texts;
    }
}
