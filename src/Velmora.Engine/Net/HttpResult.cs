namespace Velmora.Engine.Net;

/// <summary>How an <see cref="HttpRequest"/> ended.</summary>
public enum HttpResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,
    /// <summary>An answer with a status below 400 and a body that is valid UTF-8 text.</summary>
    Success,
    /// <summary>No answer: refused or dropped connection, unknown host, time-out, abort, bad URL or header.</summary>
    ConnectionError,
    /// <summary>An answer with a status of 400 or more.</summary>
    ProtocolError,
    /// <summary>An answer whose body could not be read (not UTF-8, cut off, too large).</summary>
    DataProcessingError,
}
