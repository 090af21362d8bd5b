using Velmora.Server.Cluster;

namespace Velmora.Server.Realtime;

/// <summary>With several nodes: the players' chat and flood limits counted on all nodes together.</summary>
public sealed partial class MatchHub
{
    private SharedEventChecks? sharedChecks;

    /// <summary>Counts the players' limits in Redis as well as per connection (set once, before clients connect).</summary>
    public void ShareLimits(SharedLimits limits) => sharedChecks = new SharedEventChecks(limits, options.EventsPerSecond);
}
