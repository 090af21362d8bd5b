using Velmora.Client.Texts;

namespace Velmora.Client.Tests.Texts;

/// <summary>Catalogues for tests of the text functions: English, as the tests read them, and Hindi.</summary>
public static class TestTexts
{
    public static TextCatalogues English() => TextCatalogues.English();
    public static TextCatalogues Hindi() => new(null, Language.Hindi, _ => null);
}
