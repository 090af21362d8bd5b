using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// The spinning, breathing ring shown while matchmaking runs: while <see cref="StartMatchMaking"/>
/// is set it turns at <see cref="RotateSpeed"/> degrees per second and its radial fill grows by
/// <see cref="OpenSpeed"/> per frame to 0.3, then shrinks by <see cref="CloseSpeed"/> per frame
/// to 0.02, and so on. The fill steps are per frame, the turn per second; what shows changes only
/// at the search's step rate (<see cref="StepTimer.Searching"/>), on the same frames as the search's
/// rings, so that a waiting screen is drawn a few times a second rather than every frame.
/// </summary>
public sealed class Loading : Component
{
    public const float OpenLimit = 0.3f;
    public const float CloseLimit = 0.02f;

    /// <summary>The last ring created.</summary>

    /// <summary>The ring's node.</summary>
    public Node? RectComponent;
    /// <summary>The ring's radially filled image, taken from <see cref="RectComponent"/> when the scene starts.</summary>
    public Image? ImageComp { get; private set; }
    /// <summary>The ring is growing.</summary>
    public bool Up { get; private set; }
    public float RotateSpeed { get; init; } = 200f;
    public float OpenSpeed { get; init; } = 0.005f;
    public float CloseSpeed { get; init; } = 0.01f;
    /// <summary>The ring runs only while this is set.</summary>
    public bool StartMatchMaking;

    private float _rotation, _fill;
    private StepTimer _steps;

    protected override void Start()
    {
        StartMatchMaking = false;
        Up = true;
        ImageComp = RectComponent?.Get<Image>();
        _rotation = RectComponent?.Rotation ?? 0f;
        _fill = ImageComp?.FillAmount ?? 0f;
    }

    protected override void Update()
    {
        if (!StartMatchMaking || RectComponent is null) return;
        _rotation += RotateSpeed * Clock.DeltaTime;
        if (ImageComp is not null)
        {
            if (Up)
            {
                if (_fill < OpenLimit) _fill += OpenSpeed;
                else Up = false;
            }
            else
            {
                if (_fill >= CloseLimit) _fill -= CloseSpeed;
                else Up = true;
            }
        }
        if (!_steps.Due(Clock.Time, StepTimer.Searching)) return;
        RectComponent.Rotation = _rotation;
        if (ImageComp is not null) ImageComp.FillAmount = _fill;
    }
}
