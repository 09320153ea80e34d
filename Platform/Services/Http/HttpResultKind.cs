namespace Platform.Services.Http;

/// <summary>
/// How a request ended: no answer from the server (connection error), an HTTP error status (protocol error),
/// or anything else (aborted, unreadable body, a local file that could not be written).
/// </summary>
public enum HttpResultKind { Success, ConnectionError, ProtocolError, Other }
