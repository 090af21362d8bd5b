namespace Velmora.Engine.Routines;

/// <summary>What a routine runs for (a component): the routine stops once its owner is gone.</summary>
public interface IRoutineOwner
{
    /// <summary>True once the owner is destroyed or its node inactive.</summary>
    bool StopsItsRoutines { get; }
}
