using System.Runtime.CompilerServices;

namespace Velmora.Rules;

/// <summary>The steps of all sixteen pawn slots, stored inline so that a state is one object.</summary>
[InlineArray(Seating.MaxPlayers * GameState.PawnsPerPlayer)]
internal struct PawnSteps
{
    private sbyte _first;
}
