using System.Numerics;
using Raylib_cs;
using Color = Velmora.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> in window pixels (into the window or a target of its
/// size): the canvas is the game's
/// coordinate space, and one scale-and-offset transform (the <see cref="Letterbox"/>) puts it
/// into window pixels, so sprites and glyphs are rasterised at the size they are seen. Every
/// sprite and glyph is a textured quad whose corners go through the command's full transform
/// and then the letterbox, so translation, rotation, scale and mirroring all come out as the
/// scene graph computed them. Nothing is drawn outside the canvas's place in the window.
/// </summary>
public sealed class Renderer(FontSet fonts, TextureCache textures, DeviceLog log)
{
    private readonly Stack<Rect> _clips = new();
    private int _layer;
    private Vector2 _canvas;
    private Letterbox _box;
    private Matrix3x2 _view = Matrix3x2.Identity;
    private (int X0, int Y0, int X1, int Y1) _limit;
    private readonly ShapedTextMeasurer _measurer = new(fonts.Shaper);

    /// <summary>Draws the list of a canvas of <paramref name="canvas"/> units into the window
    /// through <paramref name="box"/>, only inside <paramref name="limit"/> (window pixels) when
    /// one is given.</summary>
    public void Draw(DrawList list, Vector2 canvas, Letterbox box, Rect? limit = null)
    {
        SetView(canvas, box);
        _limit = limit is { } l
            ? ((int)MathF.Floor(l.X), (int)MathF.Floor(l.Y), (int)MathF.Ceiling(l.Right), (int)MathF.Ceiling(l.Bottom))
            : (int.MinValue, int.MinValue, int.MaxValue, int.MaxValue);
        _clips.Clear();
        _layer = int.MinValue;
        Scissor(new Rect(0, 0, canvas.X, canvas.Y));
        Rlgl.DisableBackfaceCulling(); // mirrored nodes turn their quads around
        var commands = list.Commands;
        bool limited = limit is not null;
        var region = limit ?? default;
        for (int i = FirstSeen(commands, canvas); i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            // Outside the region being redrawn a command would only be clipped away, pixel by pixel.
            if (limited && c.Kind is DrawKind.Sprite or DrawKind.Text && !Overlaps(BoundsOf(c, canvas, box), region)) continue;
            if (c.Layer != _layer)
            {
                // Clips never reach across layers.
                if (_clips.Count > 0) { _clips.Clear(); Scissor(new Rect(0, 0, _canvas.X, _canvas.Y)); }
                _layer = c.Layer;
            }
            try
            {
                switch (c.Kind)
                {
                    case DrawKind.Sprite: DrawSprite(c); break;
                    case DrawKind.Text: DrawText(c); break;
                    case DrawKind.PushClip: PushClip(c.Clip); break;
                    case DrawKind.PopClip: PopClip(); break;
                }
            }
            catch (Exception e)
            {
                log.Error("Render", $"drawing a {c.Kind} command failed: {e.Message}");
            }
        }
        _clips.Clear();
        Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// The first command that can be seen: the last opaque, unclipped, unturned plain picture that
    /// covers the whole canvas (a screen's or a panel's backdrop) hides everything before it, so
    /// a panel over the lobby does not redraw the lobby under it.
    /// </summary>
    private static int FirstSeen(ReadOnlySpan<DrawCommand> commands, Vector2 canvas)
    {
        int depth = 0, layer = int.MinValue, first = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Layer != layer) { depth = 0; layer = c.Layer; }
            if (c.Kind == DrawKind.PushClip) depth++;
            else if (c.Kind == DrawKind.PopClip) depth = Math.Max(0, depth - 1);
            else if (depth == 0 && CoversCanvas(c, canvas)) first = i;
        }
        return first;
    }

    private static bool CoversCanvas(in DrawCommand c, Vector2 canvas)
    {
        if (c.Kind != DrawKind.Sprite || c.Color.A != 255 || c.Fill != FillMethod.None || c.PreserveAspect) return false;
        if (c.Sprite is not { IsOpaque: true } sprite || (c.Sliced && sprite.Border != default)) return false;
        var m = c.Transform;
        if (m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0) return false;
        var a = Vector2.Transform(new Vector2(c.Rect.X, c.Rect.Y), m);
        var b = Vector2.Transform(new Vector2(c.Rect.Right, c.Rect.Bottom), m);
        return a.X <= 0 && a.Y <= 0 && b.X >= canvas.X && b.Y >= canvas.Y;
    }

    private void PushClip(Rect clip)
    {
        var r = _clips.Count > 0 ? _clips.Peek().Intersect(clip) : clip;
        _clips.Push(r);
        Scissor(r);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        Scissor(_clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, _canvas.X, _canvas.Y));
    }

    /// <summary>Restricts drawing to a canvas rectangle (kept inside the canvas and the limit), in window pixels.</summary>
    private void Scissor(Rect r)
    {
        var (x0, y0, x1, y1) = WindowPixels(r, _canvas, _box);
        x0 = Math.Max(x0, _limit.X0); y0 = Math.Max(y0, _limit.Y0);
        x1 = Math.Min(x1, _limit.X1); y1 = Math.Min(y1, _limit.Y1);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void SetView(Vector2 canvas, Letterbox box)
    {
        _canvas = canvas;
        _box = box;
        _view = Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.Target.X, box.Target.Y);
    }

    /// <summary>
    /// Where a command draws, in window pixels, generously: the box around its corners after
    /// its transform, for text around every run (glyphs reach past their line box, so half the
    /// font size is added on each side), plus a pixel for filtering.
    /// </summary>
    public Rect BoundsOf(in DrawCommand c, Vector2 canvas, Letterbox box)
    {
        if (_canvas != canvas || _box != box) SetView(canvas, box);
        var m = c.Transform * _view;
        Rect local;
        if (c.Kind == DrawKind.Text && c.Text is { } layout)
        {
            local = default;
            foreach (var run in layout.Runs)
            {
                if (string.IsNullOrEmpty(run.Text)) continue;
                float width = _measurer.Measure(run.Text, run.FontSize, run.Bold || layout.Bold);
                float pad = run.FontSize * 0.5f;
                int lines = 1 + run.Text.AsSpan().Count('\n');
                var r = new Rect(c.Rect.X + run.Position.X - pad, c.Rect.Y + run.Position.Y - pad,
                    width + 2 * pad, lines * run.FontSize * ShapedTextMeasurer.LineFactor + 2 * pad);
                local = DamageTracker.Union(local, r);
            }
            if (local.Width <= 0) return default;
        }
        else
        {
            local = c.Rect;
        }
        var a = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var b = Vector2.Transform(new Vector2(local.Right, local.Y), m);
        var d = Vector2.Transform(new Vector2(local.X, local.Bottom), m);
        var e = Vector2.Transform(new Vector2(local.Right, local.Bottom), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X)) - 1;
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y)) - 1;
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X)) + 1;
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y)) + 1;
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
            return new Rect(box.Target.X, box.Target.Y, box.Target.Width, box.Target.Height);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The window pixels covering a canvas rectangle, clamped to the canvas.</summary>
    public static (int X0, int Y0, int X1, int Y1) WindowPixels(Rect r, Vector2 canvas, Letterbox box)
    {
        var a = box.CanvasToWindow(new Vector2(Math.Clamp(r.X, 0, canvas.X), Math.Clamp(r.Y, 0, canvas.Y)));
        var b = box.CanvasToWindow(new Vector2(Math.Clamp(r.Right, 0, canvas.X), Math.Clamp(r.Bottom, 0, canvas.Y)));
        // Rounded to the nearest pixel edge: a clip that ends mid-pixel covers that pixel when most of it is inside.
        return ((int)MathF.Round(a.X), (int)MathF.Round(a.Y), (int)MathF.Round(b.X), (int)MathF.Round(b.Y));
    }

    // ---- sprites -----------------------------------------------------------------------------

    private void DrawSprite(in DrawCommand c)
    {
        if (c.Color.A == 0) return;
        var color = ToRl(c.Color);
        var m = c.Transform * _view;
        var rect = c.Rect;
        uint texture;
        if (c.Sprite is { } sprite)
        {
            texture = textures.Get(sprite).Id;
            if (c.PreserveAspect) rect = SpriteGeometry.FitAspect(rect, sprite.Width, sprite.Height);
            if (IsSliced(c, sprite))
            {
                DrawSliced(m, rect, sprite, color, texture);
                return;
            }
        }
        else
        {
            texture = Rlgl.GetTextureIdDefault();
        }
        switch (c.Fill)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                var crop = SpriteGeometry.LinearCrop(c.Fill, c.FillAmount, c.FillOrigin);
                if (crop.Width <= 0 || crop.Height <= 0) return;
                Quad(m,
                    rect.X + crop.X * rect.Width, rect.Y + crop.Y * rect.Height,
                    rect.X + crop.Right * rect.Width, rect.Y + crop.Bottom * rect.Height,
                    crop.X, crop.Y, crop.Right, crop.Bottom, color, texture);
                break;
            case FillMethod.Radial360:
                DrawRadial(c, m, rect, color, texture);
                break;
            default:
                Quad(m, rect.X, rect.Y, rect.Right, rect.Bottom, 0, 0, 1, 1, color, texture);
                break;
        }
    }

    /// <summary>Whether the command asks for nine-slice drawing and the sprite has borders.</summary>
    private static bool IsSliced(in DrawCommand c, Sprite sprite)
    {
        var b = sprite.Border;
        return c.Sliced && (b.Left | b.Top | b.Right | b.Bottom) != 0;
    }

    private static void DrawSliced(in Matrix3x2 m, Rect rect, Sprite sprite, RlColor color, uint texture)
    {
        var (bx, by) = SpriteGeometry.NineSlice(rect, sprite.Width, sprite.Height, sprite.Border);
        for (int row = 0; row < 3; row++)
        {
            if (by.P(row + 1) - by.P(row) <= 0) continue;
            for (int col = 0; col < 3; col++)
            {
                if (bx.P(col + 1) - bx.P(col) <= 0) continue;
                Quad(m, bx.P(col), by.P(row), bx.P(col + 1), by.P(row + 1),
                    bx.T(col), by.T(row), bx.T(col + 1), by.T(row + 1), color, texture);
            }
        }
    }

    private static void DrawRadial(in DrawCommand c, in Matrix3x2 m, Rect rect, RlColor color, uint texture)
    {
        if (c.FillAmount >= 1f)
        {
            Quad(m, rect.X, rect.Y, rect.Right, rect.Bottom, 0, 0, 1, 1, color, texture);
            return;
        }
        Span<Vector2> fan = stackalloc Vector2[6];
        int n = SpriteGeometry.RadialFan(c.FillAmount, c.FillOrigin, c.FillClockwise, fan);
        if (n < 2) return;
        // Each triangle of the fan goes out as a quad with its last corner doubled: rlgl resets
        // the texture of a batch entry when the primitive kind changes, so everything here is a quad.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(m, rect, new Vector2(0.5f, 0.5f));
            Vertex(m, rect, fan[i]);
            Vertex(m, rect, fan[i + 1]);
            Vertex(m, rect, fan[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in Matrix3x2 m, Rect rect, Vector2 unit)
    {
        var p = Vector2.Transform(new Vector2(rect.X + unit.X * rect.Width, rect.Y + unit.Y * rect.Height), m);
        Rlgl.TexCoord2f(unit.X, unit.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>One textured quad: local corners (x0, y0)-(x1, y1), texture corners (u0, v0)-(u1, v1).</summary>
    private static void Quad(in Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, RlColor color, uint texture)
    {
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x0, y1), m);
        var d = Vector2.Transform(new Vector2(x1, y1), m);
        var e = Vector2.Transform(new Vector2(x1, y0), m);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(e.X, e.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- text --------------------------------------------------------------------------------

    private void DrawText(in DrawCommand c)
    {
        if (c.Text is not { } layout || c.Color.A == 0) return;
        var m = c.Transform * _view;
        foreach (var run in layout.Runs)
        {
            if (string.IsNullOrEmpty(run.Text) || run.FontSize <= 0) continue;
            var color = run.Color * c.Color;
            if (color.A == 0) continue;
            float top = c.Rect.Y + run.Position.Y + (ShapedTextMeasurer.LineFactor - 1f) * run.FontSize / 2f;
            DrawRun(m, run.Bold || layout.Bold, run.Text, c.Rect.X + run.Position.X, top, run.FontSize, ToRl(color));
        }
    }

    private void DrawRun(in Matrix3x2 m, bool bold, string text, float x, float y, float size, RlColor color)
    {
        var span = text.AsSpan();
        while (true)
        {
            int nl = span.IndexOf('\n');
            DrawLine(m, fonts.Shaper.Shape(nl < 0 ? span : span[..nl], bold), x, y, size, color);
            if (nl < 0) break;
            span = span[(nl + 1)..];
            y += size * ShapedTextMeasurer.LineFactor;
        }
    }

    /// <summary>One shaped line from the top of its glyph box at <paramref name="y"/>: the Latin
    /// atlas's glyphs placed exactly as that atlas always placed them, the others from their
    /// outlines on the same baseline.</summary>
    private void DrawLine(in Matrix3x2 m, ShapedText line, float x, float y, float size, RlColor color)
    {
        var shaper = fonts.Shaper;
        float scale = size / FontSet.BaseSize;
        float baseline = y + shaper.Baseline * size;
        // Glyphs new to the atlas get their mipmaps before any quad of theirs can be drawn: the
        // batch may be drawn before the frame ends (at a clip change), and a still picture is
        // not drawn again.
        foreach (var g in line.Glyphs)
            if (!shaper.AtlasCodepoint(g.Face, g.Glyph, out _)) fonts.Outlines.Get(g.Face, g.Glyph);
        fonts.Outlines.Flush();
        foreach (var g in line.Glyphs)
        {
            float pen = x + g.X * size;
            float lift = g.Y * size;
            if (g.Face <= HarfBuzzShaper.LatinBold && shaper.AtlasCodepoint(g.Face, g.Glyph, out int cp))
            {
                if (cp is ' ' or '\t' or 0xA0) continue;
                var face = fonts.For(g.Face == HarfBuzzShaper.LatinBold);
                int index = face.GlyphIndex(cp);
                var info = face.Glyph(index);
                var src = face.Source(index);
                float pad = face.Font.GlyphPadding;
                var tex = face.Font.Texture;
                GlyphQuad(m, pen + (info.OffsetX - pad) * scale, y - lift + (info.OffsetY - pad) * scale, src, pad, scale, tex, color);
                continue;
            }
            var e = fonts.Outlines.Get(g.Face, g.Glyph);
            if (e.Source.Width <= 0) continue;
            const float p = GlyphAtlas.Padding;
            GlyphQuad(m, pen + (e.Left - p) * scale, baseline - lift - (e.Top + p) * scale, e.Source, p, scale, fonts.Outlines.Page(e.Page), color);
        }
    }

    private static void GlyphQuad(in Matrix3x2 m, float gx, float gy, Rectangle src, float pad, float scale, Texture2D tex, RlColor color)
    {
        float tw = tex.Width, th = tex.Height;
        float gw = (src.Width + 2 * pad) * scale;
        float gh = (src.Height + 2 * pad) * scale;
        Quad(m, gx, gy, gx + gw, gy + gh,
            (src.X - pad) / tw, (src.Y - pad) / th, (src.X + src.Width + pad) / tw, (src.Y + src.Height + pad) / th,
            color, tex.Id);
    }

    private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);
}
