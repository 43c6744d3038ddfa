/*
 * Carries a condition as plain data in one of two forms: a member name with the bool expected of
 * it, or two member names with a comparison text between them.
 */
namespace NimbrelFPSRuntime.Attributes;

public sealed class ActiveIfAttribute : ConditionAttribute
{
    public ActiveIfAttribute(string property) : this(property, true) { }

    public ActiveIfAttribute(string property, bool flag)
    {
        FirstProperty = property;
        BoolCondition = flag;
    }

    /// <summary>Compares two members with a comparison text such as "==" or ">".</summary>
    public ActiveIfAttribute(string firstProperty, string condition, string secondProperty)
    {
        // BoolCondition stays false in this form; the bool form leaves NumericCondition and
        // SecondProperty null.
        FirstProperty = firstProperty;
        NumericCondition = condition;
        SecondProperty = secondProperty;
    }

    public string FirstProperty { get; }

    public string? SecondProperty { get; }

    public bool BoolCondition { get; }

    public string? NumericCondition { get; }
}
