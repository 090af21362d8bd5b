using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// The spinning, breathing ring shown while matchmaking runs: while <see cref="startMatchMaking"/>
/// is set it turns at <see cref="rotateSpeed"/> degrees per second and its radial fill grows by
/// <see cref="openSpeed"/> per frame to 0.3, then shrinks by <see cref="closeSpeed"/> per frame
/// to 0.02, and so on. The fill steps are per frame, the turn per second.
/// </summary>
public sealed class Loading : Component
{
    public const float OpenLimit = 0.3f;
    public const float CloseLimit = 0.02f;

    /// <summary>The last ring created.</summary>

    /// <summary>The ring's node.</summary>
    public Node? rectComponent;
    /// <summary>The ring's radially filled image, taken from <see cref="rectComponent"/> when the scene starts.</summary>
    public Image? imageComp;
    /// <summary>The ring is growing.</summary>
    public bool up;
    public float rotateSpeed = 200f;
    public float openSpeed = 0.005f;
    public float closeSpeed = 0.01f;
    /// <summary>The ring runs only while this is set.</summary>
    public bool startMatchMaking;

    protected override void Start()
    {
        startMatchMaking = false;
        up = true;
        imageComp = rectComponent?.GetComponent<Image>();
    }

    protected override void Update()
    {
        if (!startMatchMaking || rectComponent is null) return;
        rectComponent.Rotation += rotateSpeed * Clock.DeltaTime;
        if (imageComp is null) return;
        var fill = imageComp.fillAmount;
        if (up)
        {
            if (fill < OpenLimit) imageComp.fillAmount = fill + openSpeed;
            else up = false;
        }
        else
        {
            if (fill >= CloseLimit) imageComp.fillAmount = fill - closeSpeed;
            else up = true;
        }
    }
}
