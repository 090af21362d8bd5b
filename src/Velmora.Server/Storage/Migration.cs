namespace Velmora.Server.Storage;

/// <summary>One step of the schema, with its SQL for each engine (null: the SQLite text serves both).</summary>
public sealed record Migration(int Version, string Name, string Sqlite, string? Postgres = null)
{
    public string SqlFor(DatabaseKind kind) => kind == DatabaseKind.Postgres ? Postgres ?? Sqlite : Sqlite;
}
