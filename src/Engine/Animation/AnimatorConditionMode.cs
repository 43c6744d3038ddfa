namespace Tarvel.Engine;

/// <summary>How a transition condition tests its parameter (the numbers are those stored data uses).</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger is set (a number is not 0).</summary>
    If = 1,

    /// <summary>A bool is clear (a number is 0).</summary>
    IfNot = 2,

    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}
