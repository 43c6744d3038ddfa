/*
 * Names the two outcomes of a bool test; True is 0, so it is the default value.
 */
namespace NimbrelFPSRuntime.Attributes;

public enum BoolCondition
{
    True = 0,
    False = 1,
}
