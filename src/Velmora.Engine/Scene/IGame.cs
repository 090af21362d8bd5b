using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Logging;
using Velmora.Engine.Platform;
using Velmora.Engine.Routines;
using Velmora.Engine.Settings;

namespace Velmora.Engine.Scene;

/// <summary>
/// The running game as its scene tree reaches it. The host's game implements it; the parts that
/// live in the folders above the scene (audio, input, drawing, widgets, tweens, tours) are reached
/// through each folder's own extension on this interface, so the scene never names them.
/// </summary>
public interface IGame
{
    DeviceLog Log { get; }
    GameClock Clock { get; }
    SceneManager Scenes { get; }
    RoutineScheduler Routines { get; }
    IPlatform Platform { get; }
    StoredSettings Settings { get; }
    Vector2 CanvasSize { get; }
    /// <summary>Nodes that survive scene loads; drawn over the scene.</summary>
    Node PersistentRoot { get; }
    bool IsShutDown { get; }
    bool QuitRequested { get; set; }

    /// <summary>The game's <typeparamref name="T"/> added with <see cref="AddService{T}"/>, or null.</summary>
    T? Service<T>() where T : class;
    void AddService<T>(T service) where T : class;
    void KeepAcrossScenes(Node node);
    void RequestScreenshot(string path);
    void RunOnMainThread(Action action);
    void Shutdown();

    /// <summary>One of the game's own parts by its type (its tweens, its input, its painter...).</summary>
    internal T Part<T>() where T : class;
    internal void Register(Component c);
    internal void Unregister(Component c);
    internal void TransferBegun();
    internal void TransferEnded();
}
