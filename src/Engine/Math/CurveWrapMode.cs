namespace Tarvel.Engine;

/// <summary>How an animation curve continues before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the value of the end key.</summary>
    Clamp = 0,

    /// <summary>Repeats the keyed span.</summary>
    Loop = 1,

    /// <summary>Runs the keyed span forward, then backward, and so on.</summary>
    PingPong = 2,
}
