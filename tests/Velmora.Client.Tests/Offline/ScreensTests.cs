/*
 * Uses the offline screens as a player would and reads the result from nodes, game logic, settings
 * and log. Except in the stored-volume and clip tests, an OfflineTable supplies the loaded scene,
 * a host that takes input and dice whose numbers are queued. The path runs from the selection
 * screen through Play to the names, through Start to the board, and back by the leave question or
 * the game-over screen. Nodes are found by name and some children by index, so renaming or
 * reordering them in the scene breaks these tests. Panels slide, so a test steps the host before
 * it reads their place.
 */
using Velmora.Client.Texts;
using Velmora.Client.Session;
using Velmora.Client.Offline;
using Velmora.Engine;

namespace Velmora.Client.Tests.Offline;

/// <summary>The offline screens, used through taps, typing and the back key.</summary>
public class ScreensTests
{
    /// <summary>
    /// Also finds nodes that are switched off, which the checks for hidden screens need. A missing
    /// node fails with its name instead of a null reference later on.
    /// </summary>
    private static Node Find(OfflineTable t, string name) => t.Host.Game.Scenes.Root!.FindDeep(name) ?? throw new Xunit.Sdk.XunitException($"no node {name}");

    /// <summary>
    /// Looks at the whole chain of parents, so a node that is on inside a hidden screen counts as
    /// not shown. Where only the node's own switch matters, the tests read ActiveSelf.
    /// </summary>
    private static bool Shown(OfflineTable t, string name) => Find(t, name).ActiveInHierarchy;

    private static OfflineTable Table(bool bot = false) => new(bot);

    /// <summary>
    /// Leaves the selection screen by Play. A null argument taps nothing, so whatever the screen
    /// has selected stays; the tests of defaults and of the kept selection rely on that.
    /// </summary>
    private static void Play(OfflineTable t, string? colour = null, int? players = null)
    {
        if (colour is not null) t.Host.Tap(Find(t, colour));
        if (players is not null) t.Host.Tap(Find(t, "Players" + players));
        t.Host.Tap(Find(t, "Play"));
    }

    [Fact]
    public void Play_opens_the_name_screen_with_a_row_per_player_and_start_shows_the_board()
    {
        var t = Table();
        Assert.True(Shown(t, "SelectionScreen"));
        Assert.False(Shown(t, "GameBoard"));
        Play(t, "Green", 3);
        var ui = t.UI;
        Assert.Equal(PawnType.green, ui.SelectedUserColor);
        Assert.Equal(PlayerCount.Three, ui.SelectedPlayerCount);
        Assert.True(Shown(t, "NameScreen"));
        Assert.False(Shown(t, "SelectionScreen"));
        // The fourth row exists but is switched off, so a row's index is its player's index
        // whatever the count.
        Assert.Equal(new[] { true, true, true, false }, Enumerable.Range(0, 4).Select(p => Find(t, "Row" + p).ActiveSelf).ToArray());
        // In a row, child 0 is the colour picture and child 2 the name field.
        Assert.Equal("player 2", Find(t, "Row1").GetChild(2).Get<InputField>()!.Text);
        // Seats follow the board's corners, Red, Blue, Green, Yellow, so green is followed by
        // yellow and then red. The Next() cycle has another order and would give blue here.
        Assert.Equal(OfflineArt.GameColors[PawnType.red.Corner()], Find(t, "Row2").GetChild(0).Get<Image>()!.Color); // two on from green
        Assert.True(t.DieOf(0).DiceCollider!.Enabled); // the game has started behind the name screen
        t.Host.Tap(Find(t, "Start"));
        Assert.True(Shown(t, "GameScreen") && Shown(t, "GameBoard"));
        Assert.True(Shown(t, "NamesFor3"));
        Assert.True(t.Host.ShowsText("player 3"));
    }

    /// <summary>The top and bottom edge of a node on the canvas.</summary>
    private static (float Top, float Bottom) Span(Node n) =>
        (n.LocalToWorld(new System.Numerics.Vector2(0, n.LocalRect.Y)).Y, n.LocalToWorld(new System.Numerics.Vector2(0, n.LocalRect.Bottom)).Y);

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_name_screen_fits_its_rows_and_fills_the_screen_with_the_rules_under_them(int players)
    {
        var t = Table();
        Play(t, "Red", players);
        // Lets the layout settle before edges are measured.
        t.Host.StepSeconds(1f);
        var panel = Find(t, "NameScreen").Find("Panel")!;
        var lastRow = Span(Find(t, "Row" + (players - 1)));
        var start = Span(Find(t, "Start"));
        var rules = Span(Find(t, "HowToPlay"));
        var card = Span(panel);
        // START follows the last name with no empty rows between, inside the panel.
        Assert.InRange(start.Top - lastRow.Bottom, 0f, 80f);
        Assert.True(start.Bottom <= card.Bottom, $"start {start} panel {card}");
        // The rules card follows the panel, and the two stand in the middle of the screen.
        Assert.InRange(rules.Top - card.Bottom, 0f, 80f);
        // The space above the card must equal the space below the rules, within 2 units on a
        // canvas 1920 high. If the rules end at 1500, the card has to start between 418 and 422.
        Assert.InRange(card.Top - 0f, 1920f - rules.Bottom - 2f, 1920f - rules.Bottom + 2f);
        Assert.True(t.Host.ShowsText("HOW TO PLAY"));
    }

    [Fact]
    public void The_selection_screen_stacks_title_mode_line_mode_buttons_choices_and_play_without_overlap()
    {
        var t = Table();
        t.Host.Step();
        string[] order = ["Title", "Mode", "LocalMode", "Choices", "Play"];
        // The search starts at SelectionScreen, so a node with the same name on another screen
        // cannot be measured by mistake.
        var spans = order.Select(n => Span(Find(t, "SelectionScreen").FindDeep(n)!)).ToArray();
        for (int i = 1; i < spans.Length; i++)
            Assert.True(spans[i - 1].Bottom <= spans[i].Top, $"{order[i - 1]} {spans[i - 1]} runs into {order[i]} {spans[i]}");
        // Each part starts below the one before it, so checking the last one against the canvas
        // height covers the whole stack.
        Assert.True(spans[^1].Bottom <= 1920f);
    }

    [Fact]
    public void Against_the_bot_the_count_is_hidden_and_the_bot_is_labelled()
    {
        var t = Table(bot: true);
        Assert.False(Shown(t, "PlayerCountSelector"));
        // No count is passed because its selector is hidden; the game has to arrive at two players
        // by itself.
        Play(t);
        Assert.Equal(2, t.Logic.NumberOfPlayers);
        Assert.Equal(GameType.WithBot, t.Logic.CurrentGameType);
        var botField = Find(t, "Row1").GetChild(2).Get<InputField>()!;
        Assert.Equal("BOT1", botField.Text);
        // The bot's name is fixed, so its field must not take input.
        Assert.False(botField.IsInteractable());
        t.Host.Tap(Find(t, "Start"));
        Assert.True(t.Host.ShowsText("BOT1"));
        Assert.True(t.Host.ShowsText("player 1"));
    }

    [Fact]
    public void A_name_typed_is_stored_for_its_seat_and_an_emptied_field_gets_the_stored_name_back()
    {
        var t = Table();
        Play(t);
        var field = Find(t, "Row0").GetChild(2).Get<InputField>()!;
        t.Host.Tap(field.Node);
        // "player 1" has eight characters, so eight presses empty the field before the new name is
        // typed.
        for (int i = 0; i < 8; i++) t.Host.Press(Keys.Backspace);
        t.Host.Type("Asha");
        t.Host.Tap(Find(t, "Row1").GetChild(2)); // editing of the first field ends
        Assert.Equal("Asha", t.Game.Settings.GetString("playeronename"));

        t.Host.Tap(field.Node);
        // Four presses remove "Asha" and the other four meet an empty field, which has to stay
        // empty without an error.
        for (int i = 0; i < 8; i++) t.Host.Press(Keys.Backspace);
        Assert.Equal("", field.Text);
        // The stored name comes back only when editing ends. Until then the field may be empty, as
        // checked just above, or a player could not clear it to type another name.
        t.Host.Tap(Find(t, "Row1").GetChild(2));
        Assert.Equal("Asha", field.Text);
        // The empty text must not have been written over the stored name.
        Assert.Equal("Asha", t.Game.Settings.GetString("playeronename"));
        Assert.True(t.Game.Log.Contains("Main Input Empty"));
        t.Host.Tap(Find(t, "Start"));
        Assert.True(t.Host.ShowsText("Asha"));
    }

    [Fact]
    public void Leaving_while_a_piece_walks_stops_everything_and_keeps_the_selection()
    {
        var t = Table();
        Play(t, "Blue", 4);
        t.Host.Tap(Find(t, "Start"));
        t.Place(0, 0, 1);
        // Queued before the tap so that the walk is five cells long, which leaves time to press
        // Home while the piece is moving.
        t.Dice.Enqueue(5);
        t.Host.Tap(t.DieOf(0).Node);
        // The result is not checked here; if no walk begins within 200 steps, the next assertion
        // fails.
        t.Host.StepUntil(() => t.Logic.ActiveWalks > 0, 200);
        Assert.True(t.Logic.ActiveWalks > 0);
        t.Host.Tap(Find(t, "Home"));
        Assert.True(Find(t, "LeaveGameBackdrop").ActiveSelf);
        t.Host.StepSeconds(0.6f);
        // LeaveGameRefStop marks where the panel rests when open and LeaveGameRefStart where it
        // waits when closed; 0.6 seconds covers the slide.
        Assert.Equal(Find(t, "LeaveGameRefStop").Position, Find(t, "LeaveGamePanel").Position);
        t.Host.Tap(Find(t, "LeaveGamePanel").Find("Yes")!);
        t.Host.StepSeconds(0.6f);
        Assert.False(Find(t, "LeaveGameBackdrop").ActiveSelf);
        Assert.Null(t.Host.Game.Scenes.Root!.FindDeep("Piece00"));
        // The board is turned to suit the chosen colour, so it has to be back at 0 before another
        // colour can be played.
        Assert.Equal(0f, t.Setup.BoardTransform!.Rotation);
        Assert.True(Shown(t, "SelectionScreen"));
        Assert.False(t.Logic.IsPlaying);
        Assert.Equal(0, t.Logic.ActiveWalks);
        // The count is taken after leaving; three seconds later it must be the same, or a turn
        // left running would still be drawing numbers.
        int draws = t.Dice.Draws;
        t.Host.StepSeconds(3f);
        Assert.Equal(draws, t.Dice.Draws); // no turn goes on behind the selection screen
        Assert.Equal(PawnType.blue, t.UI.SelectedUserColor);
        Assert.True(Find(t, "Blue").Get<Toggle>()!.IsOn);
        Play(t);
        // Play was tapped without choosing anything, so the four players can only come from the
        // selection made before the first game.
        Assert.Equal(PlayerCount.Four, (PlayerCount)t.Logic.NumberOfPlayers);
    }

    [Fact]
    public void No_keeps_the_game_and_slides_the_question_away()
    {
        var t = Table();
        Play(t);
        t.Host.Tap(Find(t, "Start"));
        t.Host.Tap(Find(t, "Home"));
        t.Host.StepSeconds(0.6f);
        t.Host.Tap(Find(t, "LeaveGamePanel").Find("No")!);
        // The backdrop goes at once while the panel is still sliding, so the board is not covered
        // during the slide.
        Assert.False(Find(t, "LeaveGameBackdrop").ActiveSelf);
        t.Host.StepSeconds(0.6f);
        Assert.Equal(Find(t, "LeaveGameRefStart").Position, Find(t, "LeaveGamePanel").Position);
        Assert.True(t.Logic.IsPlaying);
    }

    [Fact]
    public void Player_1_winning_a_two_player_game_shows_badge_2_and_ranks_both_players()
    {
        var t = Table();
        Play(t, "Yellow", 2);
        t.Host.Tap(Find(t, "Start"));
        t.Place(0, 0, 1);
        // Sets up a win in one throw: 56 is the last step of a route, so player 1 has three pieces
        // home and the fourth needs exactly a 1.
        for (int j = 0; j < 3; j++) t.Place(1, j, 56);
        t.Place(1, 3, 55);
        // Player 0 moves first and its 2 only passes the turn on; the 1 that follows belongs to
        // player 1.
        t.Throw(2);
        t.Throw(1);
        t.Host.StepSeconds(1.5f);
        var ui = t.UI;
        // Badges go by corner. With two players the second one sits opposite the first, two
        // corners on, so its badge is 2 although its player index is 1.
        var badge = ui.WinElements[2];
        Assert.True(badge.Node.ActiveSelf);
        // Opposite here is by board corner, Yellow 4 against Blue 2. PawnType.Opposite() pairs
        // yellow with red and would give the wrong colour.
        var colour = OfflineArt.GameColors[PawnType.blue.Corner()]; // yellow's opposite corner
        Assert.Equal(colour, badge.WinRankBackgroundRenderer!.Color);
        Assert.Same(ui.WinRankSprites[0], badge.WinRankRenderer!.Sprite);
        Assert.True(Shown(t, "GameOverScreen"));
        Assert.False(Shown(t, "GameBoard"));
        Assert.True(Find(t, "Rank1").ActiveSelf);
        Assert.True(Find(t, "Rank2").ActiveSelf);
        Assert.False(Find(t, "Rank3").ActiveSelf);
        // Player indices count from 0 and the names from 1, so the winner, index 1, reads "player
        // 2".
        Assert.Equal("player 2", Find(t, "Rank1").GetChild(1).Get<Text>()!.Content);
        Assert.Equal("player 1", Find(t, "Rank2").GetChild(1).Get<Text>()!.Content);
        Assert.Equal(colour, Find(t, "Rank1").GetChild(1).Get<Text>()!.Color);
        Assert.True(t.Host.Game.Tweens.IsTweening(Find(t, "TitleRays")));
        Assert.Contains("GameOver", t.Played);
        t.Host.Tap(Find(t, "HomeFromGameOver"));
        Assert.True(Shown(t, "SelectionScreen"));
        // The rays turn only while the game-over screen is up; a tween left running would go on
        // behind the selection screen.
        Assert.False(t.Host.Game.Tweens.IsTweening(Find(t, "TitleRays")));
    }

    [Fact]
    public void The_bot_is_ranked_as_BOT()
    {
        var t = Table(bot: true);
        Play(t);
        t.Host.Tap(Find(t, "Start"));
        t.Place(0, 0, 1);
        for (int j = 0; j < 3; j++) t.Place(1, j, 56);
        t.Place(1, 3, 55);
        // Both numbers go in with one call because the bot takes its turn without a tap from the
        // test.
        t.Throw(2, 1); // the user's 2, then the bot's 1 takes its last piece home
        t.Host.StepSeconds(1.5f);
        // The ranking uses the plain word and not the field's "BOT1", so the two labels have to be
        // checked separately.
        Assert.Equal("BOT", Find(t, "Rank1").GetChild(1).Get<Text>()!.Content);
    }

    [Fact]
    public void The_back_key_on_the_selection_screen_asks_and_a_second_press_quits()
    {
        var t = Table();
        t.Host.PressBack();
        Assert.True(Find(t, "ExitAppBackdrop").ActiveSelf);
        Assert.False(t.Host.Platform.QuitCalled);
        // The question needs time to slide in before the second press, which answers it and quits.
        t.Host.StepSeconds(0.6f);
        t.Host.PressBack();
        t.Host.StepSeconds(0.6f);
        Assert.True(t.Host.Platform.QuitCalled);
    }

    [Fact]
    public void The_back_key_elsewhere_than_the_selection_screen_does_nothing()
    {
        var t = Table();
        Play(t);
        t.Host.PressBack();
        Assert.False(Find(t, "ExitAppBackdrop").ActiveSelf);
    }

    [Theory]
    [InlineData("VL1", "Lobby")]   // a logged-in player goes back to the lobby
    [InlineData("", "Auth")]       // one who came from the connecting panel goes back to the start
    public void Exit_asks_for_the_scene_the_player_came_from_and_nothing_breaks_while_there_is_none(string playerId, string scene)
    {
        var t = Table();
        // Set after the scene has loaded, so Exit has to read the id when it is tapped and not
        // when the screen is built.
        t.Session.PlayerId = playerId;
        t.Host.Tap(Find(t, "Exit"));
        // Gives the requested scene change a few frames to take effect.
        t.Host.Step(3);
        // The expectation follows what is registered, so the test holds either way: with the scene
        // present it becomes active, and without it the game stays in Offline and logs the unknown
        // name.
        bool has = t.Host.Game.Scenes.Has(scene);
        Assert.Equal(has ? scene : "Offline", t.Host.Game.Scenes.ActiveScene);
        if (!has) Assert.True(t.Game.Log.Contains($"unknown scene \"{scene}\""));
    }

    [Fact]
    public void The_volume_slider_sets_and_stores_the_master_volume()
    {
        var t = Table();
        var slider = Find(t, "SoundSlider").Get<Slider>()!;
        // Nothing is stored yet, so the slider starts at full volume.
        Assert.Equal(1f, slider.Value);
        slider.Value = 0.25f;
        Assert.Equal(0.25f, t.Host.Game.Audio.MasterVolume);
        Assert.Equal(0.25f, t.Game.Settings.GetFloat("soundvolume"));
        t.Host.Tap(Find(t, "Play"));
        // Any click sound will do; its volume shows that the master volume reaches clips played
        // after the change.
        Assert.Contains(t.Host.Audio.Played, p => p.Clip == "ButtonClicked" && Math.Abs(p.Volume - 0.25f) < 1e-4f);
    }

    [Fact]
    public void A_stored_volume_is_applied_when_the_scene_starts()
    {
        var host = new HeadlessHost();
        // Has to be stored before Load, since the scene reads the volume when it starts.
        host.Game.Settings.SetFloat("soundvolume", 0.4f);
        OfflineScene.Register(host.Game.Scenes, host.Game.Texts());
        host.Load(OfflineScene.Name);
        Assert.Equal(0.4f, host.Game.Audio.MasterVolume);
        Assert.Equal(0.4f, host.Game.Scenes.Root!.FindDeep("SoundSlider")!.Get<Slider>()!.Value);
    }

    [Fact]
    public void The_eight_clips_exist_and_are_not_silent()
    {
        var clips = SoundClips.CreateAll();
        Assert.Equal(["PieceMove", "DiceUnRoll", "DiceRoll", "PieceAtFinalHome", "PieceCaptured", "ToggleSelectionChange", "ButtonClicked", "GameOver"],
            clips.Select(c => c.Name).ToArray());
        // Requires a peak above 3000 in each clip. Widening to int first matters because Math.Abs
        // throws on the lowest value of a narrower signed type, such as -32768 for a short.
        Assert.All(clips, c => Assert.True(c.Samples.Max(s => Math.Abs((int)s)) > 3000, c.Name));
    }
}
