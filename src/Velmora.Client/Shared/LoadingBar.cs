using System.Collections;
using Velmora.Engine;

namespace Velmora.Client.Shared;

#pragma warning disable CS8981 // the class keeps its established lower-case name
/// <summary>Fills a bar on a loading panel at <see cref="speed"/> per second, then hides the
/// panel. It measures nothing: it takes about 1 / speed seconds.</summary>
public sealed class LoadingBar : Component
{
    public const float Full = 0.999f;

    /// <summary>Its own node (taken when the scene starts).</summary>
    public Node? rectComponent;
    /// <summary>The filled image of the bar (taken when the scene starts).</summary>
    public Image? imageComp;
    /// <summary>Fill per second.</summary>
    public float speed;
    /// <summary>The panel the bar covers and removes.</summary>
    public Node? loadingScreenPanel;

    protected override void Start()
    {
        rectComponent ??= Node;
        imageComp ??= GetComponent<Image>();
        StartRoutine(StartAnimation());
    }

    public IEnumerator StartAnimation()
    {
        loadingScreenPanel?.SetActive(true);
        if (imageComp is null) yield break;
        imageComp.fillAmount = 0f;
        while (imageComp.fillAmount < Full)
        {
            yield return WaitForEndOfFrame.Instance;
            imageComp.fillAmount += Clock.DeltaTime * speed;
        }
        imageComp.fillAmount = 1f;
        yield return WaitForEndOfFrame.Instance;
        loadingScreenPanel?.SetActive(false);
    }
}
