/*
 * Lays out three centred texts once in Start, then paints them in Draw over a background and a
 * panel. Start fixes the horizontal offsets from the node's width at that moment, while Draw takes
 * the boxes from its current size.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Desktop.Start;

/// <summary>Draws the start screen: a background, the title, and the status message in a popup panel.</summary>
internal sealed class StartScreenGraphic : Graphic
{
    private static readonly Color Background = new(28, 22, 64);
    private static readonly Color Panel = new(0, 0, 0, 190);
    private static readonly Color Gold = new(255, 201, 60);

    /// <summary>
    /// Read once, in Start, so set it before then; later changes do not reach the layout.
    /// </summary>
    public string status = "";

    private TextLayout? _title;
    private TextLayout? _tagline;
    private TextLayout? _status;

    protected override void Start()
    {
        raycastTarget = false;
        var m = Game.Current.TextMeasurer;
        float w = Node.Size.X;
        _title = Centered("Velmora", 150, Gold, w, m, bold: true);
        _tagline = Centered("Ludo  •  play for ₹", 56, Color.White, w, m, bold: false);
        // 160 is the panel's 120 of margins plus 20 of padding on both sides: a 1080 wide node
        // gives 920, the text box width in Draw.
        _status = Centered(status, 40, Color.White, w - 160, m, bold: false);
    }

    private static TextLayout Centered(string text, float size, Color color, float width, ITextMeasurer m, bool bold)
    {
        var layout = new TextLayout { PlainText = text, Bold = bold };
        // A 600 wide text in 1000 starts at 200; one wider than the space gets a negative x.
        float x = (width - m.Measure(text, size, bold)) / 2;
        layout.Runs.Add(new TextRun(text, new Vector2(x, 0), color, size));
        return layout;
    }

    public override void Draw(DrawList list, in Matrix3x2 world, float alpha)
    {
        var size = Node.Size;
        var tint = Color.White.WithAlpha(alpha);
        list.AddSprite(world, new Rect(0, 0, size.X, size.Y), null, Background * tint);
        // Until Start has run, only the background is drawn.
        if (_title is null || _tagline is null || _status is null) return;
        list.AddText(world, new Rect(0, size.Y * 0.30f, size.X, 200), _title, tint);
        list.AddText(world, new Rect(0, size.Y * 0.30f + 200, size.X, 80), _tagline, tint);
        var panel = new Rect(60, size.Y - 360, size.X - 120, 150);
        list.AddSprite(world, panel, null, Panel * tint);
        list.AddText(world, new Rect(panel.X + 20, panel.Y + 51, panel.Width - 40, 48), _status, tint);
    }
}
