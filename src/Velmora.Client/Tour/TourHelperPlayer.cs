using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tour;

/// <summary>
/// Another player in a tour step: a realtime client of its own in this program, logged in through the backend, whose
/// events run only when the tour's own frames pump them.
/// </summary>
public sealed class TourHelperPlayer(PawnType colour, ClientConfig config) : IRealtimeSession
{
    public RealtimeClient? Client;
    public RealtimePlayer Player { get; set; } = new("", "", 0, 0, "");
    public PawnType ChosenPawnType => colour;
    public GameLiveData Roster { get; private set; } = new(new DeviceLog { ToConsole = false });
    public GameLiveData NewRoster() => Roster = new GameLiveData(new DeviceLog { ToConsole = false }) { RoomLength = Roster.RoomLength };

    /// <summary>Logs <paramref name="who"/> in on the game's server, with <paramref name="wallet"/> rupees to stake.</summary>
    public RealtimeClient Connect(IGame game, TourOpponent who, decimal wallet = 0)
    {
        Player = new RealtimePlayer(who.PlayerId, who.PlayerName, who.ProfileImageIndex, wallet, who.SessionToken);
        return Client = new RealtimeClient(config.ServerUrl, config.SocketToken, this, game.Log);
    }

    /// <summary>Runs the player's queued events; true so it can sit in a wait's condition.</summary>
    public bool Pump()
    {
        Client?.Dispatcher.Drain();
        return true;
    }

    public void Close()
    {
        Client?.Dispose();
        Client = null;
    }
}
