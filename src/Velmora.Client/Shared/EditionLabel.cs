using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>A text with one wording per edition, for a screen that shows before the backend has
/// said its edition (the login screen asks for it): the text follows the configuration and the
/// player's language.</summary>
/// <param name="config">the configuration whose edition the text follows.</param>
/// <param name="texts">the catalogues of the player's language.</param>
public sealed class EditionLabel(ClientConfig config, TextCatalogues texts) : Component
{
    public Text? Label { get; init; }
    public Func<Edition, TextCatalogues, string> TextOf { get; init; } = (_, _) => "";
    private Edition? _shown;
    private Language? _language;

    /// <summary>Keeps <paramref name="label"/> in the wording of the edition and the language.</summary>
    public static Text Follow(Text label, ClientConfig config, TextCatalogues texts, Func<Edition, TextCatalogues, string> textOf)
    {
        label.Node.AddComponent(new EditionLabel(config, texts) { Label = label, TextOf = textOf });
        label.Content = textOf(config.Edition, texts);
        return label;
    }

    protected override void Update()
    {
        var edition = config.Edition;
        if ((_shown == edition && _language == texts.Current) || Label is null) return;
        _shown = edition;
        _language = texts.Current;
        Label.Content = TextOf(edition, texts);
    }
}
