/*
 * Checks how a picture file is loaded from disk: scaling to at most 1024 pixels a side, refusal of
 * unusable files, and the name filter. xUnit creates a new instance for each case, so the
 * constructor and Dispose give every case its own temporary folder. Valid pictures are produced by
 * PictureFile's own encoders and read back through PictureFile.Load, whose result carries either
 * size and pixels or the reason for the refusal.
 */
using Velmora.Client.Tests.Texts;
using Velmora.Client.Texts;
using Velmora.Client.Lobby;

namespace Velmora.Client.Tests.Lobby;

public sealed class PictureFileTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps cases that run at the same time, or folders left by an earlier run,
    /// from colliding.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velmora-pic-" + Guid.NewGuid().ToString("N"));

    public PictureFileTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string WritePicture(string name, int w, int h, bool jpeg = false)
    {
        var px = new byte[w * h * 4];
        // Four bytes per pixel, with 255 in the last one. The first byte follows the column, so
        // the picture is not one flat colour; the cast wraps it after 255 in pictures wider than
        // 256.
        for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(i / 4 % w); px[i + 1] = 90; px[i + 2] = 200; px[i + 3] = 255; }
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, jpeg ? PictureFile.EncodeJpeg(w, h, px) : PictureFile.EncodePng(w, h, px));
        return path;
    }

    /// <summary>
    /// The longer side decides the factor and the other follows in proportion: 600x3000 shrinks by
    /// 1024/3000, so the width 204.8 rounds to 205. A picture already within 1024 keeps its size
    /// and is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(2048, 1024, false, 1024, 512)]
    [InlineData(600, 3000, true, 205, 1024)]
    [InlineData(1024, 1024, false, 1024, 1024)]
    [InlineData(300, 200, true, 300, 200)]
    public void Pictures_are_scaled_down_to_1024_pixels(int w, int h, bool jpeg, int ew, int eh)
    {
        var result = PictureFile.Load(WritePicture(jpeg ? "p.jpg" : "p.png", w, h, jpeg));
        Assert.True(result.Ok, result.Error);
        Assert.Equal((ew, eh), (result.Width, result.Height));
        Assert.Equal(ew * eh * 4, result.Rgba!.Length);
    }

    [Fact]
    public void A_file_that_does_not_decode_is_refused()
    {
        var path = Path.Combine(_dir, "fake.png");
        File.WriteAllText(path, "this is not a picture");
        var result = PictureFile.Load(path);
        Assert.False(result.Ok);
        Assert.NotNull(result.Error);
    }

    [Fact]
    public void A_file_over_20_megabytes_is_refused_before_it_is_read()
    {
        var path = Path.Combine(_dir, "big.png");
        // SetLength gives the file its size without writing a picture into it. It would not decode
        // either, so the "20 MB" message shows that the size check comes first. One byte over the
        // limit is the smallest size refused.
        using (var f = File.Create(path)) f.SetLength(PictureFile.MaxFileBytes + 1);
        var result = PictureFile.Load(path);
        Assert.False(result.Ok);
        Assert.Contains("20 MB", result.Error);
    }

    public static TheoryData<string, Language, string> Refusals() => new()
    {
        { "not a picture", Language.English, "not a PNG or JPEG picture" },
        { "not a picture", Language.Hindi, "यह PNG या JPEG फ़ोटो नहीं है" },
        { "too large", Language.English, "the file is larger than 20 MB" },
        { "too large", Language.Hindi, "फ़ाइल 20 MB से बड़ी है" },
        { "missing", Language.English, "no such file" },
        { "missing", Language.Hindi, "यह फ़ाइल नहीं मिली" },
    };

    /// <summary>The player reads why a picture was refused in his language; the log keeps the English reason.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_picture_says_why_in_the_players_language(string file, Language language, string reason)
    {
        var path = Path.Combine(_dir, file.Replace(' ', '_') + ".png");
        // For "missing" neither branch runs, so Load gets a path that was never created.
        if (file == "not a picture") File.WriteAllText(path, "this is not a picture");
        if (file == "too large") using (var f = File.Create(path)) f.SetLength(PictureFile.MaxFileBytes + 1);
        var result = PictureFile.Load(path);
        Assert.False(result.Ok);
        // Reason is turned into text by the catalogue passed in, while Error is a separate string
        // for the log; a refusal must fill both.
        Assert.Equal(reason, result.Reason!.In(language == Language.Hindi ? TestTexts.Hindi() : TestTexts.English()));
        Assert.NotNull(result.Error);
    }

    /// <summary>
    /// Letter case does not matter, but the dot does: a file named just "png" has no extension and
    /// is not offered.
    /// </summary>
    [Theory]
    [InlineData("a.PNG", true)]
    [InlineData("a.jpeg", true)]
    [InlineData("a.Jpg", true)]
    [InlineData("a.gif", false)]
    [InlineData("png", false)]
    public void Only_png_and_jpeg_names_are_offered(string name, bool expected) =>
        Assert.Equal(expected, PictureFile.HasImageExtension(name));
}
