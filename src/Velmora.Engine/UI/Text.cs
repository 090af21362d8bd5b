using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>
/// Draws text in the node's rectangle: size, colour, alignment, line breaks (explicit "\n", and
/// at spaces to the width when <see cref="Wrap"/> is on), bold, and rich-text colour tags.
/// The layout is kept and rebuilt only when something that shapes it changes, so steady
/// frames allocate nothing. Its runs carry their colours; the draw command's colour is a
/// multiplier (white at the node's opacity, darker while a button presses it).
/// Text is not a tap target unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic, IStateGraphic
{
    private string _text = "";
    private TextLayout _layout = new();
    private List<RichSpan> _spans = new();
    private string? _builtText;
    private TextStyle _builtStyle;
    private bool _builtRich;
    private ITextMeasurer? _builtMeasurer;
    private float _builtFitMin;
    private TextIcons? _builtIcons;
    private int _builtIconsVersion;
    private bool _builtFit;
    private Vector2 _extent;
    private float _usedSize;

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize = Theme.BodySize;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Wrap = true;
    public bool Bold;
    public bool RichText = true;
    /// <summary>Multiplies the line height.</summary>
    public float LineSpacing = 1f;
    /// <summary>Shrinks the font (down to <see cref="ResizeTextMinSize"/>) until the text fits the rectangle.</summary>
    public bool ResizeTextForBestFit;
    public float ResizeTextMinSize = 20f;

    public Color StateTint { get; set; } = Color.White;
    public float StateScale { get; set; } = 1f;

    /// <summary>The current layout (rebuilt first if the text changed).</summary>
    public TextLayout Layout
    {
        get { EnsureLayout(); return _layout; }
    }

    /// <summary>The text without markup.</summary>
    public string PlainText => Layout.PlainText;

    /// <summary>The font size used after best fit.</summary>
    public float UsedFontSize
    {
        get { EnsureLayout(); return _usedSize; }
    }

    /// <summary>Height of the laid-out text at the node's width (for layouts).</summary>
    public float PreferredHeight
    {
        get { EnsureLayout(); return _text.Length == 0 ? 0 : _extent.Y; }
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureLayout();
            var style = CurrentStyle(_usedSize);
            style.Wrap = false;
            return Builder.Measure(_layout.PlainText, _spans, style, Measurer, Icons).X;
        }
    }

    /// <summary>The scratch builder of the game this text is in (one per game, so layouts of
    /// games on other threads never share it); a text outside any game lays out with its own.</summary>
    private TextLayoutBuilder Builder => (RunningGame ?? Node?.Game)?.TextLayout ?? (_ownBuilder ??= new TextLayoutBuilder());
    private TextLayoutBuilder? _ownBuilder;

    private ITextMeasurer Measurer => (RunningGame ?? Node?.Game)?.TextMeasurer ?? FallbackMeasurer;

    private TextIcons? Icons => (RunningGame ?? Node?.Game)?.TextIcons;
    private static readonly ITextMeasurer FallbackMeasurer = new FixedTextMeasurer();

    public override void Draw(DrawList list, in Matrix3x2 world, float alpha)
    {
        if (_text.Length == 0) return;
        EnsureLayout();
        var tint = new Color(255, 255, 255, (byte)(255 * Math.Clamp(alpha, 0f, 1f)));
        if (StateTint != Color.White) tint *= StateTint;
        if (tint.A == 0 || Color.A == 0) return;
        var rect = Node.LocalRect;
        var transform = StateScale == 1f ? world : Matrix3x2.CreateScale(StateScale, rect.Center) * world;
        list.AddText(transform, rect, _layout, tint);
        foreach (var icon in _layout.Icons)
            list.AddSprite(transform, new Rect(rect.X + icon.Rect.X, rect.Y + icon.Rect.Y, icon.Rect.Width, icon.Rect.Height), icon.Sprite, tint);
    }

    /// <summary>Forces the layout to be rebuilt on next use.</summary>
    public void SetDirty() => _builtText = null;

    protected internal override void OnCloned(Component original)
    {
        _layout = new TextLayout();
        _builtText = null;
        _spans = new List<RichSpan>();
    }

    private TextStyle CurrentStyle(float size) => new()
    {
        FontSize = size, LineSpacing = LineSpacing <= 0 ? 1f : LineSpacing, Size = Node?.Size ?? Vector2.Zero,
        Alignment = Alignment, Wrap = Wrap, Bold = Bold, Color = Color,
    };

    private void EnsureLayout()
    {
        var style = CurrentStyle(FontSize);
        var m = Measurer;
        var icons = Icons;
        if (string.Equals(_builtText, _text, StringComparison.Ordinal) && Same(style, _builtStyle) && _builtRich == RichText
            && ReferenceEquals(_builtMeasurer, m) && _builtFit == ResizeTextForBestFit && _builtFitMin == ResizeTextMinSize
            && ReferenceEquals(_builtIcons, icons) && (icons is null || _builtIconsVersion == icons.Version))
            return;
        _builtIcons = icons;
        _builtIconsVersion = icons?.Version ?? 0;
        _builtText = _text;
        _builtStyle = style;
        _builtRich = RichText;
        _builtMeasurer = m;
        _builtFit = ResizeTextForBestFit;
        _builtFitMin = ResizeTextMinSize;

        string plain;
        if (RichText && _text.Contains('<')) plain = Velmora.Engine.UI.RichText.Parse(_text, _spans);
        else
        {
            plain = _text;
            _spans.Clear();
            _spans.Add(new RichSpan(0, plain.Length, null, false));
        }
        float size = float.IsFinite(FontSize) && FontSize > 0 ? FontSize : Theme.BodySize;
        if (ResizeTextForBestFit && style.Size.X > 0 && style.Size.Y > 0) size = BestFit(plain, style, size, m, icons);
        _usedSize = size;
        _extent = Builder.Build(_layout, plain, _spans, CurrentStyle(size), m, icons);
    }

    private float BestFit(string plain, TextStyle style, float max, ITextMeasurer m, TextIcons? icons)
    {
        float min = Math.Clamp(ResizeTextMinSize, 1f, max);
        bool Fits(float s)
        {
            style.FontSize = s;
            var e = Builder.Measure(plain, _spans, style, m, icons);
            return e.Y <= style.Size.Y + 0.01f && e.X <= style.Size.X + 0.01f;
        }
        if (Fits(max)) return max;
        int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Floor(max); // largest whole size that fits
        if (lo >= hi) return min;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(mid)) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private static bool Same(in TextStyle a, in TextStyle b) =>
        a.FontSize == b.FontSize && a.LineSpacing == b.LineSpacing && a.Size == b.Size && a.Alignment == b.Alignment
        && a.Wrap == b.Wrap && a.Bold == b.Bold && a.Color == b.Color;
}
