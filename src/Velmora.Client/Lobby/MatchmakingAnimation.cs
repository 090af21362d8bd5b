using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The search animation of the matchmaking panel: rings grow and fade out of the centre picture
/// every <see cref="waveInterval"/> seconds, and avatar bubbles pop up at random places around it.
/// </summary>
public sealed class MatchmakingAnimation : Component
{
    public Node? waveTemplate;
    public Node? profileTemplate;
    public Node? waveContainer, profileContainer;
    public List<Sprite> profileImages = new();
    public Node? centerImage;
    public float waveInterval = 1f;
    public float waveDuration = 2.5f;
    public float waveMaxScale = 5f;
    public float profileInterval = 1.2f;
    public bool isRunning;
    public Routine? waveRoutine, profileRoutine;
    /// <summary>Uniform float in [0, 1); replace for a fixed sequence.</summary>
    public Func<float> random = Random.Shared.NextSingle;

    public void StartAnim()
    {
        if (isRunning) return;
        isRunning = true;
        waveRoutine = StartRoutine(SpawnWaves());
        profileRoutine = StartRoutine(SpawnProfiles());
    }

    public void StopAnimation()
    {
        if (!isRunning) return;
        isRunning = false;
        StopRoutine(waveRoutine);
        StopRoutine(profileRoutine);
        waveRoutine = profileRoutine = null;
        // Only this animation's own tweens: the rest of the lobby (the wallet refresh spin, the
        // buttons' zoom) keeps moving.
        CancelTweens(centerImage);
        CancelTweens(waveContainer);
        CancelTweens(profileContainer);
        centerImage?.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
        waveContainer?.DestroyChildren();
        profileContainer?.DestroyChildren();
    }

    private void CancelTweens(Node? node)
    {
        if (node is null) return;
        Game.Tweens.Cancel(node);
        foreach (var child in node.Children) CancelTweens(child);
    }

    private Vector2 Centre => centerImage?.Position ?? Vector2.Zero;

    private IEnumerator SpawnWaves()
    {
        while (true)
        {
            if (waveTemplate is not null && waveContainer is not null)
            {
                var ring = Node.Instantiate(waveTemplate, waveContainer);
                ring.SetActive(true);
                ring.Position = Centre;
                ring.Scale = new Vector2(0.2f, 0.2f);
                // Soft, fading rings: stepped at the decoration rate, they look the same.
                ring.ScaleTo(waveMaxScale, waveDuration).SetEase(Ease.OutCubic).SetStepRate(StepTimer.Motion);
                var image = ring.GetComponent<Image>();
                Tween.Value(ring, 0.5f, 0f, waveDuration, a => { if (image is not null) image.color = Color.White.WithAlpha(a); })
                    .SetStepRate(StepTimer.Motion).OnComplete(ring.Destroy);
            }
            yield return new WaitForSeconds(waveInterval);
        }
    }

    private IEnumerator SpawnProfiles()
    {
        while (true)
        {
            yield return new WaitForSeconds(profileInterval + random());
            if (profileTemplate is null || profileContainer is null) continue;
            var bubble = Node.Instantiate(profileTemplate, profileContainer);
            bubble.SetActive(true);
            float d = 200f + 200f * random();
            float a = 360f * random() * MathF.PI / 180f;
            bubble.Position = Centre + new Vector2(d * MathF.Cos(a), d * MathF.Sin(a));
            bubble.Scale = Vector2.Zero;
            var image = bubble.Children.Count > 0 ? bubble.GetChild(0).GetComponent<Image>() : null;
            if (image is not null)
            {
                if (profileImages.Count > 0) image.sprite = profileImages[Math.Min(profileImages.Count - 1, (int)(random() * profileImages.Count))];
                image.color = Color.White.WithAlpha(0f);
                image.AlphaTo(1f, 0.5f).SetStepRate(StepTimer.Motion);
            }
            bubble.ScaleTo(1.2f, 0.5f).SetEase(Ease.OutBack).SetStepRate(StepTimer.Motion);
            yield return new WaitForSeconds(1.5f);
            bubble.ScaleTo(0f, 0.4f).SetEase(Ease.InBack).SetStepRate(StepTimer.Motion).OnComplete(bubble.Destroy);
        }
    }
}
