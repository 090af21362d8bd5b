/*
 * Builds the matchmaking panel's node tree in code and wires the two components that run it. Build
 * lays out the panel and calls SearchDetails, BuildSeats and TimerCard for its sections, then
 * hands the nodes and texts they return to a MatchmakingAnimation and a MatchMakingPanel on the
 * same panel node. Both are returned, since Build neither starts the animation nor fills in the
 * stake, players and prize. MatchMakingPanel later looks up seat parts by node name ("Face",
 * "Found", "Mark", "Caption"), so those names must change in both classes together.
 */
using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Engine;
using Velmora.Client.Texts;

namespace Velmora.Client.Lobby;

/// <summary>Builds the matchmaking panel: search animation, count-down and loading ring, and the stop button.</summary>
public static class MatchmakingScreen
{
    public const string Name = "MatchmakingPanel";

    /// <summary>
    /// Without stopSearching, giving up stops just the animation, so a caller with a connection to
    /// drop must pass its own action. QuitGame stays null here and is skipped on a timeout until
    /// the caller sets it.
    /// </summary>
    public static (MatchMakingPanel Panel, MatchmakingAnimation Animation) Build(Node root, ScreenServices client, IReadOnlyList<Sprite> avatars, Action? stopSearching = null)
    {
        var panel = Ui.Box(root, Name, root.Size);
        panel.Pivot = Vector2.Zero;
        panel.Position = Vector2.Zero;
        Ui.Overlay(panel, new Color(0x08, 0x04, 0x14, 0xF0));
        Ui.Background(panel);
        var title = LocalText.Bind(Ui.Label(panel, "", Theme.TitleSize, Theme.Gold, bold: true, box: new Vector2(1000, 100)), "search.finding");
        title.Node.Anchor(0.5f, 0f, 0, 260);

        var stage = Ui.Box(panel, "Stage", new Vector2(1080, 1000));
        stage.Anchor(0.5f, 0f, 0, 800);
        // StopAnimation destroys all children of these two containers, so nothing permanent may go
        // in them. Both have the stage's size because rings and bubbles are placed there by the
        // position that the centre picture has in the stage.
        var waves = Ui.Box(stage, "Waves", stage.Size);
        var profiles = Ui.Box(stage, "Profiles", stage.Size);
        var centre = Ui.Box(stage, "Centre", new Vector2(240, 240));
        Ui.Icon(centre, Painter.Of(centre).Circle(240, Theme.Gold), 240, name: "Ring");
        Ui.Icon(centre, Painter.Of(centre).Circle(210, Theme.Panel), 210, name: "Face");
        // Stays as the picture if the profile index is outside the avatar list; otherwise Describe
        // replaces the sprite.
        var own = Ui.Icon(centre, avatars.Count > 0 ? avatars[0] : Painter.Of(centre).Circle(190, Theme.PanelBorder), 190, name: "Avatar");

        var values = SearchDetails(panel);

        var seats = BuildSeats(panel, avatars);

        // The templates are cloned, not shown: hiding their parent keeps them off the screen while
        // their own visible flags stay set.
        var templates = Ui.Box(panel, "Templates", Vector2.One);
        var wave = Ui.Box(templates, "Wave", new Vector2(240, 240));
        wave.AddComponent(new Image { Sprite = Painter.Of(wave).Ring(240, 6, Color.White), Color = Color.White.WithAlpha(0.5f), RaycastTarget = false });
        var bubble = Ui.Box(templates, "Bubble", new Vector2(150, 150));
        // Must stay the bubble's first child: the animation takes GetChild(0) as the image whose
        // sprite and alpha it sets.
        var bubbleFace = Ui.Box(bubble, "Avatar", new Vector2(150, 150));
        bubbleFace.AddComponent(new Image { Sprite = Painter.Of(bubbleFace).Circle(150, Theme.PanelBorder), RaycastTarget = false, PreserveAspect = true });
        templates.SetVisible(false);

        // The wave template is 240 wide, so a root 1080 wide gives (1080 - 60) / 240 = 4.25, and
        // the widest ring is 1020, leaving 30 on each side.
        var animation = panel.AddComponent(new MatchmakingAnimation
        {
            WaveTemplate = wave, ProfileTemplate = bubble, WaveContainer = waves, ProfileContainer = profiles,
            CenterImage = centre, ProfileImages = [.. avatars],
            // The widest ring stays inside the screen's width.
            WaveMaxScale = (root.Size.X - 60) / 240f,
        });

        var (loading, count) = TimerCard(root, panel);

        // What the game server or the connection says while the player waits (empty otherwise).
        var notice = Ui.Label(panel, "", Theme.BodySize, Theme.Gold, box: new Vector2(960, 160), name: "Notice");
        notice.Node.Anchor(0.5f, 1f, 0, -600);

        var stop = LocalText.Bind(Ui.Button(panel, "", new Vector2(640, Theme.ButtonHeight), ButtonColors.Danger, null, "StopSearching"), "search.stop");
        stop.Node.Anchor(0.5f, 1f, 0, -200);

        // Created after the animation, whose StopAnimation is the fallback. The indexes into
        // values follow the order of the keys in SearchDetails.
        var countdown = new MatchMakingPanel(client)
        {
            CountdownText = count, Loading = loading, StopSearching = stopSearching ?? animation.StopAnimation,
            StakeText = values[0], PlayersText = values[1], PrizeText = values[2], OwnAvatar = own, Avatars = avatars,
            Seats = seats.Seats, SeatAvatar = seats.Own,
        };
        // StopSearching is read at the click, so an action assigned after Build is the one that
        // runs. Hiding the panel then triggers OnDisable, which resets the count-down.
        stop.OnClick.AddListener(() => { countdown.StopSearching?.Invoke(); panel.SetVisible(false); });
        // The panel is still visible at this point; the component's OnFirstActive sets the full
        // time and hides it.
        panel.AddComponent(countdown);
        return (countdown, animation);
    }

    /// <summary>What the search is for: the stake, the room size and what the winner is paid.</summary>
    private static Text[] SearchDetails(Node panel)
    {
        var details = Ui.Panel(panel, "SearchDetails", new Vector2(960, 170), ClientStyle.CardColor, Theme.RadiusLarge, border: Theme.PanelBorder);
        details.Anchor(0.5f, 0f, 0, 400);
        // Node names, not shown text: the visible captions come from the catalogue keys below,
        // matched by index.
        string[] captions = ["Stake", "Players", "Prize"];
        string[] keys = ["search.stake", "search.players", "search.prize"];
        var values = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives 160, 480 and 800, the middles of three 320-wide columns in the 960-wide card.
            float x = 160 + i * 320;
            LocalText.Bind(Ui.Label(details, "", Theme.SmallSize, Theme.TextMuted, box: new Vector2(300, 50)), keys[i]).Node.Anchor(0f, 0f, x, 50);
            values[i] = Ui.Label(details, "", 56, i == 2 ? Theme.Green : Theme.Gold, bold: true, box: new Vector2(300, 80), name: captions[i]);
            values[i].Node.Anchor(0f, 0f, x, 112);
        }
        return values;
    }

    /// <summary>The count-down's card: a breathing ring and the seconds left.</summary>
    private static (Loading Loading, Text Count) TimerCard(Node root, Node panel)
    {
        var timerCard = Ui.Panel(panel, "TimerCard", new Vector2(520, 220), ClientStyle.CardColor, Theme.RadiusLarge, border: Theme.Gold);
        timerCard.Anchor(0.5f, 1f, 0, -420);
        // A faint track under the breathing ring, so the ring reads as one even when its arc is short.
        Ui.Icon(timerCard, Painter.Of(timerCard).Ring(150, 16, Theme.Gold.WithAlpha(0.18f)), 150, name: "RingTrack").Node.Anchor(0f, 0.5f, 110, 0);
        var ring = Ui.Box(timerCard, "LoadingRing", new Vector2(150, 150));
        ring.Anchor(0f, 0.5f, 110, 0);
        // A radial fill draws part of the circle: 0.02 is an arc of about 7 degrees to start with.
        ring.AddComponent(new Image { Sprite = Painter.Of(ring).Ring(150, 16, Theme.Gold), Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.02f, RaycastTarget = false });
        // The ring's driver lives outside the panel, so it has started before the panel first shows.
        var loading = root.CreateChild("MatchmakingLoading").AddComponent(new Loading { RectComponent = ring });
        // The text is replaced as soon as the panel resets its time. OnEnable measures each
        // second's label with this text's size and weight.
        var count = Ui.Label(timerCard, "60", 96, Theme.TextPrimary, TextAnchor.MiddleCenter, new Vector2(220, 140), bold: true, name: "Countdown");
        count.Node.Anchor(1f, 0.5f, -170, -10);
        LocalText.Bind(Ui.Label(timerCard, "", 28, Theme.TextMuted, box: new Vector2(220, 40)), "search.seconds").Node.Anchor(1f, 1f, -170, -30);
        return (loading, count);
    }

    /// <summary>
    /// ShowSeats places seats 150 + 70 = 220 apart: two sit at -110 and 110, four at -330, -110,
    /// 110 and 330, spanning 810 of the row's 1000.
    /// </summary>
    public const float SeatSize = 150f, SeatGap = 70f;

    /// <summary>Catalogue keys of an opponent's seat caption: found, still open.</summary>
    public const string FoundText = "search.found", OpenText = "search.open";

    /// <summary>The table's seats under the search: the player's own avatar in the first, the
    /// others open (a faint ring and a question mark) until the server says a player waits for the
    /// table; then a placeholder avatar (names come with the match's start).</summary>
    private static (Node[] Seats, Image Own) BuildSeats(Node panel, IReadOnlyList<Sprite> avatars)
    {
        var row = Ui.Box(panel, "Seats", new Vector2(1000, 260));
        row.Anchor(0.5f, 1f, 0, -790);
        // Describe clamps the number of seats shown to this array's length.
        var seats = new Node[4];
        // Assigned in the loop's first pass, so it is never returned as null.
        Image own = null!;
        for (int i = 0; i < 4; i++)
        {
            var seat = Ui.Box(row, "Seat" + i, new Vector2(SeatSize, 230));
            var face = Ui.Box(seat, "Face", new Vector2(SeatSize, SeatSize));
            face.Position = new Vector2(0, -35);
            if (i == 0)
            {
                Ui.Icon(face, Painter.Of(face).Circle(160, Theme.Gold), SeatSize, name: "Ring");
                own = Ui.Icon(face, avatars.Count > 0 ? avatars[0] : Painter.Of(face).Circle(128, Theme.PanelBorder), SeatSize - 20, name: "Avatar");
            }
            else
            {
                Ui.Icon(face, Painter.Of(face).Circle(160, Theme.PanelLight), SeatSize, name: "Open");
                Ui.Icon(face, Painter.Of(face).Ring(160, 6, Theme.PanelBorder), SeatSize, name: "Ring");
                Ui.Label(face, "?", 72, Theme.TextMuted, box: new Vector2(SeatSize, SeatSize), bold: true, name: "Mark");
                var found = Ui.Box(face, "Found", face.Size);
                Ui.Icon(found, Painter.Of(found).Circle(160, Theme.Gold), SeatSize, name: "Ring");
                Ui.Icon(found, Painter.Of(found).Circle(128, Theme.Panel), SeatSize - 20, name: "Face");
                Ui.Icon(found, Painter.Of(found).Person(96, Theme.Gold), 84, name: "Person");
                // SeatsFound counts seats whose Found node is active, so it starts hidden.
                // ShowFound swaps it with the question mark and leaves the open circle and ring in
                // place beneath.
                found.SetVisible(false);
            }
            // ShowFound starts at seat 1, so the first seat keeps this caption and colour. The box
            // is 210 wide, within the 220 step, so neighbours do not overlap.
            var caption = LocalText.Bind(Ui.Label(seat, "", Theme.SmallSize, i == 0 ? Theme.Gold : Theme.TextMuted,
                box: new Vector2(SeatSize + 60, 50), bold: i == 0, name: "Caption"), i == 0 ? "search.you" : OpenText);
            caption.Node.Position = new Vector2(0, 85);
            seats[i] = seat;
        }
        return (seats, own);
    }
}
