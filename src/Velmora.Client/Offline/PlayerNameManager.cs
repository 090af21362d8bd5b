using System.Collections.Immutable;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The name-entry screen, the stored names of the seats and the names on the game screen.</summary>
public sealed class PlayerNameManager : Component
{
    // Set in the scene.
    public GameUI? GameUIRef;
    public Node? nameInputScreen;
    public Node[] inputObjectList = [];
    public Node? gameplayNamesParent;
    public Node? gameBoard;
    public Node? gamePlayScreen;
    /// <summary>Lays the screen out for the number of players about to be named.</summary>
    public Action<int>? layoutFor;

    public int[] currentIndex = [0, 1, 2, 3];
    public int currentPlayerCount = 2;
    public GameType currentGameType;

    private readonly InputField?[] _wired = new InputField?[4];

    public static ImmutableArray<string> player_name_prefkeys => OfflinePlayerNames.player_name_prefkeys;
    public static ImmutableArray<string> default_player_name_prefkeys => OfflinePlayerNames.default_player_name_prefkeys;

    private Color ColourOf(int playerId)
    {
        int c = playerId < currentIndex.Length ? currentIndex[playerId] : playerId;
        if (GameUIRef?.gameColors is { } colors) return c >= 0 && c < colors.Length ? colors[c] : Color.White;
        return c >= 0 && c < OfflineArt.GameColors.Length ? OfflineArt.GameColors[c] : Color.White;
    }

    public void PrepareNameInputScreen(int[] _playerColorIndex, int playerCount, GameType gameType)
    {
        currentIndex = _playerColorIndex;
        currentPlayerCount = playerCount;
        currentGameType = gameType;
        foreach (var row in inputObjectList) row.SetActive(false);
        layoutFor?.Invoke(Math.Clamp(playerCount, 1, Math.Max(1, inputObjectList.Length)));
        nameInputScreen?.SetActive(true);
        for (int p = 0; p < playerCount && p < inputObjectList.Length; p++)
        {
            var row = inputObjectList[p];
            row.SetActive(true);
            var colour = ColourOf(p);
            if (row.GetChild(0).GetComponent<Image>() is { } first) first.color = colour;
            if (row.GetChild(0).GetChild(0).GetChild(0).GetComponent<Image>() is { } second) second.color = colour;
            var field = row.GetChild(2).GetComponent<InputField>();
            if (field is null) continue;
            if (field.textComponent is not null) field.textComponent.color = colour;
            if (_wired[p] != field)
            {
                int id = p;
                field.onEndEdit.AddListener(_ => LockInput(field, id));
                _wired[p] = field;
            }
            bool bot = gameType == GameType.WithBot && p != 0;
            field.SetTextWithoutNotify(bot ? "BOT" + p : OfflinePlayerNames.StoredName(Game.Settings, p));
            field.interactable = !bot;
            field.readOnly = bot;
        }
    }

    /// <summary>Runs when editing of a name ends: an empty field gets its stored name back; a name is stored.</summary>
    public void LockInput(InputField input, int _id)
    {
        Game.Log.Info(GameLogic.LogLabel, "INPUT CLICKED ID =>" + _id);
        if (_id is < 0 or > 3 || input.readOnly) return;
        var text = input.text.Trim();
        if (text.Length == 0)
        {
            Game.Log.Info(GameLogic.LogLabel, "Main Input Empty");
            input.SetTextWithoutNotify(OfflinePlayerNames.StoredName(Game.Settings, _id));
            return;
        }
        if (text.Length > OfflinePlayerNames.MaxLength) text = text[..OfflinePlayerNames.MaxLength];
        Game.Log.Info(GameLogic.LogLabel, "Text has been entered" + _id + "=>" + text);
        Game.Settings.SetString(player_name_prefkeys[_id], text);
    }

    public void HideNameInputScreen()
    {
        // A field still being edited ends its editing first, so its name is kept.
        foreach (var row in inputObjectList)
            if (row.ActiveSelf && row.GetChild(2).GetComponent<InputField>() is { isFocused: true } f) f.DeactivateInputField();
        nameInputScreen?.SetActive(false);
        if (gameplayNamesParent is not null)
        {
            for (int i = 0; i < gameplayNamesParent.ChildCount; i++) gameplayNamesParent.GetChild(i).SetActive(false);
            int layoutIndex = currentPlayerCount - 2;
            if (layoutIndex >= 0 && layoutIndex < gameplayNamesParent.ChildCount)
            {
                var layout = gameplayNamesParent.GetChild(layoutIndex);
                layout.SetActive(true);
                for (int p = 0; p < currentPlayerCount && p < layout.ChildCount; p++)
                {
                    if (layout.GetChild(p).GetChild(0).GetComponent<Text>() is not { } label) continue;
                    label.text = OfflinePlayerNames.BoardLabel(Game.Settings, p, currentGameType);
                    label.color = ColourOf(p);
                }
            }
        }
        gameBoard?.SetActive(true);
        gamePlayScreen?.SetActive(true);
    }
}
