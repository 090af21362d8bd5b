using System.Numerics;
using Velmora.Client.Offline;
using Velmora.Client.Shared;
using Velmora.Engine;
using Velmora.Rules;

namespace Velmora.Client.Online;

/// <summary>
/// One pawn on the online board: where it is drawn, its walk spot by spot along its route, its
/// return home when captured, its highlight and its tap. What the pawn may do is the match
/// model's; this only shows it. The pawn itself keeps to the straight line between spots; only its
/// body rises on a small arc over each step (and a higher one on the way home), its shadow staying
/// on the board. Walking allocates nothing.
/// </summary>
public sealed class PawnView : Component, IPointerClickHandler
{
    /// <summary>The pause on each spot of a walk.</summary>
    public const float StepPauseSeconds = 0.15f;
    public const float HighlightPulseSeconds = 0.8f;
    /// <summary>The top of a step's hop and of the flight home, in board units.</summary>
    public const float HopHeight = BoardGrid.CellSize / 3f;
    public const float FlightHeight = BoardGrid.CellSize * 2f;

    // Set when the pawn is built.
    public OnlineGame Owner { get; init; } = null!;
    /// <summary>The player's position in allPlayersId.</summary>
    public int Player { get; init; }
    /// <summary>1 to 4, the protocol's pawnNo.</summary>
    public int PawnNumber { get; init; }
    /// <summary>Board positions of the pawn's route, step 0 (its start spot) to 56 (its destination).</summary>
    public Vector2[] Route { get; init; } = [];
    public Vector2 Home { get; init; }
    /// <summary>Board units a second while walking and going home.</summary>
    public float Speed { get; init; } = 1f;
    public Node Slot { get; init; } = null!;
    public Node? Highlight { get; init; }
    public Graphic? TapArea { get; init; }
    /// <summary>The body lifted during hops, and its rest place inside the slot.</summary>
    public Node? Body { get; init; }
    public Vector2 BodyRest { get; init; }
    public ArrivalMark? Arrival { get; init; }

    private enum Motion { None, Walking, Pausing, GoingHome }

    private Motion _motion;
    private int _fromStep;
    private int _steps;
    private int _stepsDone;
    private float _pause;
    private float _pulse;
    private float _hopClock;
    private float _hopLength;
    private float _flight;

    /// <summary>How high the body stands over its rest place now, in board units.</summary>
    public float Lift { get; private set; }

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
        SetLift(0f);
        Arrival?.SetHome(step == Board.FinalStep);
    }

    /// <summary>Walks <paramref name="steps"/> spots on from <paramref name="fromStep"/> (-1: one step out of home).</summary>
    public void Walk(int fromStep, int steps)
    {
        _fromStep = fromStep;
        _steps = Math.Max(1, steps);
        _stepsDone = 0;
        _motion = Motion.Walking;
        Arrival?.SetHome(false);
        BeginHop();
        Owner.PawnStepStarted(this);
    }

    /// <summary>Goes home in a straight line, the body high over the board.</summary>
    public void GoHome()
    {
        ShownStep = -1;
        _motion = Motion.GoingHome;
        _flight = Vector2.Distance(Node.Position, Home);
        Arrival?.SetHome(false);
    }

    /// <summary>The ring and the burst of a pawn that reached its destination.</summary>
    public void ShowArrival() => Arrival?.Arrive();

    private void BeginHop()
    {
        _hopClock = 0f;
        float travel = Speed > 0f ? Vector2.Distance(Node.Position, Route[TargetStep]) / Speed : 0f;
        _hopLength = travel + StepPauseSeconds;
    }

    private void SetLift(float lift)
    {
        Lift = lift;
        if (Body is not null) Body.Position = new Vector2(BodyRest.X, BodyRest.Y - lift);
    }

    private static float Arc(float height, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return height * 4f * t * (1f - t);
    }

    public void SetHighlight(bool on)
    {
        if (Highlight is null || Highlight.ActiveSelf == on) return;
        Highlight.SetVisible(on);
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
        if (_motion is Motion.Walking or Motion.Pausing)
        {
            _hopClock += dt;
            SetLift(Arc(HopHeight, _hopLength > 0f ? _hopClock / _hopLength : 1f));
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
                    SetLift(0f);
                    Owner.PawnWalkEnded(this);
                }
                else
                {
                    _motion = Motion.Walking;
                    BeginHop();
                    Owner.PawnStepStarted(this);
                }
                break;
            case Motion.GoingHome:
                if (MoveToward(Home, dt))
                {
                    _motion = Motion.None;
                    SetLift(0f);
                    Owner.PawnReturnedHome(this);
                }
                else
                {
                    float left = Vector2.Distance(Node.Position, Home);
                    SetLift(Arc(FlightHeight, _flight > 0f ? 1f - left / _flight : 1f));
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
