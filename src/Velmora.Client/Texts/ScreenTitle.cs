using Velmora.Engine;

namespace Velmora.Client.Texts;

/// <summary>Puts the heading a screen or a popup was built with in a catalogue text.</summary>
public static class ScreenTitle
{
    /// <summary>Binds the "Title" label under <paramref name="holder"/>; a holder without one is left as it is.</summary>
    public static void Bind(Node holder, string key, params (string Name, object? Value)[] args)
    {
        if (holder.FindDeep("Title")?.Get<Text>() is { } title) LocalText.Bind(title, key, args);
    }
}
