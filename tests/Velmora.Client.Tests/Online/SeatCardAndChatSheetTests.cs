/*
 * Checks the seat cards around the board and the chat sheet and stickers drawn over it, using a
 * full match table whose server events are raised by hand. Panels and dice are indexed by view
 * seat, not by player, so tests convert with ViewSeatOf before they look anything up. Events and
 * taps take effect over the following frames, which is why a Step or Settle comes before the
 * checks. Positions are compared in world coordinates, because the nodes have different parents
 * and local spaces.
 */
using Velmora.Client.Tests.Texts;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Online;

/// <summary>The seat cards around the board and the chat sheet over it.</summary>
public sealed class SeatCardAndChatSheetTests
{
    /// <summary>
    /// Gives one flag per view seat; a seat without a panel counts as unlit, so the result can be
    /// compared with a full row of four.
    /// </summary>
    private static bool[] LitSeats(MatchTable t) => [.. t.Board.Panels.Select(p => p is not null && p.Card.IsLit)];

    [Theory]
    // players, local, first, the player whose turn follows
    [InlineData(2, 0, 0, 1)]
    [InlineData(3, 1, 2, 0)]
    [InlineData(4, 2, 3, 1)]
    public void Only_the_card_of_the_seat_whose_turn_runs_is_lit(int players, int local, int first, int then)
    {
        var t = new MatchTable(players, local, first: first);
        t.Host.Step();
        // The expected row has a single true. With three players, local 1 and first 2, that is
        // view seat 1; when the turn passes to player 0 it is view seat 3.
        Assert.Equal([.. Enumerable.Range(0, 4).Select(s => s == t.Board.ViewSeatOf(first))], LitSeats(t));
        t.Events.SwitchPlayers(t.Id(first), t.Id(then));
        t.Settle();
        Assert.Equal([.. Enumerable.Range(0, 4).Select(s => s == t.Board.ViewSeatOf(then))], LitSeats(t));
    }

    [Fact]
    public void Each_die_stands_on_its_own_card_and_a_lost_connection_shows_on_the_own_card()
    {
        var t = new MatchTable(4, 0);
        for (int seat = 0; seat < 4; seat++)
        {
            var card = t.Board.Panels[seat]!.Node;
            var die = t.Board.Dice[seat]!.Node.WorldCenter;
            // The die's centre is converted into the card's own space, so the check holds wherever
            // the card stands on the screen.
            Assert.True(card.LocalRect.Contains(card.WorldToLocal(die)), "the die of seat " + seat + " is off its card");
        }
        var own = t.Board.Panels[0]!;
        Assert.Equal(SeatCard.Online, own.Card.ConnectionMark!.Color);
        t.Events.ConnectionChanged(false);
        t.Host.Step(2);
        Assert.Equal(SeatCard.Waiting, own.Card.ConnectionMark.Color);
        Assert.Equal(TestTexts.English()[PlayerPanel.Reconnecting], own.Card.Caption.Content);
        t.Events.ConnectionChanged(true);
        t.Host.Step(2);
        Assert.Equal(SeatCard.Online, own.Card.ConnectionMark.Color);
        t.Events.PlayerOut(t.Id(2), "left");
        t.Settle();
        // The view seat is looked up after the player has gone: someone who left keeps their seat,
        // and the card stays there with its mark and caption changed.
        var gone = t.Board.Panels[t.Board.ViewSeatOf(2)]!;
        Assert.Equal(SeatCard.Gone, gone.Card.ConnectionMark!.Color);
        Assert.Equal(TestTexts.English()[PlayerPanel.Left], gone.Card.Caption.Content);
    }

    private static Node Sheet(MatchTable t) => t.Host.Game.Scenes.Root!.FindDeep(MatchScene.ChatPanelName)!;

    /// <summary>
    /// Asserting that the sheet is open matters for the closing tests, which would otherwise pass
    /// on a sheet that never opened.
    /// </summary>
    private static void Open(MatchTable t)
    {
        t.Host.Tap(t.Host.Game.Scenes.Root!.FindDeep("ChatButton")!);
        t.Host.Step();
        Assert.True(t.Chat!.IsOpen);
    }

    [Fact]
    public void The_sheet_is_solid_and_leaves_the_own_card_and_die_in_view()
    {
        var t = new MatchTable(2, 0, chat: true);
        Open(t);
        var sheet = Sheet(t);
        Assert.Equal(255, sheet.Get<Image>()!.Color.A);
        // The sheet's bottom and the card's top are both turned into world Y, which grows
        // downwards; the sheet may touch the card's top edge but not pass it.
        float sheetBottom = sheet.LocalToWorld(new System.Numerics.Vector2(0, sheet.LocalRect.Bottom)).Y;
        var card = t.Board.Panels[0]!.Node;
        float cardTop = card.LocalToWorld(new System.Numerics.Vector2(0, card.LocalRect.Y)).Y;
        Assert.True(sheetBottom <= cardTop, $"the sheet ends at {sheetBottom}, the own card starts at {cardTop}");
    }

    public enum Closing { TapAbove, TapOnOwnDie, Escape, CloseButton }

    [Theory]
    [InlineData(Closing.TapAbove)]
    [InlineData(Closing.TapOnOwnDie)]
    [InlineData(Closing.Escape)]
    [InlineData(Closing.CloseButton)]
    public void The_sheet_closes_on_a_tap_outside_it_or_escape_and_nothing_else_happens_but_what_the_tap_does(Closing how)
    {
        var t = new MatchTable(2, 0, chat: true);
        Open(t);
        // A tap inside the sheet keeps it open.
        t.Host.TapAt(Sheet(t).LocalToWorld(new System.Numerics.Vector2(0, 0)));
        t.Host.Step();
        Assert.True(t.Chat!.IsOpen);
        switch (how)
        {
            case Closing.TapAbove: t.Host.TapAt(new System.Numerics.Vector2(540, 300)); break;
            // It is the local player's turn from the start here, so this tap has two effects: it
            // closes the sheet and asks for a roll.
            case Closing.TapOnOwnDie: t.Host.Tap(t.Board.Dice[0]!.Node); break;
            case Closing.Escape: t.Host.PressBack(); break;
            case Closing.CloseButton: t.Host.Tap(Sheet(t).FindDeep("CloseChat")!); break;
        }
        // Two frames pass, so a leave question or roll triggered by the same input would have
        // shown up before the checks.
        t.Host.Step(2);
        Assert.False(t.Chat.IsOpen);
        // Escape closed the chat only: no leave question over it.
        Assert.False(t.Board.LeaveDialog!.IsOpen);
        // The die under the tap still rolls, as it would with the chat closed.
        Assert.Equal(how == Closing.TapOnOwnDie ? ["ROLL_DICE"] : [], t.Sender.Sent.Where(s => s.StartsWith("ROLL_DICE", StringComparison.Ordinal)).Select(_ => "ROLL_DICE"));
    }

    [Fact]
    public void The_chat_button_still_closes_the_sheet_it_opened()
    {
        var t = new MatchTable(2, 0, chat: true);
        Open(t);
        t.Host.Tap(t.Host.Game.Scenes.Root!.FindDeep("ChatButton")!);
        t.Host.Step();
        Assert.False(t.Chat!.IsOpen);
    }

    [Theory]
    // players, local, sender, beside the card (its band's other seat empty) or over its name end
    [InlineData(2, 0, 1, true)]
    [InlineData(2, 1, 1, true)]
    [InlineData(4, 1, 3, false)]
    [InlineData(4, 0, 0, false)]
    public void A_sticker_pops_beside_the_card_of_its_sender_or_over_its_name_end_and_never_on_a_die(int players, int local, int sender, bool beside)
    {
        var t = new MatchTable(players, local, chat: true);
        // The first argument is 0 when the local player sends the sticker and 1 when somebody else
        // does; the id decides whose card it belongs to.
        t.Chat!.PlaySticker(new StickerPlay(sender == local ? 0 : 1, 2, t.Id(sender)));
        t.Host.Step();
        // The pop node is named after the view seat: with four players, local 1 and sender 3, it
        // is Sticker2Pop.
        var picture = t.Host.Game.Scenes.Root!.FindDeep("Sticker" + t.Board.ViewSeatOf(sender) + "Pop")!.FindDeep("Picture")!;
        Assert.True(picture.ActiveInHierarchy);
        var card = t.Board.Panels[t.Board.ViewSeatOf(sender)]!.Node;
        var sticker = WorldBox(picture);
        var own = WorldBox(card);
        // In the card's band: next to it, or on it.
        Assert.InRange(sticker.Center.Y, own.Y, own.Bottom);
        Assert.Equal(!beside, own.Contains(sticker.Center));
        // The sticker may stand on either side of the card, so the smaller of the two gaps has to
        // be under 40 units.
        if (beside) Assert.True(Math.Min(Math.Abs(sticker.X - own.Right), Math.Abs(own.X - sticker.Right)) < 40, $"the sticker at {sticker} is not beside its card at {own}");
        Assert.True(sticker.X >= 0 && sticker.Right <= t.Host.Game.Scenes.Root!.Size.X, $"the sticker at {sticker} leaves the screen");
        // A sticker over the name end must overlap its own card, so that card is left out of the
        // obstacles; one beside the card may not touch it, so it stays in. Visible dice count in
        // both cases.
        var cards = t.Board.Panels.Where(p => p is not null && (beside || p.Node != card)).Select(p => p!.Node);
        // An intersection without width or height means the boxes at most share an edge, which is
        // allowed.
        foreach (var other in cards.Concat(t.Board.Dice.Where(d => d is not null).Select(d => d!.Node)).Where(n => n.ActiveInHierarchy))
            Assert.True(sticker.Intersect(WorldBox(other)) is { Width: 0 } or { Height: 0 }, $"the sticker at {sticker} lies over {other.Name}");
        // Nothing pops on any other card.
        for (int seat = 0; seat < 4; seat++)
        {
            if (seat == t.Board.ViewSeatOf(sender)) continue;
            // A pop node that does not exist counts as not showing.
            Assert.False(t.Host.Game.Scenes.Root!.FindDeep("Sticker" + seat + "Pop")?.FindDeep("Picture")?.ActiveInHierarchy ?? false);
        }
    }

    /// <summary>
    /// Maps two opposite corners to world space and sorts them, since a turned node can swap them:
    /// corners (10,20) and (4,50) give X 4, Y 20, width 6, height 30. Two corners suffice only for
    /// nodes turned by quarter turns.
    /// </summary>
    private static Rect WorldBox(Node n)
    {
        var a = n.LocalToWorld(new System.Numerics.Vector2(n.LocalRect.X, n.LocalRect.Y));
        var b = n.LocalToWorld(new System.Numerics.Vector2(n.LocalRect.Right, n.LocalRect.Bottom));
        return new Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }
}
