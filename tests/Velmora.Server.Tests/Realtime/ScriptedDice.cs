using Velmora.Server.Dice;
using Velmora.Server.Realtime;

namespace Velmora.Server.Tests.Realtime;

/// <summary>Dice a test sets in advance, in throw order across the server; the fair derivation when none are queued.</summary>
public sealed class ScriptedDice : IDiceSource
{
    private readonly Queue<int> script = new();
    private readonly FairDice fair = new();

    public void Queue(params int[] dice)
    {
        lock (script)
        {
            foreach (var d in dice)
            {
                script.Enqueue(d);
            }
        }
    }

    public int Left
    {
        get
        {
            lock (script)
            {
                return script.Count;
            }
        }
    }

    public void Clear()
    {
        lock (script)
        {
            script.Clear();
        }
    }

    public int Die(MatchSeeds seeds, int index)
    {
        lock (script)
        {
            return script.Count > 0 ? script.Dequeue() : fair.Die(seeds, index);
        }
    }
}
