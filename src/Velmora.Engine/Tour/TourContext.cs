using System.Collections;
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.Routines;
using Velmora.Engine.Scene;

namespace Velmora.Engine.Tour;

/// <summary>Thrown inside a tour step when a wait ran out of time; the step fails, the tour goes on.</summary>
public sealed class TourTimeoutException(string message) : Exception(message);

/// <summary>
/// What a tour step can do: the player's actions (tap, type, press a key) and waits, each as a
/// routine to <c>yield return</c>. Input is handed to the game at the start of the next frame,
/// exactly as a host would, so a tap is a press in one frame and a release in the next. Every
/// wait has a time limit.
/// </summary>
public sealed class TourContext
{
    /// <summary>Time limit of waits that do not name one.</summary>
    public const float DefaultTimeoutSeconds = 10f;

    private readonly List<string> _screenshots = new();

    public TourContext(IGame game, string outputFolder)
    {
        Game = game;
        OutputFolder = Path.GetFullPath(outputFolder);
    }

    public IGame Game { get; }
    /// <summary>The folder the pictures go to.</summary>
    public string OutputFolder { get; }
    /// <summary>The full paths of the pictures requested so far.</summary>
    public IReadOnlyList<string> Screenshots => _screenshots;

    /// <summary>Taps the centre of a node once it is shown.</summary>
    public IEnumerator Tap(Node node, float timeoutSeconds = DefaultTimeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(node);
        yield return WaitUntil(() => node.IsDestroyed || node.ActiveInHierarchy, timeoutSeconds, $"\"{node.Name}\" to be shown");
        if (node.IsDestroyed) throw new InvalidOperationException($"\"{node.Name}\" was destroyed before it could be tapped");
        yield return TapAt(node.WorldCenter);
    }

    /// <summary>Taps the first node with this name (or "a/b" path) in the scene or the persistent root.</summary>
    public IEnumerator Tap(string nodeName, float timeoutSeconds = DefaultTimeoutSeconds)
    {
        Node? found = null;
        yield return WaitUntil(() => (found = Find(nodeName)) is { ActiveInHierarchy: true }, timeoutSeconds, $"\"{nodeName}\" to be shown");
        yield return TapAt(found!.WorldCenter);
    }

    /// <summary>Presses at a canvas point in one frame and releases in the next.</summary>
    public IEnumerator TapAt(Vector2 point)
    {
        Inject(input =>
        {
            input.PointerPosition = point;
            input.PointerPressed = true;
            input.PointerHeld = true;
        });
        yield return null;
        Inject(input =>
        {
            input.PointerPosition = point;
            input.PointerHeld = false;
            input.PointerReleased = true;
        });
        yield return null;
    }

    /// <summary>Types text into the focused control.</summary>
    public IEnumerator Type(string text)
    {
        Inject(input => input.Text.Append(text));
        yield return null;
    }

    public IEnumerator Press(Keys keys)
    {
        Inject(input => input.KeysPressed |= keys);
        yield return null;
    }

    public IEnumerator WaitFrames(int frames)
    {
        for (int i = 0; i < frames; i++) yield return null;
    }

    /// <summary>Waits real seconds (not slowed or sped up by the game's time scale).</summary>
    public IEnumerator WaitSeconds(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
    }

    /// <summary>Waits until the condition holds; fails the step after <paramref name="timeoutSeconds"/> real seconds.</summary>
    public IEnumerator WaitUntil(Func<bool> condition, float timeoutSeconds = DefaultTimeoutSeconds, string? what = null)
    {
        double until = Game.Clock.RealTime + timeoutSeconds;
        while (!condition())
        {
            if (Game.Clock.RealTime >= until)
                throw new TourTimeoutException($"waited {timeoutSeconds:0.#} s for {what ?? "a condition"}");
            yield return null;
        }
    }

    /// <summary>Waits until a scene is the active one.</summary>
    public IEnumerator WaitForScene(string scene, float timeoutSeconds = DefaultTimeoutSeconds) =>
        WaitUntil(() => Game.Scenes.ActiveScene == scene && !Game.Scenes.HasPending, timeoutSeconds, $"scene \"{scene}\"");

    /// <summary>Waits until some drawn text contains <paramref name="fragment"/>.</summary>
    public IEnumerator WaitForText(string fragment, float timeoutSeconds = DefaultTimeoutSeconds) =>
        WaitUntil(() => ShowsText(fragment), timeoutSeconds, $"the text \"{fragment}\"");

    /// <summary>Asks the host for a picture of this frame, saved as <c>name.png</c> in the output folder.
    /// Names are lowercase words joined by hyphens, scene first ("lobby-home").</summary>
    public IEnumerator Screenshot(string name)
    {
        if (!IsPictureName(name)) throw new ArgumentException($"\"{name}\" is not a picture name (lowercase words joined by hyphens)", nameof(name));
        var path = Path.Combine(OutputFolder, name + ".png");
        Game.RequestScreenshot(path);
        _screenshots.Add(path);
        Game.Log.Info("Tour", $"screenshot {name}.png");
        // The host saves the picture after drawing this frame; resume in the next one.
        yield return null;
    }

    /// <summary>Whether any text drawn in the last frame contains <paramref name="fragment"/>.</summary>
    public bool ShowsText(string fragment)
    {
        foreach (ref readonly var c in Game.DrawList.Commands)
        {
            if (c.Kind != DrawKind.Text || c.Text is null) continue;
            if (c.Text.PlainText.Contains(fragment, StringComparison.Ordinal)) return true;
            foreach (var run in c.Text.Runs)
                if (run.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public Node? Find(string nameOrPath) =>
        Game.Scenes.Root?.FindDeep(nameOrPath) ?? Game.PersistentRoot.FindDeep(nameOrPath);

    public static bool IsPictureName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 80 || name[0] == '-' || name[^1] == '-' || name.Contains("--")) return false;
        foreach (var ch in name)
            if (!(ch is >= 'a' and <= 'z' || ch is >= '0' and <= '9' || ch == '-')) return false;
        return true;
    }

    private void Inject(Action<InputState> change)
    {
        var input = Game.Input;
        Game.RunOnMainThread(() => change(input));
    }
}
