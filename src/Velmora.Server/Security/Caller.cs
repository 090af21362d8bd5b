namespace Velmora.Server.Security;

/// <summary>The player a request was made for, once its session has been checked.</summary>
public sealed record Caller(string RecordId, string PlayerId, string Mobile);
