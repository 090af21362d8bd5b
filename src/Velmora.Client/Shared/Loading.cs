using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// The spinning, breathing ring shown while matchmaking runs: while <see cref="StartMatchMaking"/>
/// is set it turns at <see cref="RotateSpeed"/> degrees per second and its radial fill grows by
/// <see cref="OpenSpeed"/> per frame to 0.3, then shrinks by <see cref="CloseSpeed"/> per frame
/// to 0.02, and so on. The fill steps are per frame, the turn per second.
/// </summary>
public sealed class Loading : Component
{
    public const float OpenLimit = 0.3f;
    public const float CloseLimit = 0.02f;

    /// <summary>The last ring created.</summary>

    /// <summary>The ring's node.</summary>
    public Node? RectComponent;
    /// <summary>The ring's radially filled image, taken from <see cref="RectComponent"/> when the scene starts.</summary>
    public Image? ImageComp;
    /// <summary>The ring is growing.</summary>
    public bool Up;
    public float RotateSpeed = 200f;
    public float OpenSpeed = 0.005f;
    public float CloseSpeed = 0.01f;
    /// <summary>The ring runs only while this is set.</summary>
    public bool StartMatchMaking;

    protected override void Start()
    {
        StartMatchMaking = false;
        Up = true;
        ImageComp = RectComponent?.GetComponent<Image>();
    }

    protected override void Update()
    {
        if (!StartMatchMaking || RectComponent is null) return;
        RectComponent.Rotation += RotateSpeed * Clock.DeltaTime;
        if (ImageComp is null) return;
        var fill = ImageComp.FillAmount;
        if (Up)
        {
            if (fill < OpenLimit) ImageComp.FillAmount = fill + OpenSpeed;
            else Up = false;
        }
        else
        {
            if (fill >= CloseLimit) ImageComp.FillAmount = fill - CloseSpeed;
            else Up = true;
        }
    }
}
