/*
 * Throws malformed markup, degenerate picture sizes, a node without a size and random typing at
 * the UI, and checks that the outcome stays within bounds. The scene tests build a host and root,
 * step the host so that layout and input are processed, and then read the component's state. Two
 * of them also search the game log, so an error that was caught and logged during a step still
 * fails the test. The picture test needs no scene, just a fresh painter.
 */
using System.Numerics;
using System.Text;

namespace Velmora.Engine.Tests.UI;

public class BadInputTests
{
    [Theory]
    [InlineData("<")]
    [InlineData(">")]
    [InlineData("<<color=red>>x")]
    [InlineData("</color></color></b>")]
    [InlineData("<color=>x</color>")]
    [InlineData("<color=#GGGGGG>x")]
    [InlineData("<color=\"red\">x</color>")]
    [InlineData("\uD800\uDC00\uD800 \uDC00")]
    [InlineData("\n\n\r\n")]
    [InlineData("<b><b><color=red><color=blue>x</color>")]
    public void Any_markup_lays_out_without_throwing(string markup)
    {
        var (host, root) = UiTestScene.Create();
        var n = Ui.Box(root, "T", new Vector2(30, 30));
        // The box is 30 by 30 and the minimum size is 1, so best fit has room to shrink the text
        // from 20 and its search runs on the bad markup too.
        var t = n.AddComponent(new Text { Content = markup, FontSize = 20, ResizeTextForBestFit = true, ResizeTextMinSize = 1 });
        host.Step();
        Assert.NotNull(t.Layout.PlainText);
        // An empty list of runs passes, as markup made of nothing but line breaks or tags may
        // leave no text to draw.
        Assert.All(t.Layout.Runs, r => Assert.False(string.IsNullOrEmpty(r.Text)));
        Assert.False(host.Game.Log.Contains("failed to draw"));
    }

    /// <summary>
    /// The rows hold functions instead of sprites, so painting happens inside the test and an
    /// exception counts against its own row.
    /// </summary>
    public static TheoryData<string, Func<Painter, Sprite>> OddPictures => new()
    {
        { "zero circle", p => p.Circle(0) },
        { "negative ring", p => p.Ring(-5, -2) },
        { "NaN radius", p => p.RoundedRect(float.NaN, outline: Color.Black, outlineWidth: float.PositiveInfinity) },
        { "NaN sector", p => p.RingSector(40, 5, float.NaN, float.NaN) },
        { "huge shadow", p => p.Shadow(1e9f, 1e9f) },
        { "zero gradient", p => p.Gradient(0, -1, Color.Black, Color.White) },
        { "tiny die", p => p.DieFace(0, 99) },
    };

    [Theory]
    [MemberData(nameof(OddPictures))]
    public void Odd_sizes_give_a_small_picture_instead_of_an_exception(string name, Func<Painter, Sprite> make)
    {
        var s = make(new Painter());
        Assert.True(s.Width >= 1 && s.Height >= 1, name);
    }

    [Fact]
    public void A_text_on_a_node_without_a_size_stays_on_one_line()
    {
        var (host, root) = UiTestScene.Create();
        // No size is given, so there is no width to wrap or fit to. Wrapping at width zero would
        // split the two words into two runs.
        var t = root.CreateChild("Unsized").AddComponent(new Text { Content = "two words", ResizeTextForBestFit = true });
        host.Step();
        Assert.Single(t.Layout.Runs);
        Assert.Equal(t.FontSize, t.UsedFontSize);
    }

    [Theory]
    [InlineData(InputContentType.Standard)]
    [InlineData(InputContentType.Password)]
    [InlineData(InputContentType.DigitsOnly)]
    [InlineData(InputContentType.Decimal)]
    [InlineData(InputContentType.PhoneNumber)]
    public void Random_typing_pasting_and_keys_never_break_an_input_field(InputContentType type)
    {
        var (host, root) = UiTestScene.Create();
        var field = Ui.Input(root, "x", type, characterLimit: 12);
        field.Node.Anchor(0.5f, 0.5f);
        host.Step();
        host.Tap(field.Node);
        // The fixed seed repeats the same 400 rounds, so a failure can be reproduced.
        var random = new Random(1234);
        Keys[] keys = [Keys.Backspace, Keys.Delete, Keys.Left, Keys.Right, Keys.Home, Keys.End, Keys.Paste, Keys.Copy, Keys.SelectAll];
        for (int i = 0; i < 400; i++)
        {
            host.Platform.SetClipboard(RandomText(random));
            host.Input.Text.Append(RandomText(random));
            // One round in four may combine two keys in a single frame; drawing the same key twice
            // just gives that key.
            host.Input.KeysPressed = keys[random.Next(keys.Length)] | (random.Next(4) == 0 ? keys[random.Next(keys.Length)] : Keys.None);
            host.Step();

            var text = field.Text;
            Assert.InRange(text.Length, 0, 12);
            Assert.InRange(field.CaretPosition, 0, text.Length);
            Assert.DoesNotContain(text, c => char.IsControl(c));
            for (int k = 0; k < text.Length; k++)
            {
                // The increment steps over the low half, so the loop goes on behind the pair. A
                // low half that reaches the else branch therefore has no high half before it.
                if (char.IsHighSurrogate(text[k])) Assert.True(k + 1 < text.Length && char.IsLowSurrogate(text[++k]));
                else Assert.False(char.IsLowSurrogate(text[k]));
            }
            if (type is InputContentType.DigitsOnly) Assert.All(text, c => Assert.InRange(c, '0', '9'));
            if (type is InputContentType.Decimal) Assert.True(text.Count(c => c == '.') <= 1);
        }
        Assert.False(host.Game.Log.Contains("could not take input"));
    }

    private static string RandomText(Random r)
    {
        string[] pieces = ["a", "9", "0", ".", "+", "-", " ", "\t", "\n", "\u0000", "\u0007", "\uD83D\uDE00", "\uD800", "\uDC00", "₹", "•", "<b>", "é"];
        var sb = new StringBuilder();
        int n = r.Next(4);
        for (int i = 0; i < n; i++) sb.Append(pieces[r.Next(pieces.Length)]);
        return sb.ToString();
    }
}
