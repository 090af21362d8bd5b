using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>A text with one wording per edition, for a screen that shows before the backend has
/// said its edition (the login screen asks for it): the text follows the configuration and the
/// player's language.</summary>
public sealed class EditionLabel : Component
{
    public Text? Label;
    public Func<Edition, TextCatalogues, string> TextOf = (_, _) => "";
    private Edition? _shown;
    private Language? _language;

    /// <summary>Keeps <paramref name="label"/> in the wording of the edition and the language.</summary>
    public static Text Follow(Text label, Func<Edition, TextCatalogues, string> textOf)
    {
        label.Node.AddComponent(new EditionLabel { Label = label, TextOf = textOf });
        label.Content = label.Node.Game is { } game ? textOf(game.Edition(), game.Texts()) : "";
        return label;
    }

    protected override void Update()
    {
        var edition = Game.Edition();
        var texts = Game.Texts();
        if ((_shown == edition && _language == texts.Current) || Label is null) return;
        _shown = edition;
        _language = texts.Current;
        Label.Content = TextOf(edition, texts);
    }
}
