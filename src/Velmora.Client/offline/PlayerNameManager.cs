using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>The name-entry screen and the players' names on the game screen.</summary>
public sealed class PlayerNameManager : Component
{
    public void PrepareNameInputScreen(int[] _playerColorIndex, int playerCount, GameType gameType) { }
}
