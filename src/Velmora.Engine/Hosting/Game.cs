using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Logging;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;
using Velmora.Engine.Routines;
using Velmora.Engine.Scene;
using Velmora.Engine.Settings;
using Velmora.Engine.Tour;
using Velmora.Engine.Tweens;
using Velmora.Engine.UI;

namespace Velmora.Engine.Hosting;

/// <summary>
/// The running game: clock, scenes, routines, tweens, input, audio and platform, stepped one
/// frame at a time by a host. All of it runs on the thread that calls <see cref="Frame"/>.
/// </summary>
public sealed class Game : IMainThread, IGame
{
    private readonly List<Component?> _updating = new(256);
    // While the update pass walks the list, removals leave holes (filled in afterwards), so a
    // component destroyed mid-pass never makes another one miss its update.
    private bool _inUpdatePass;
    private bool _hasHoles;
    private readonly List<Component> _toStart = new(64);
    private readonly Queue<Action> _mainThread = new();
    private readonly object _mainThreadLock = new();
    private readonly Queue<string> _screenshots = new();
    private int _sequence;

    public static readonly Vector2 DefaultCanvas = new(1080, 1920);

    /// <summary>Creates a game. Nothing is shared between games, so several can run side by
    /// side in one process (each stepped by its own host).</summary>
    /// <param name="log">the device log; a new one that only keeps recent lines when null.</param>
    /// <param name="settings">the stored settings; an in-memory store when null.</param>
    public Game(IPlatform platform, IAudioOutput audio, ITextMeasurer text, Vector2? canvas = null,
        DeviceLog? log = null, StoredSettings? settings = null)
    {
        Platform = platform;
        Audio = audio;
        TextMeasurer = text;
        Log = log ?? new DeviceLog();
        Settings = settings ?? StoredSettings.InMemory();
        Settings.Attach(this, Log);
        CanvasSize = canvas ?? DefaultCanvas;
        Routines = new RoutineScheduler(Clock, Log);
        Events = new EventSystem(Log);
        Layers = new DrawLayers(Log);
        if (audio is RecordingAudioOutput recording) recording.Clock ??= Clock;
        Tweens = new TweenManager();
        Scenes = new SceneManager(this, Tweens.Prune);
        _parts = new Dictionary<Type, object>
        {
            [typeof(IAudioOutput)] = Audio, [typeof(ITextMeasurer)] = TextMeasurer, [typeof(TweenManager)] = Tweens,
            [typeof(InputState)] = Input, [typeof(EventSystem)] = Events, [typeof(DrawLayers)] = Layers,
            [typeof(DrawList)] = DrawList, [typeof(Painter)] = Painter, [typeof(PictureUploads)] = Uploads,
            [typeof(TextIcons)] = TextIcons, [typeof(TourRegistry)] = Tours, [typeof(TextLayoutBuilder)] = TextLayout,
            [typeof(UiStyle)] = Style,
        };
        PersistentRoot = new Node("Persistent") { OwnerGame = this, Size = CanvasSize, Pivot = Vector2.Zero };
    }

    /// <summary>This game's device log.</summary>
    public DeviceLog Log { get; }

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Makes <paramref name="service"/> the game's <typeparamref name="T"/>, for every
    /// node of the game to find with <see cref="Service{T}"/> (a later one replaces it).</summary>
    public void AddService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    /// <summary>The game's <typeparamref name="T"/>, or null when none was added.</summary>
    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The colours the game's widgets are painted with; <see cref="UiStyle.Neutral"/> until the game sets its own.</summary>
    public UiStyle Style
    {
        get => _style;
        set
        {
            _style = value;
            _parts[typeof(UiStyle)] = value;
        }
    }

    private UiStyle _style = UiStyle.Neutral;

    // The parts above, by type, for the folders under the host that reach them through IGame.
    private readonly Dictionary<Type, object> _parts;

    T IGame.Part<T>() => (T)_parts[typeof(T)];
    void IGame.Register(Component c) => Register(c);
    void IGame.Unregister(Component c) => Unregister(c);

    /// <summary>Scratch space the game's texts lay out with (main thread only).</summary>
    internal TextLayoutBuilder TextLayout { get; } = new();

    /// <summary>The game's painter: its sprites made in code, each painted once for this game.</summary>
    public Painter Painter { get; } = new();

    /// <summary>Pictures to upload ahead of the screen that will draw them (the desktop host takes one a frame).</summary>
    public PictureUploads Uploads { get; } = new();

    /// <summary>Characters the game's texts draw as pictures (signs the font does not have).</summary>
    public TextIcons TextIcons { get; } = new();

    /// <summary>The scripted tour steps the game's screens registered.</summary>
    public TourRegistry Tours { get; } = new();

    /// <summary>This game's stored settings.</summary>
    public StoredSettings Settings { get; }

    /// <summary>Ends the game: destroys the scene and the persistent objects and stops every routine and tween.</summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        try
        {
            Scenes.Root?.Destroy();
            PersistentRoot.Destroy();
            Routines.Clear();
            Tweens.CancelAll();
        }
        catch (Exception e)
        {
            Log.Error("Engine", $"shutting the game down failed: {e}");
        }
    }

    public bool IsShutDown { get; private set; }

    public Vector2 CanvasSize { get; }
    public GameClock Clock { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public InputState Input { get; } = new();
    public EventSystem Events { get; }
    public DrawLayers Layers { get; }
    public DrawList DrawList { get; } = new();
    public IPlatform Platform { get; }
    public IAudioOutput Audio { get; }
    public ITextMeasurer TextMeasurer { get; }
    /// <summary>Nodes that survive scene loads; drawn over the scene.</summary>
    public Node PersistentRoot { get; }
    public bool QuitRequested { get; set; }

    /// <summary>Moves a node (a screen object that lives for the whole run) to the persistent root.</summary>
    public void KeepAcrossScenes(Node node) => node.SetParent(PersistentRoot, keepWorldPosition: true);

    /// <summary>Asks the host to save a PNG of the next frame it draws to <paramref name="path"/>
    /// (a full file path). A host without a window records the request and writes nothing.</summary>
    public void RequestScreenshot(string path) => _screenshots.Enqueue(path);

    /// <summary>Takes the oldest pending screenshot request; the host calls it after drawing a frame.</summary>
    public bool TryTakeScreenshotRequest(out string path) => _screenshots.TryDequeue(out path!);

    private int _transfers;

    /// <summary>HTTP transfers sent for this game whose answers have not reached its main
    /// thread yet (tests hold the clock while some are in flight).</summary>
    public int TransfersInFlight => Volatile.Read(ref _transfers);

    void IGame.TransferBegun() => Interlocked.Increment(ref _transfers);
    void IGame.TransferEnded() => Interlocked.Decrement(ref _transfers);

    /// <summary>Actions queued for the main thread that its next frame runs (a transfer's answer is one): tests wait
    /// for one to arrive instead of sleeping.</summary>
    public int MainThreadActionsQueued
    {
        get
        {
            lock (_mainThreadLock) return _mainThread.Count;
        }
    }

    /// <summary>Queues an action for the main thread; safe from any thread. Runs at the start of the next frame.</summary>
    public void RunOnMainThread(Action action)
    {
        lock (_mainThreadLock) _mainThread.Enqueue(action);
    }

    /// <summary>One frame: clock, queued actions, input, updates, routines, tweens, scene change,
    /// draw list, end-of-frame routines.</summary>
    public void Frame(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        DrainMainThread();
        Events.Process(Input);
        UpdateComponents();
        Routines.Update();
        Tweens.Update(Clock);
        Audio.Update();
        Scenes.ApplyPending();
        BuildDrawList();
        Routines.EndOfFrame();
        Input.EndFrame();
    }

    private void DrainMainThread()
    {
        while (true)
        {
            Action? next;
            lock (_mainThreadLock)
            {
                if (_mainThread.Count == 0) return;
                next = _mainThread.Dequeue();
            }
            try { next(); }
            catch (Exception e) { Log.Error("Engine", $"main-thread action failed: {e}"); }
        }
    }

    internal void Register(Component c)
    {
        if (!c.Started) _toStart.Add(c);
        if (c.UpdateSlot >= 0 && c.RegisteredIn == this) return;
        c.RegisteredIn = this;
        c.UpdateSlot = _updating.Count;
        _updating.Add(c);
    }

    internal void Unregister(Component c)
    {
        int slot = c.UpdateSlot;
        if (slot < 0) return;
        if (c.RegisteredIn != this || slot >= _updating.Count || _updating[slot] != c)
        {
            // Registered with another game (one that has ended): nothing of ours to remove.
            c.UpdateSlot = -1;
            c.RegisteredIn = null;
            return;
        }
        if (_inUpdatePass)
        {
            _updating[slot] = null;
            _hasHoles = true;
            c.UpdateSlot = -1;
            c.RegisteredIn = null;
            return;
        }
        // Swap-remove keeps unregistering O(1); update order is not part of the contract.
        int last = _updating.Count - 1;
        var moved = _updating[last]!;
        _updating[slot] = moved;
        moved.UpdateSlot = slot;
        _updating.RemoveAt(last);
        c.UpdateSlot = -1;
        c.RegisteredIn = null;
    }

    private void UpdateComponents()
    {
        RunStarts();
        _inUpdatePass = true;
        for (int i = 0; i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (c is null || !c.Started) continue; // removed, or added during this pass (starts next frame)
            try { c.Update(); }
            catch (Exception e) { Log.Error("Engine", $"{c.GetType().Name}.Update on {c.Node?.Name} failed: {e}"); }
        }
        _inUpdatePass = false;
        FillHoles();
        RunStarts();
        _inUpdatePass = true;
        for (int i = 0; i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (c is null || !c.Started) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { Log.Error("Engine", $"{c.GetType().Name}.LateUpdate on {c.Node?.Name} failed: {e}"); }
        }
        _inUpdatePass = false;
        FillHoles();
    }

    private void FillHoles()
    {
        if (!_hasHoles) return;
        _hasHoles = false;
        int write = 0;
        for (int i = 0; i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (c is null) continue;
            c.UpdateSlot = write;
            _updating[write++] = c;
        }
        _updating.RemoveRange(write, _updating.Count - write);
    }

    private void RunStarts()
    {
        for (int i = 0; i < _toStart.Count; i++)
        {
            var c = _toStart[i];
            if (c.Started || c.IsDestroyed || !c.IsEnabledNow) continue;
            c.Started = true;
            Node.Safe(c, "Start", static x => x.Start());
        }
        _toStart.Clear();
    }

    /// <summary>Walks the scene and then the persistent root, filling <see cref="DrawList"/> and the hit list.</summary>
    public void BuildDrawList()
    {
        DrawList.Clear();
        Events.BeginCollect();
        _sequence = 0;
        var identity = Matrix3x2.Identity;
        if (Scenes.Root is { } root) DrawNode(root, identity, 1f, 0, false, default);
        DrawNode(PersistentRoot, identity, 1f, 0, false, default);
        DrawList.Sort();
    }

    private void DrawNode(Node node, in Matrix3x2 parentWorld, float parentAlpha, int parentLayer, bool clipped, Rect clip)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var world = node.LocalMatrix * parentWorld;
        float alpha = parentAlpha * node.Alpha;
        int layer = node.Layer is null ? parentLayer : Layers.OrderOf(node.Layer);
        DrawList.CurrentLayer = layer;
        bool clipsChildren = false;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Graphic g)
            {
                if (alpha > 0f)
                {
                    try { g.Draw(DrawList, world, alpha); }
                    catch (Exception e) { Log.Error("Render", $"{g.GetType().Name} on {node.Name} failed to draw: {e.Message}"); }
                }
                if (g.RaycastTarget) Events.AddHit(g, world, layer, _sequence++, clipped, clip);
            }
            if (c is IFocusable f) Events.AddFocusable(f);
            if (c is BackKeyClose back) Events.AddBackTarget(back, layer, DrawList.Count);
            if (c is IClipper { ClipChildren: true }) clipsChildren = true;
        }
        var childClip = clip;
        bool childClipped = clipped;
        if (clipsChildren)
        {
            var r = node.LocalRect;
            var a = Vector2.Transform(new Vector2(r.X, r.Y), world);
            var b = Vector2.Transform(new Vector2(r.Right, r.Bottom), world);
            var mine = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            childClip = clipped ? clip.Intersect(mine) : mine;
            childClipped = true;
            DrawList.PushClip(childClip);
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], world, alpha, layer, childClipped, childClip);
        }
        if (clipsChildren)
        {
            DrawList.CurrentLayer = layer;
            DrawList.PopClip();
            // Clipping applies per layer: the renderer matches pushes and pops layer by layer.
        }
    }
}
