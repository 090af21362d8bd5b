using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>Shows a picture (the image on the first child of this node) with a pop animation.</summary>
public sealed class PopupAnimator : Component
{
    public enum PopupAnimation
    {
        ScaleUp = 0,
        Bounce = 1,
        Punch = 2,
        ShrinkDisappear = 3,
    }

    /// <summary>The animated image: the one on the first child, taken when the scene starts.</summary>
    public Image? TargetImage;

    protected override void Start() => FindTarget();

    /// <summary>Shows <paramref name="sprite"/> with the given animation; a new call restarts
    /// from the initial scale of its kind.</summary>
    public void Play(PopupAnimation animationType, Sprite? sprite)
    {
        FindTarget();
        if (TargetImage is null) return;
        var node = TargetImage.Node;
        var tweens = Game.Tweens;
        tweens.Cancel(node);
        node.SetVisible(true);
        TargetImage.Sprite = sprite;
        switch (animationType)
        {
            case PopupAnimation.ScaleUp:
                node.Scale = System.Numerics.Vector2.Zero;
                node.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
                break;
            case PopupAnimation.Bounce:
                node.Scale = System.Numerics.Vector2.Zero;
                node.ScaleTo(1f, 0.4f).SetEase(Ease.OutElastic);
                break;
            case PopupAnimation.Punch:
                node.Scale = System.Numerics.Vector2.One;
                node.ScaleTo(1.2f, 1.2f).SetEase(Ease.OutQuad).OnComplete(() =>
                {
                    node.SetVisible(false);
                    node.ScaleTo(1f, 0.2f);
                });
                break;
            case PopupAnimation.ShrinkDisappear:
                node.Scale = System.Numerics.Vector2.One;
                node.ScaleTo(0f, 0.3f).SetEase(Ease.InBack).OnComplete(() => node.SetVisible(false));
                break;
        }
    }

    private void FindTarget()
    {
        if (TargetImage is not null || Node.ChildCount == 0) return;
        TargetImage = Node.GetChild(0).Get<Image>();
    }
}
