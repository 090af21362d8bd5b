using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Online;

/// <summary>
/// One pawn on the online board: where it is drawn, its walk spot by spot along its route, its
/// return home when captured, its highlight and its tap. What the pawn may do is the match
/// model's; this only shows it. Walking allocates nothing.
/// </summary>
public sealed class PawnView : Component, IPointerClickHandler
{
    /// <summary>The pause on each spot of a walk.</summary>
    public const float StepPauseSeconds = 0.15f;
    public const float HighlightPulseSeconds = 0.8f;

    // Set when the pawn is built.
    public OnlineGame Owner = null!;
    /// <summary>The player's position in allPlayersId.</summary>
    public int Player;
    /// <summary>1 to 4, the protocol's pawnNo.</summary>
    public int PawnNumber;
    /// <summary>Board positions of the pawn's route, step 0 (its start spot) to 56 (its destination).</summary>
    public Vector2[] Route = [];
    public Vector2 Home;
    /// <summary>Board units a second while walking and going home.</summary>
    public float Speed = 1f;
    public Node Slot = null!;
    public Node? Highlight;
    public Graphic? TapArea;

    private enum Motion { None, Walking, Pausing, GoingHome }

    private Motion _motion;
    private int _fromStep;
    private int _steps;
    private int _stepsDone;
    private float _pause;
    private float _pulse;

    /// <summary>The step the pawn is drawn on (-1 at home); during a walk, the last spot reached.</summary>
    public int ShownStep { get; private set; } = -1;
    public bool IsBusy => _motion != Motion.None;
    public bool IsWalking => _motion is Motion.Walking or Motion.Pausing;
    public bool IsGoingHome => _motion == Motion.GoingHome;
    public bool IsHighlighted => Highlight is { ActiveSelf: true };
    public bool Tappable { get => TapArea is { RaycastTarget: true }; set { if (TapArea is not null) TapArea.RaycastTarget = value; } }

    /// <summary>Where the pawn stands for a step (-1 home).</summary>
    public Vector2 PositionOf(int step) => step < 0 ? Home : Route[step];

    /// <summary>Puts the pawn on a step at once, ending any walk.</summary>
    public void PlaceAt(int step)
    {
        _motion = Motion.None;
        ShownStep = step;
        Node.Position = PositionOf(step);
    }

    /// <summary>Walks <paramref name="steps"/> spots on from <paramref name="fromStep"/> (-1: one step out of home).</summary>
    public void Walk(int fromStep, int steps)
    {
        _fromStep = fromStep;
        _steps = Math.Max(1, steps);
        _stepsDone = 0;
        _motion = Motion.Walking;
        Owner.PawnStepStarted(this);
    }

    /// <summary>Goes home in a straight line.</summary>
    public void GoHome()
    {
        ShownStep = -1;
        _motion = Motion.GoingHome;
    }

    public void SetHighlight(bool on)
    {
        if (Highlight is null || Highlight.ActiveSelf == on) return;
        Highlight.SetActive(on);
        _pulse = 0;
        Highlight.Scale = Vector2.One;
    }

    /// <summary>Offsets and scales the drawn pawn inside its spot (pawns sharing a spot stand side by side).</summary>
    public void SetSlot(Vector2 offset, float scale)
    {
        Slot.Position = offset;
        Slot.Scale = new Vector2(scale, scale);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (Tappable) Owner.PawnTapped(this);
    }

    private int TargetStep => _fromStep < 0 ? 0 : _fromStep + _stepsDone + 1;

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        if (Highlight is { ActiveSelf: true })
        {
            _pulse = (_pulse + dt) % HighlightPulseSeconds;
            float s = 1f + 0.12f * MathF.Sin(_pulse / HighlightPulseSeconds * 2f * MathF.PI);
            Highlight.Scale = new Vector2(s, s);
        }
        switch (_motion)
        {
            case Motion.Walking:
                if (MoveToward(Route[TargetStep], dt))
                {
                    _motion = Motion.Pausing;
                    _pause = 0f;
                }
                break;
            case Motion.Pausing:
                _pause += dt;
                if (_pause < StepPauseSeconds) break;
                ShownStep = TargetStep;
                _stepsDone++;
                if (_stepsDone >= _steps)
                {
                    _motion = Motion.None;
                    Node.Position = Route[ShownStep];
                    Owner.PawnWalkEnded(this);
                }
                else
                {
                    _motion = Motion.Walking;
                    Owner.PawnStepStarted(this);
                }
                break;
            case Motion.GoingHome:
                if (MoveToward(Home, dt))
                {
                    _motion = Motion.None;
                    Owner.PawnReturnedHome(this);
                }
                break;
        }
    }

    /// <summary>Moves by at most <see cref="Speed"/> times the frame's time; true on arrival.</summary>
    private bool MoveToward(Vector2 target, float dt)
    {
        var to = target - Node.Position;
        float max = Speed * dt;
        if (to.LengthSquared() <= max * max)
        {
            Node.Position = target;
            return true;
        }
        Node.Position += Vector2.Normalize(to) * max;
        return false;
    }
}
