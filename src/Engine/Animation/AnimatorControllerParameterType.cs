namespace Tarvel.Engine;

/// <summary>The kind of an animator parameter (the numbers are those stored data uses).</summary>
public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,

    /// <summary>A bool that a transition using it switches off again.</summary>
    Trigger = 9,
}
