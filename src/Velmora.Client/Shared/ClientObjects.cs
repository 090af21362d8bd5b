using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>Helpers for the objects that live for the whole run.</summary>
public static class ClientObjects
{
    /// <summary>True when the component is not destroyed and belongs to its game's current scene or
    /// persistent objects (not to a scene that was torn down).</summary>
    public static bool IsLive(Component component)
    {
        if (component.IsDestroyed || component.Node is null || component.Node.IsDestroyed) return false;
        var game = component.Node.Game;
        if (game is null) return false;
        var root = component.Node.Root;
        return root == game.PersistentRoot || root == game.Scenes.Root;
    }

    /// <summary>The first <typeparamref name="T"/> of the game's current scene, inactive nodes included.</summary>
    public static T? InScene<T>(IGame game) where T : class => game.Scenes.Root?.GetInChildren<T>(includeInactive: true);

    /// <summary>The first node tagged <paramref name="tag"/> in the scene or among the persistent objects.</summary>
    public static Node? FindWithTag(IGame game, string tag)
    {
        return (game.Scenes.Root is { } root ? FindTag(root, tag) : null) ?? FindTag(game.PersistentRoot, tag);
    }

    private static Node? FindTag(Node node, string tag)
    {
        if (node.Tag == tag) return node;
        foreach (var child in node.Children)
            if (FindTag(child, tag) is { } hit) return hit;
        return null;
    }
}
