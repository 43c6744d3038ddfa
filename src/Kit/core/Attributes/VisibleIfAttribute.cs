namespace NimbrelFPSRuntime.Attributes;

public sealed class VisibleIfAttribute : ConditionAttribute
{
    public VisibleIfAttribute(string property) : this(property, true) { }

    public VisibleIfAttribute(string property, bool flag)
    {
        FirstProperty = property;
        BoolCondition = flag;
    }

    /// <summary>Compares two members with a comparison text such as "==" or ">".</summary>
    public VisibleIfAttribute(string firstProperty, string condition, string secondProperty)
    {
        FirstProperty = firstProperty;
        NumericCondition = condition;
        SecondProperty = secondProperty;
    }

    /// <summary>Visible when the enum member equals <paramref name="enumValue"/> (kept by its name).</summary>
    public VisibleIfAttribute(string enumProperty, object enumValue)
    {
        FirstProperty = enumProperty;
        SecondProperty = enumValue?.ToString();
    }

    public string FirstProperty { get; }

    public string? SecondProperty { get; }

    public bool BoolCondition { get; }

    public string? NumericCondition { get; }
}
