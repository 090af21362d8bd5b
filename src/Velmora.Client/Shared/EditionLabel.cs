using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>A text with one wording per edition, for a screen that shows before the backend has
/// said its edition (the login screen asks for it): the text follows the configuration.</summary>
public sealed class EditionLabel(ClientConfig config) : Component
{
    public Text? Label { get; init; }
    public Func<Edition, string> TextOf = _ => "";
    private Edition? _shown;

    protected override void Update()
    {
        var edition = config.Edition;
        if (_shown == edition || Label is null) return;
        _shown = edition;
        Label.Content = TextOf(edition);
    }
}
