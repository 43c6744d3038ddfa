/*
 * Names four numeric comparisons with fixed values; Equal is 0 and so the default.
 */
namespace NimbrelFPSRuntime.Attributes;

public enum NumericCondition
{
    Equal = 0,
    NotEqual = 1,
    Greater = 2,
    Less = 3,
}
