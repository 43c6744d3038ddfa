namespace Tarvel.Peers;

/// <summary>What the loopback update store does wrong to the requests its fault applies to.</summary>
public enum StoreFault
{
    None = 0,

    /// <summary>Waits <see cref="UpdateStore.SlowDelay"/> before answering.</summary>
    Slow = 1,

    /// <summary>Announces the whole body, sends half of it and closes the connection.</summary>
    Truncated = 2,

    /// <summary>Sends the body with one byte changed.</summary>
    WrongHash = 3,

    /// <summary>Answers 500 Internal Server Error.</summary>
    ServerError = 4,

    /// <summary>Closes the connection without answering.</summary>
    Disconnect = 5,
}
