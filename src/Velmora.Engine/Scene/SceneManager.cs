using Velmora.Engine.Routines;

namespace Velmora.Engine.Scene;

/// <summary>Builds the content of a named scene under its root node.</summary>
public delegate void SceneBuilder(Node root);

/// <summary>
/// Scenes by name, built in code. Loading replaces the current scene's root at the end of the
/// frame; nodes moved to the persistent root survive every load.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, SceneBuilder> _builders = new();
    private readonly IGame _game;
    // Runs between tearing the old scene down and building the new one (the host drops the tweens
    // of the nodes just destroyed there).
    private readonly Action _betweenScenes;
    private string? _pending;
    private SceneLoad? _pendingLoad;

    internal SceneManager(IGame game, Action betweenScenes)
    {
        _game = game;
        _betweenScenes = betweenScenes;
    }

    public string? ActiveScene { get; private set; }
    public Node? Root { get; private set; }

    /// <summary>Raised on the main thread after a scene was built.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;
    public bool Has(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Loads a scene at the end of the current frame. An unknown name is logged and ignored.</summary>
    public bool Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _game.Log.Error("Scene", $"unknown scene \"{name}\"");
            return false;
        }
        _pending = name;
        _pendingLoad = null;
        return true;
    }

    /// <summary>Loads a scene in the background: it is built after the current frame and the
    /// returned operation reports when it is done.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var op = new SceneLoad(name);
        if (!Load(name)) { op.Failed = true; op.IsDone = true; return op; }
        _pendingLoad = op;
        return op;
    }

    /// <summary>Builds a scene now (used by hosts at start-up and by tests).</summary>
    public void LoadNow(string name)
    {
        if (!Load(name)) return;
        ApplyPending();
    }

    internal void ApplyPending()
    {
        if (_pending is null) return;
        var name = _pending;
        var op = _pendingLoad;
        _pending = null;
        _pendingLoad = null;

        try
        {
            Root?.Destroy();
        }
        catch (Exception e)
        {
            _game.Log.Error("Scene", $"tearing down scene \"{ActiveScene}\" failed: {e}");
        }
        _betweenScenes();
        var root = new Node(name) { OwnerGame = _game, Size = _game.CanvasSize, Pivot = System.Numerics.Vector2.Zero };
        Root = root;
        ActiveScene = name;
        try
        {
            _builders[name](root);
        }
        catch (Exception e)
        {
            _game.Log.Error("Scene", $"building scene \"{name}\" failed: {e}");
        }
        if (op is not null) op.IsDone = true;
        try
        {
            SceneLoaded?.Invoke(name);
        }
        catch (Exception e)
        {
            _game.Log.Error("Scene", $"a scene-loaded handler failed: {e}");
        }
    }

    public bool HasPending => _pending is not null;
}

/// <summary>A background scene load.</summary>
public sealed class SceneLoad(string scene) : IYieldInstruction
{
    public string Scene { get; } = scene;
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    public float Progress => IsDone ? 1f : 0.9f;
    bool IYieldInstruction.KeepWaiting => !IsDone;
}
