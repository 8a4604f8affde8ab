public enum MirelWebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: the host could not be reached, the connection broke, or the time-out passed.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (400 or above).</summary>
    ProtocolError,
    /// <summary>The request could not be made or its answer not kept (for example a download path that is not allowed).</summary>
    DataProcessingError,
}
