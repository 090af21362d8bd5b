/*
 * Builds the withdrawal screen in a headless host and measures the vertical gap between the amount
 * field and the note below it.
 */
using Velmora.Client.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

/// <summary>A caption under a field keeps a gap from it rather than sitting glued to its edge.</summary>
public class CaptionSpacingTests
{
    public const float MinGap = 16f;

    /// <summary>
    /// World coordinates make edges comparable between nodes with different parents. Y grows
    /// downwards, so a bottom edge has the larger value.
    /// </summary>
    private static float Top(Node n) => n.LocalToWorld(new System.Numerics.Vector2(0, n.LocalRect.Y)).Y;
    private static float Bottom(Node n) => n.LocalToWorld(new System.Numerics.Vector2(0, n.LocalRect.Bottom)).Y;

    [Theory]
    [InlineData("RequestAmount", "WithdrawableNote")]
    public void The_withdrawal_s_note_stands_clear_under_the_amount_field(string field, string caption)
    {
        var host = new HeadlessHost();
        var client = ClientApp.Install(host.Game, new ClientOptions("http://127.0.0.1:9/")).Services;
        Node? sheet = null;
        host.Game.Scenes.Register("Money", root => sheet = WithdrawalScreen.Build(root, client).Node);
        host.Load("Money");
        var input = sheet!.FindDeep(field)!;
        var note = sheet.FindDeep(caption)!;
        // With a field ending at 200, the note must start at 216 or lower; an overlap gives a
        // negative gap and fails too.
        Assert.True(Top(note) - Bottom(input) >= MinGap, $"{caption} starts {Top(note) - Bottom(input)} under {field}");
    }
}
