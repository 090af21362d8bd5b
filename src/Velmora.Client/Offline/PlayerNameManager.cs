/*
 * Collects the players' names before an offline game and puts them on the seat cards when it
 * starts. PrepareNameInputScreen keeps the colour order, player count and game type it is given,
 * and HideNameInputScreen and ColourOf use them later, so it has to run first. In between,
 * LockInput writes each finished edit to the settings. The two screens share no name list: the
 * cards are worded from the settings again.
 */
using System.Collections.Immutable;
using Velmora.Client.Shared;
using Velmora.Engine;
using Velmora.Client.Texts;

namespace Velmora.Client.Offline;

/// <summary>The name-entry screen, the stored names of the seats and the names on the game screen.</summary>
public sealed class PlayerNameManager : Component
{
    // Set in the scene.
    /// <summary>The catalogues the bots' and the unnamed seats' names are worded from.</summary>
    public TextCatalogues Texts { get; init; } = null!;
    public GameUI? GameUIRef;
    public Node? NameInputScreen { get; init; }
    public Node[] InputObjectList { get; init; } = [];
    public Node? GameplayNamesParent { get; init; }
    public Node? GameBoard { get; init; }
    public Node? GamePlayScreen { get; init; }
    /// <summary>Lays the screen out for the number of players about to be named.</summary>
    public Action<int>? LayoutFor;

    /// <summary>
    /// Colour index by seat. PrepareNameInputScreen replaces it with the caller's own array, not a
    /// copy, so a later change to that array changes the colours here too.
    /// </summary>
    public int[] CurrentIndex = [0, 1, 2, 3];
    public int CurrentPlayerCount { get; private set; } = 2;
    public GameType CurrentGameType { get; private set; }

    /// <summary>
    /// The field in each row that already has its end-of-edit listener. Without it, each visit to
    /// the screen would add another listener and store one edit several times.
    /// </summary>
    private readonly InputField?[] _wired = new InputField?[4];

    public static ImmutableArray<string> PlayerNamePrefkeys => OfflinePlayerNames.PlayerNamePrefkeys;
    public static ImmutableArray<string> DefaultPlayerNamePrefkeys => OfflinePlayerNames.DefaultPlayerNamePrefkeys;

    /// <summary>
    /// Goes from seat to colour index to palette: with CurrentIndex [2, 0, 1, 3], seat 0 takes
    /// colour 2. A seat past the end of CurrentIndex uses its own number. The palette of GameUIRef
    /// wins when there is one, and an index outside the chosen palette gives white.
    /// </summary>
    private Color ColourOf(int playerId)
    {
        int c = playerId < CurrentIndex.Length ? CurrentIndex[playerId] : playerId;
        if (GameUIRef?.GameColors is { } colors) return c >= 0 && c < colors.Length ? colors[c] : Color.White;
        return c >= 0 && c < OfflineArt.GameColors.Length ? OfflineArt.GameColors[c] : Color.White;
    }

    public void PrepareNameInputScreen(int[] _playerColorIndex, int playerCount, GameType gameType)
    {
        CurrentIndex = _playerColorIndex;
        CurrentPlayerCount = playerCount;
        CurrentGameType = gameType;
        // Hides all rows first, as an earlier game with more players may have left some visible.
        foreach (var row in InputObjectList) row.SetVisible(false);
        // The inner Max keeps the upper bound at 1 or more, because Math.Clamp throws when it lies
        // below the lower one. With no rows and four players the layout is asked for 1.
        LayoutFor?.Invoke(Math.Clamp(playerCount, 1, Math.Max(1, InputObjectList.Length)));
        NameInputScreen?.SetVisible(true);
        for (int p = 0; p < playerCount && p < InputObjectList.Length; p++)
        {
            var row = InputObjectList[p];
            row.SetVisible(true);
            var colour = ColourOf(p);
            if (row.GetChild(0).Get<Image>() is { } first) first.Color = colour;
            if (row.GetChild(0).GetChild(0).GetChild(0).Get<Image>() is { } second) second.Color = colour;
            var field = row.GetChild(2).Get<InputField>();
            if (field is null) continue;
            if (field.TextComponent is not null) field.TextComponent.Color = colour;
            if (_wired[p] != field)
            {
                // The listener needs its own copy: a for loop has one p for all its rounds, so
                // every listener would otherwise report the final value.
                int id = p;
                field.OnEndEdit.AddListener(_ => LockInput(field, id));
                _wired[p] = field;
            }
            // Against bots only seat 0 is a person. The read-only flag set below also makes
            // LockInput return early, so a bot's name is not stored as the seat's.
            bool bot = gameType == GameType.WithBot && p != 0;
            field.SetTextWithoutNotify(bot ? OfflinePlayerNames.BotName(p, Texts) : OfflinePlayerNames.ShownName(Game.Settings, p, Texts));
            field.Interactable = !bot;
            field.ReadOnly = bot;
        }
    }

    /// <summary>Runs when editing of a name ends: an empty field gets its stored name back; a name is stored.</summary>
    public void LockInput(InputField input, int _id)
    {
        Game.Log.Info(GameLogic.LogLabel, "INPUT CLICKED ID =>" + _id);
        if (_id is < 0 or > 3 || input.ReadOnly) return;
        var text = input.Text.Trim();
        // The text is trimmed before this test, so a name of spaces alone counts as empty and
        // leaves the stored one untouched.
        if (text.Length == 0)
        {
            Game.Log.Info(GameLogic.LogLabel, "Main Input Empty");
            input.SetTextWithoutNotify(OfflinePlayerNames.ShownName(Game.Settings, _id, Texts));
            return;
        }
        if (text.Length > OfflinePlayerNames.MaxLength) text = text[..OfflinePlayerNames.MaxLength];
        Game.Log.Info(GameLogic.LogLabel, "Text has been entered" + _id + "=>" + text);
        Game.Settings.SetString(PlayerNamePrefkeys[_id], OfflinePlayerNames.StoredForm(text, _id));
    }

    public void HideNameInputScreen()
    {
        // A field still being edited ends its editing first, so its name is kept.
        foreach (var row in InputObjectList)
            if (row.ActiveSelf && row.GetChild(2).Get<InputField>() is { IsFocused: true } f) f.DeactivateInputField();
        NameInputScreen?.SetVisible(false);
        if (GameplayNamesParent is not null)
        {
            for (int i = 0; i < GameplayNamesParent.ChildCount; i++) GameplayNamesParent.GetChild(i).SetVisible(false);
            // Layouts start at two players: a count of 2 gives child 0 and 4 gives child 2. A
            // count of 1 gives -1, and every layout stays hidden.
            int layoutIndex = CurrentPlayerCount - 2;
            if (layoutIndex >= 0 && layoutIndex < GameplayNamesParent.ChildCount)
            {
                var layout = GameplayNamesParent.GetChild(layoutIndex);
                layout.SetVisible(true);
                for (int p = 0; p < CurrentPlayerCount && p < layout.ChildCount; p++)
                {
                    if (layout.GetChild(p).Get<SeatCard>() is not { } card) continue;
                    card.NameLabel.Content = OfflinePlayerNames.BoardLabel(Game.Settings, p, CurrentGameType, Texts);
                    card.NameLabel.Color = ColourOf(p);
                    // No clock runs offline: the ring is whole, in the seat's colour.
                    card.Ring.Color = ColourOf(p);
                    card.Ring.FillAmount = 1f;
                }
            }
        }
        GameBoard?.SetVisible(true);
        GamePlayScreen?.SetVisible(true);
    }
}
