using Velmora.Server.Cluster;

namespace Velmora.Server.Realtime;

/// <summary>With several nodes: the players' chat and flood limits counted on all nodes together.</summary>
public sealed partial class MatchHub
{
    private SharedLimits? sharedLimits;

    /// <summary>Counts the players' limits in Redis as well as per connection (set once, before clients connect).</summary>
    public void ShareLimits(SharedLimits limits) => sharedLimits = limits;

    /// <summary>A chat message of the member over the limit counted on all nodes: the refusal, else null.</summary>
    private string? SharedChatRefusal(Member member) =>
        sharedLimits is { } shared && !shared.AllowChat(member.PlayerId) ? Refusals.ChatLimit : null;

    private bool TakeSharedToken(Member member) => sharedLimits is not { } shared || shared.TakeEventToken(member.PlayerId);
}
