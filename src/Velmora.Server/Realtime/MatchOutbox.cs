using System.Text.Json.Nodes;

namespace Velmora.Server.Realtime;

/// <summary>
/// Where a match's events go: to its seats at once, or, while the match is stored, held until what the current work
/// changed is written (<paramref name="stored"/> says which; <paramref name="held"/> hears of an event put aside).
/// </summary>
public sealed class MatchOutbox(IReadOnlyList<Seat> seats, Func<bool> stored, Action held)
{
    private readonly List<(Member Member, string Name, JsonNode?[] Args)> waiting = [];

    public void ToAll(string name, JsonObject payload)
    {
        foreach (var seat in seats)
        {
            seat.Emit(name, payload.DeepClone());
        }
    }

    public void ToOthers(int except, string name, JsonObject payload)
    {
        for (var i = 0; i < seats.Count; i++)
        {
            if (i != except)
            {
                seats[i].Emit(name, payload.DeepClone());
            }
        }
    }

    /// <summary>An event to a player: sent at once, or, while the match is stored, once what the current work changed is written.</summary>
    public void Hold(Member member, string name, JsonNode?[] args)
    {
        if (!stored())
        {
            member.Emit(name, args);
            return;
        }
        waiting.Add((member, name, args));
        held();
    }

    /// <summary>The held events go out, in the order they were held.</summary>
    public void Release()
    {
        foreach (var (member, name, args) in waiting)
        {
            member.Emit(name, args);
        }
        waiting.Clear();
    }

    /// <summary>The held events are dropped: what they announce was not written.</summary>
    public void Drop() => waiting.Clear();
}
