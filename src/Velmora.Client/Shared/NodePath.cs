using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>Finds a node by a path whose first name may lie anywhere below the root
/// ("RegisterForm/Mobile"), the rest naming children in turn.</summary>
public static class NodePath
{
    public static Node? Find(Node? root, string path)
    {
        if (root is null) return null;
        var parts = path.Split('/');
        var n = root.Name == parts[0] ? root : root.FindDeep(parts[0]);
        for (int i = 1; i < parts.Length && n is not null; i++) n = n.Find(parts[i]);
        return n;
    }

    /// <summary>In the running scene, then in the nodes that outlive scenes.</summary>
    public static Node? InGame(IGame game, string path) => Find(game.Scenes.Root, path) ?? Find(game.PersistentRoot, path);
}
