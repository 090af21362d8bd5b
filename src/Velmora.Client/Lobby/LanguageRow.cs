using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The Language row of the settings: one choice per language, each named in its own language
/// ("English", "हिन्दी"), the current one marked. A tap switches the whole client at once and
/// remembers the choice.
/// </summary>
public sealed class LanguageRow(TextCatalogues texts) : Component
{
    private readonly List<(Language Language, Button Button)> _choices = new();
    private TextCatalogues? _texts;

    public static LanguageRow Build(Node card, TextCatalogues texts, float top)
    {
        var row = ClientStyle.Card(card, "LanguageRow", new Vector2(860, 130));
        row.Anchor(0.5f, 0f, 0, top);
        LocalText.Bind(ClientStyle.Line(row, "", Theme.BodySize, Theme.TextPrimary, 65, 50, bold: true, width: 300), "settings.language");
        var component = row.AddComponent(new LanguageRow(texts));
        for (int i = 0; i < Languages.All.Length; i++)
        {
            var language = Languages.All[i];
            var b = ClientStyle.Button(row, Languages.OwnName(language), new Vector2(220, 96), ButtonColors.Secondary,
                () => component.Choose(language), "Language_" + Languages.Code(language)).FontSize(34);
            b.Node.Anchor(1f, 0.5f, -140 - (Languages.All.Length - 1 - i) * 240, 0);
            component._choices.Add((language, b));
        }
        return component;
    }

    protected override void Start()
    {
        _texts = texts;
        _texts.Changed += Mark;
        Mark();
    }

    protected override void OnDestroy()
    {
        if (_texts is not null) _texts.Changed -= Mark;
    }

    public void Choose(Language language) => texts.Choose(language);

    private void Mark()
    {
        var current = texts.Current;
        foreach (var (language, button) in _choices) ChoiceLook.Mark(button, language == current);
    }
}
