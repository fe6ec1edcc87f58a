using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Engine;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Still running.</summary>
    InProgress,
    Success,
    /// <summary>No usable answer: refused address or redirect, failed connection or TLS, dropped or short body.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or more; <see cref="WebRequest.ResponseCode"/> holds it.</summary>
    ProtocolError,
    /// <summary>The body arrived whole but failed its checks (size, SHA-256, CRC-32, the caller's verifier, too large).</summary>
    DataError,
    /// <summary>The caller called <see cref="WebRequest.Abort"/> (or disposed the request while it ran).</summary>
    Aborted,
    /// <summary>A time-out ran out on the engine's real-time clock.</summary>
    Timeout,
}
