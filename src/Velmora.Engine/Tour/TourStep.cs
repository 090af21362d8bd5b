using System.Collections;

namespace Velmora.Engine.Tour;

/// <summary>
/// One named step of the guided tour: a routine that drives the game as a player would and
/// takes pictures of the screens it reaches. Steps run in <see cref="Order"/>, then in the
/// order they were added.
/// </summary>
public sealed record TourStep(string Name, Func<TourContext, IEnumerator> Run)
{
    /// <summary>Lower runs earlier; steps with the same order keep the order they were added in.</summary>
    public int Order { get; init; }

    /// <summary>Longest a step may take (real seconds) before it is stopped and counted as failed.</summary>
    public float TimeoutSeconds { get; init; } = 120f;
}
