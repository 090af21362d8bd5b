namespace Velmora.Client.Online;

/// <summary>
/// The client's own value rule for a throw the server sent as 0 on the local player's turn:
/// a fourth six in a row of such throws becomes 1 to 4, and a player with every pawn at home
/// gets a 6 after five to seven throws that could not bring one out.
/// </summary>
public sealed class ClientDiceRule(Random random)
{
    private readonly Stack<int> _previousSixes = new();

    public int PreviousUnsuccessfulAttempts { get; private set; }
    public int RememberedSixes => _previousSixes.Count;

    /// <summary>The value to use instead of <paramref name="value"/>, or 0 when the drawn value stands.</summary>
    public int Apply(int value, bool anyPawnLeftHome)
    {
        if (value == 6)
        {
            if (_previousSixes.Count >= 3)
            {
                _previousSixes.Clear();
                return random.Next(1, 5);
            }
            _previousSixes.Push(value);
            return 0;
        }
        if (anyPawnLeftHome) return 0;
        PreviousUnsuccessfulAttempts++;
        int limit = random.Next(5, 8);
        if (PreviousUnsuccessfulAttempts <= limit) return 0;
        PreviousUnsuccessfulAttempts = 0;
        return 6;
    }

    public void Reset()
    {
        _previousSixes.Clear();
        PreviousUnsuccessfulAttempts = 0;
    }
}
