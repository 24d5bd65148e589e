namespace Ovarek.Engine;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>The server answered with a 2xx status.</summary>
    Success,
    /// <summary>No complete answer: the host was unreachable, the connection broke, the request timed out or was aborted.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 2xx; the body is still readable.</summary>
    ProtocolError,
    /// <summary>An answer arrived but could not be decoded (a broken compressed body).</summary>
    DataProcessingError,
}
