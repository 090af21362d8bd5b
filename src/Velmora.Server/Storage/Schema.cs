namespace Velmora.Server.Storage;

/// <summary>
/// The tables of the backend as one list of numbered steps. Money columns ending in _paise hold
/// hundredths of a rupee. A database records the steps it has taken in schema_migrations; at every
/// start the missing ones run in order, each in its own transaction with its record, so a step is
/// taken once however many nodes start together. Steps are only ever appended, never edited.
/// </summary>
public static partial class Schema
{
    public static readonly IReadOnlyList<Migration> Migrations =
    [
        Step1,
        Step2,
        Step3,
        Step4,
        Step5,
    ];
}
