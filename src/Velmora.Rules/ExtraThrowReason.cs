namespace Velmora.Rules;

/// <summary>Why a move lets its player throw again; several may hold at once.</summary>
[Flags]
public enum ExtraThrowReason
{
    None = 0,
    Six = 1,
    Capture = 2,
    Arrival = 4,
}
