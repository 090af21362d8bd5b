namespace Velmora.Client.Texts;

/// <summary>A text named by its catalogue key and arguments, for code that decides what to say
/// before it knows the player's language (a refused picture, a record that cannot be replayed).</summary>
public sealed record CatalogueText(string Key, params (string Name, object? Value)[] Arguments)
{
    public string In(TextCatalogues texts) => texts.Format(Key, Arguments);
}
