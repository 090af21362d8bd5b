using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The search animation of the matchmaking panel: rings grow and fade out of the centre picture
/// every <see cref="WaveInterval"/> seconds, and avatar bubbles pop up at random places around it.
/// </summary>
public sealed class MatchmakingAnimation : Component
{
    public Node? WaveTemplate { get; init; }
    public Node? ProfileTemplate { get; init; }
    public Node? WaveContainer { get; init; }
    public Node? ProfileContainer { get; init; }
    public List<Sprite> ProfileImages { get; init; } = new();
    public Node? CenterImage { get; init; }
    public float WaveInterval { get; init; } = 1f;
    public float WaveDuration { get; init; } = 2.5f;
    public float WaveMaxScale { get; init; } = 5f;
    public float ProfileInterval { get; init; } = 1.2f;
    public bool IsRunning { get; private set; }
    /// <summary>Uniform float in [0, 1); replace for a fixed sequence.</summary>
    public Func<float> Random = System.Random.Shared.NextSingle;

    public const float BubbleIn = 0.5f, BubbleHold = 1.5f, BubbleOut = 0.4f;

    // The rings and bubbles are made once per search and reused: a running search makes no
    // node, tween, closure or wait object from one frame to the next.
    private Node[] _rings = [];
    /// <summary>
    /// Parallel to _rings by index, as is _ringStart; an entry is null when the clone has no Image,
    /// and its fade is then skipped.
    /// </summary>
    private Image?[] _ringImages = [];
    private double[] _ringStart = [];
    private Node[] _bubbles = [];
    private Image?[] _bubbleImages = [];
    private double[] _bubbleStart = [];
    /// <summary>
    /// Seconds on the animation's own clock, which restarts at 0 with each search; the start times
    /// above use the same clock.
    /// </summary>
    private double _now, _nextWave, _nextBubble;
    private StepTimer _steps;

    public void StartAnim()
    {
        if (IsRunning) return;
        IsRunning = true;
        _now = 0;
        int rings = Math.Max(1, (int)MathF.Ceiling(WaveDuration / MathF.Max(WaveInterval, 0.01f)) + 1);
        _rings = Make(WaveTemplate, WaveContainer, rings, out _ringImages, image: n => n.Get<Image>());
        _ringStart = new double[_rings.Length];
        float bubbleLife = BubbleIn + BubbleHold + BubbleOut;
        int bubbles = Math.Max(1, (int)MathF.Ceiling(bubbleLife / MathF.Max(ProfileInterval, 0.01f)) + 1);
        _bubbles = Make(ProfileTemplate, ProfileContainer, bubbles, out _bubbleImages,
            image: n => n.Children.Count > 0 ? n.GetChild(0).Get<Image>() : null);
        _bubbleStart = new double[_bubbles.Length];
        _nextWave = 0;
        _nextBubble = ProfileInterval + Random();
    }

    private static Node[] Make(Node? template, Node? container, int count, out Image?[] images, Func<Node, Image?> image)
    {
        if (template is null || container is null)
        {
            images = [];
            return [];
        }
        var nodes = new Node[count];
        images = new Image?[count];
        for (int i = 0; i < count; i++)
        {
            nodes[i] = Node.Instantiate(template, container);
            nodes[i].SetVisible(false);
            images[i] = image(nodes[i]);
        }
        return nodes;
    }

    public void StopAnimation()
    {
        if (!IsRunning) return;
        IsRunning = false;
        // Only this animation's own tweens: the rest of the lobby (the wallet refresh spin, the
        // buttons' zoom) keeps moving.
        CancelTweens(CenterImage);
        // The walk goes through the children, so it has to come before they are destroyed.
        CancelTweens(WaveContainer);
        CancelTweens(ProfileContainer);
        // Started after the cancel above, which would otherwise end this tween too.
        CenterImage?.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
        WaveContainer?.DestroyChildren();
        ProfileContainer?.DestroyChildren();
        _rings = _bubbles = [];
        _ringImages = _bubbleImages = [];
    }

    private void CancelTweens(Node? node)
    {
        if (node is null) return;
        Game.Tweens.Cancel(node);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CancelTweens(children[i]);
    }

    private Vector2 Centre => CenterImage?.Position ?? Vector2.Zero;

    protected override void Update()
    {
        if (!IsRunning) return;
        _now += Game.Clock.DeltaTime;
        // A decoration of a screen that only waits: it moves at the search's step rate, on the
        // same frames as the loading ring, so that the host draws the panel a few times a second.
        if (!_steps.Due(Game.Clock.Time, StepTimer.Searching)) return;
        if (_now >= _nextWave && _rings.Length > 0)
        {
            StartRing(Oldest(_rings, _ringStart));
            _nextWave = _now + WaveInterval;
        }
        if (_now >= _nextBubble && _bubbles.Length > 0)
        {
            StartBubble(Oldest(_bubbles, _bubbleStart));
            _nextBubble = _now + ProfileInterval + Random() + BubbleHold;
        }
        for (int i = 0; i < _rings.Length; i++) if (_rings[i].ActiveSelf) StepRing(i);
        for (int i = 0; i < _bubbles.Length; i++) if (_bubbles[i].ActiveSelf) StepBubble(i);
    }

    /// <summary>A free node, or the one started longest ago.</summary>
    private static int Oldest(Node[] nodes, double[] starts)
    {
        // With no free node, the smallest start time wins: starts of 3, 1 and 2 give index 1, and
        // that ring or bubble is restarted early.
        int best = 0;
        for (int i = 0; i < nodes.Length; i++)
        {
            if (!nodes[i].ActiveSelf) return i;
            if (starts[i] < starts[best]) best = i;
        }
        return best;
    }

    private void StartRing(int i)
    {
        _ringStart[i] = _now;
        _rings[i].Position = Centre;
        _rings[i].SetVisible(true);
        StepRing(i);
    }

    private void StepRing(int i)
    {
        float t = (float)((_now - _ringStart[i]) / MathF.Max(WaveDuration, 0.01f));
        if (t >= 1f)
        {
            _rings[i].SetVisible(false);
            return;
        }
        float scale = 0.2f + (WaveMaxScale - 0.2f) * Easing.Evaluate(Ease.OutCubic, t);
        _rings[i].Scale = new Vector2(scale, scale);
        if (_ringImages[i] is { } image) image.Color = Color.White.WithAlpha(0.5f * (1f - t));
    }

    private void StartBubble(int i)
    {
        _bubbleStart[i] = _now;
        var bubble = _bubbles[i];
        float d = 200f + 200f * Random();
        float a = 360f * Random() * MathF.PI / 180f;
        bubble.Position = Centre + new Vector2(d * MathF.Cos(a), d * MathF.Sin(a));
        if (_bubbleImages[i] is { } image && ProfileImages.Count > 0)
            image.Sprite = ProfileImages[Math.Min(ProfileImages.Count - 1, (int)(Random() * ProfileImages.Count))];
        bubble.SetVisible(true);
        StepBubble(i);
    }

    private void StepBubble(int i)
    {
        float age = (float)(_now - _bubbleStart[i]);
        var bubble = _bubbles[i];
        float scale, alpha = 1f;
        if (age < BubbleIn)
        {
            float t = age / BubbleIn;
            scale = 1.2f * Easing.Evaluate(Ease.OutBack, t);
            alpha = t;
        }
        else if (age < BubbleIn + BubbleHold) scale = 1.2f;
        else if (age < BubbleIn + BubbleHold + BubbleOut)
            scale = 1.2f * (1f - Easing.Evaluate(Ease.InBack, (age - BubbleIn - BubbleHold) / BubbleOut));
        else
        {
            bubble.SetVisible(false);
            return;
        }
        bubble.Scale = new Vector2(scale, scale);
        if (_bubbleImages[i] is { } image) image.Color = Color.White.WithAlpha(alpha);
    }
}
