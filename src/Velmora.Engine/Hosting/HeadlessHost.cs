using System.Numerics;
using System.Text;
using Velmora.Engine.Audio;
using Velmora.Engine.Input;
using Velmora.Engine.Logging;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scene;
using Velmora.Engine.Settings;

namespace Velmora.Engine.Hosting;

/// <summary>
/// Runs the game without a window: fixed-step frames, recorded platform and audio, and the
/// steps a player takes (tap, type, press a key), so tests read like a user's actions.
/// </summary>
public sealed class HeadlessHost
{
    /// <param name="settings">the game's stored settings; an in-memory store when null.</param>
    public HeadlessHost(string? dataFolder = null, float delta = 1f / 60f, ITextMeasurer? text = null, StoredSettings? settings = null)
    {
        Delta = delta;
        dataFolder ??= Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));
        Platform = new HeadlessPlatform(dataFolder);
        Audio = new RecordingAudioOutput();
        var log = new DeviceLog { ToConsole = false };
        Platform.Log = log;
        Game = new Game(Platform, Audio, text ?? new FixedTextMeasurer(), log: log, settings: settings);
    }

    public float Delta { get; set; }
    public Game Game { get; }
    public HeadlessPlatform Platform { get; }
    public RecordingAudioOutput Audio { get; }
    public InputState Input => Game.Input;
    /// <summary>Screenshot paths the game asked for, in order (nothing is written without a window).</summary>
    public List<string> Screenshots { get; } = new();
    /// <summary>Decides, as a window host would, which frames would be drawn.</summary>
    public RedrawGate Redraw { get; } = new();
    /// <summary>The pretend window's size in pixels; a change makes the next frame drawn.</summary>
    public Vector2 WindowSize { get; set; } = new(540, 960);
    public long FramesDrawn => Redraw.FramesDrawn;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    private void Frame()
    {
        Game.Frame(Delta);
        bool picture = false;
        while (Game.TryTakeScreenshotRequest(out var path))
        {
            Screenshots.Add(path);
            picture = true;
        }
        double now = Game.Clock.RealTime;
        if (Redraw.ShouldDraw(Game.DrawList, WindowSize, now, picture)) Redraw.Drawn(Game.DrawList, WindowSize, now);
        else Redraw.Skipped();
    }

    /// <summary>Steps frames covering <paramref name="seconds"/> of time.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Delta - 1e-4f)));

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Loads a scene and runs its first frame.</summary>
    public void Load(string scene)
    {
        Game.Scenes.LoadNow(scene);
        Step();
    }

    /// <summary>Taps the centre of a node: press in one frame, release in the next.</summary>
    public void Tap(Node node) => TapAt(node.WorldCenter);

    public void TapAt(Vector2 point)
    {
        Input.PointerPosition = point;
        Input.PointerPressed = true;
        Input.PointerHeld = true;
        Step();
        Input.PointerHeld = false;
        Input.PointerReleased = true;
        Step();
    }

    /// <summary>Presses at one point, moves in steps to another and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Input.PointerPosition = from;
        Input.PointerPressed = true;
        Input.PointerHeld = true;
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            Step();
        }
        Input.PointerHeld = false;
        Input.PointerReleased = true;
        Step();
    }

    /// <summary>Types text into the focused control in one frame.</summary>
    public void Type(string text)
    {
        Input.Text.Append(text);
        Step();
    }

    public void Press(Keys key)
    {
        Input.KeysPressed |= key;
        Step();
    }

    public void PressBack() => Press(Keys.Back);

    /// <summary>Every text run drawn in the last frame, in draw order.</summary>
    public List<string> DrawnTexts()
    {
        var result = new List<string>();
        foreach (ref readonly var c in Game.DrawList.Commands)
        {
            if (c.Kind != DrawKind.Text || c.Text is null) continue;
            if (c.Text.PlainText.Length > 0) { result.Add(c.Text.PlainText); continue; }
            var sb = new StringBuilder();
            foreach (var run in c.Text.Runs)
            {
                if (sb.Length > 0) sb.Append(' ');
                sb.Append(run.Text);
            }
            result.Add(sb.ToString());
        }
        return result;
    }

    /// <summary>All drawn text joined with new lines.</summary>
    public string ScreenText() => string.Join("\n", DrawnTexts());

    public bool ShowsText(string fragment) => DrawnTexts().Any(t => t.Contains(fragment, StringComparison.Ordinal));
}
