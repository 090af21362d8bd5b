using System.Collections.Frozen;
using System.Text;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>A stretch of the plain text with one colour (null: the text's own colour) and weight.</summary>
public readonly record struct RichSpan(int Start, int Length, Color? Color, bool Bold);

/// <summary>
/// Reads the markup of a text: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>,
/// <c>&lt;color=green&gt;</c> (named colours), <c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c> and
/// <c>&lt;/b&gt;</c>. Anything else that looks like a tag, a tag left open without "&gt;" or a
/// closing tag without an opening one stays in the text as typed. Never throws.
/// </summary>
public static class RichText
{
    private static readonly FrozenDictionary<string, Color> Named = new Dictionary<string, Color>
    {
        ["aqua"] = new(0x00, 0xFF, 0xFF), ["cyan"] = new(0x00, 0xFF, 0xFF),
        ["black"] = new(0x00, 0x00, 0x00), ["blue"] = new(0x00, 0x00, 0xFF),
        ["brown"] = new(0xA5, 0x2A, 0x2A), ["darkblue"] = new(0x00, 0x00, 0xA0),
        ["fuchsia"] = new(0xFF, 0x00, 0xFF), ["magenta"] = new(0xFF, 0x00, 0xFF),
        ["green"] = new(0x00, 0x80, 0x00), ["grey"] = new(0x80, 0x80, 0x80), ["gray"] = new(0x80, 0x80, 0x80),
        ["lightblue"] = new(0xAD, 0xD8, 0xE6), ["lime"] = new(0x00, 0xFF, 0x00),
        ["maroon"] = new(0x80, 0x00, 0x00), ["navy"] = new(0x00, 0x00, 0x80),
        ["olive"] = new(0x80, 0x80, 0x00), ["orange"] = new(0xFF, 0xA5, 0x00),
        ["pink"] = new(0xFF, 0xC0, 0xCB), ["purple"] = new(0x80, 0x00, 0x80),
        ["red"] = new(0xFF, 0x00, 0x00), ["silver"] = new(0xC0, 0xC0, 0xC0),
        ["teal"] = new(0x00, 0x80, 0x80), ["white"] = new(0xFF, 0xFF, 0xFF),
        ["yellow"] = new(0xFF, 0xFF, 0x00),
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>Colour of a named colour or a "#RRGGBB"/"#RRGGBBAA" value.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        return Named.TryGetValue(value.ToString(), out color);
    }

    /// <summary>Splits <paramref name="text"/> into its plain text and coloured spans.</summary>
    public static string Parse(string text, List<RichSpan> spans)
    {
        spans.Clear();
        var plain = new StringBuilder(text.Length);
        var colours = new Stack<Color>();
        int bold = 0;
        int spanStart = 0;
        Color? spanColour = null;
        bool spanBold = false;

        void Cut()
        {
            if (plain.Length > spanStart) spans.Add(new RichSpan(spanStart, plain.Length - spanStart, spanColour, spanBold));
            spanStart = plain.Length;
            spanColour = colours.Count > 0 ? colours.Peek() : null;
            spanBold = bold > 0;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int nextOpen = text.IndexOf('<', i + 1);
                if (close > 0 && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApplyTag(tag, colours, ref bold))
                    {
                        i = close + 1;
                        Cut(); // the next span starts with the state after the tag
                        continue;
                    }
                }
            }
            plain.Append(ch);
            i++;
        }
        Cut();
        return plain.ToString();
    }

    private static bool TryApplyTag(ReadOnlySpan<char> tag, Stack<Color> colours, ref int bold)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0) return false;
            bold--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colours.Count == 0) return false;
            colours.Pop();
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..].Trim(), out var c))
        {
            colours.Push(c);
            return true;
        }
        return false;
    }
}
