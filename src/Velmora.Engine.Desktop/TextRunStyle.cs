namespace Velmora.Engine.Desktop;

/// <summary>Which face a text run is drawn in.</summary>
internal static class TextRunStyle
{
    public static bool IsBold(TextLayout layout, in TextRun run) => layout.Bold;
}
