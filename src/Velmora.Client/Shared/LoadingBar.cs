using System.Collections;
using Velmora.Engine;

namespace Velmora.Client.Shared;

#pragma warning disable CS8981 // the class keeps its established lower-case name
/// <summary>Fills a bar on a loading panel at <see cref="Speed"/> per second, then hides the
/// panel. It measures nothing: it takes about 1 / speed seconds.</summary>
public sealed class LoadingBar : Component
{
    public const float Full = 0.999f;

    /// <summary>Its own node (taken when the scene starts).</summary>
    public Node? RectComponent;
    /// <summary>The filled image of the bar (taken when the scene starts).</summary>
    public Image? ImageComp { get; private set; }
    /// <summary>Fill per second.</summary>
    public float Speed { get; init; }
    /// <summary>The panel the bar covers and removes.</summary>
    public Node? LoadingScreenPanel { get; init; }

    protected override void Start()
    {
        RectComponent ??= Node;
        ImageComp ??= Get<Image>();
        StartRoutine(StartAnimation());
    }

    public IEnumerator StartAnimation()
    {
        LoadingScreenPanel?.SetVisible(true);
        if (ImageComp is null) yield break;
        ImageComp.FillAmount = 0f;
        while (ImageComp.FillAmount < Full)
        {
            yield return WaitForEndOfFrame.Instance;
            ImageComp.FillAmount += Clock.DeltaTime * Speed;
        }
        ImageComp.FillAmount = 1f;
        yield return WaitForEndOfFrame.Instance;
        LoadingScreenPanel?.SetVisible(false);
    }
}
