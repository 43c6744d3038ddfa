/*
 * Pins the equality, conversion and default rules of the small value types that other code stores
 * and compares. Some of them are easy to break unnoticed: animator states ignore layer and time,
 * ranged floats ignore their limits, and a parameter must give a correct hash even when its hash
 * field was never filled.
 */
using System.Reflection;
using NimbrelFPSRuntime.CoreModules;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class ValueTypeTests
{
    [Fact]
    public void Animator_states_compare_by_name_hash_only()
    {
        var a = new AnimatorState("Reload", 0, 0.1f);
        var b = new AnimatorState("Reload", 2, 0.75f);
        Assert.True(a == b);
        Assert.True(a.Equals("Reload"));
        Assert.False(a == new AnimatorState("Fire", 0, 0.1f));

        // Converting from text fills in the rest: layer 0 and a fixed time of 0.1.
        AnimatorState fromText = "Reload";
        Assert.Equal(0, fromText.GetLayer());
        Assert.Equal(0.1f, fromText.GetFixedTime());
        Assert.Equal(a.GetNameHash(), (int)fromText);
        Assert.Equal("Reload", (string)fromText);
    }

    [Fact]
    public void Animator_parameter_with_a_hash_never_computed_still_converts_to_the_right_hash()
    {
        AnimatorParameter expected = "Speed";
        // The struct is boxed first so that reflection changes this one object. Passing a plain
        // struct variable would change only a temporary copy.
        object boxed = new AnimatorParameter("Speed");
        typeof(AnimatorParameter).GetField("nameHash", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(boxed, 0);
        var stale = (AnimatorParameter)boxed;
        Assert.NotEqual(0, (int)expected);
        // A stored hash of 0 counts as not computed, so the conversion works it out from the name.
        Assert.Equal((int)expected, (int)stale);
        Assert.True(expected.Equals("Speed"));

        var p = new AnimatorParameter("Speed");
        p.SetName("Aim");
        // Renaming must also refresh the hash, or the parameter would still point to "Speed".
        Assert.Equal((int)new AnimatorParameter("Aim"), p.GetNameHash());
        Assert.NotEqual(0, AnimatorParameter.none.GetNameHash());
    }

    [Fact]
    public void Ranged_float_moves_each_end_only_within_its_own_limit()
    {
        // Without explicit limits, each lies 1 beyond its end: 2 - 1 = 1 and 5 + 1 = 6.
        var r = new RangedFloat(2f, 5f);
        Assert.Equal(1f, r.GetMinLimit());
        Assert.Equal(6f, r.GetMaxLimit());
        r.SetMin(0f);
        Assert.Equal(1f, r.GetMin());
        r.SetMax(10f);
        Assert.Equal(6f, r.GetMax());
        // The minimum is checked only against the lower limit, so 7 is accepted although the
        // maximum is 6. Callers cannot rely on the minimum being the smaller end.
        r.SetMin(7f);
        Assert.Equal(7f, r.GetMin());
        Assert.Equal("Min: 7, Max: 6, Min Limit: 1, Max Limit: 6", r.ToString());
    }

    [Fact]
    public void Ranged_floats_that_differ_only_in_their_limits_are_equal()
    {
        var a = new RangedFloat(0.5f, 2f, 0f, 3f);
        var b = new RangedFloat(0.5f, 2f, -10f, 10f);
        Assert.True(a == b);
        // Equal values must share a hash code, so the limits have to stay out of the hash as well.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a == new RangedFloat(0.5f, 2.5f, 0f, 3f));
    }

    [Fact]
    public void New_custom_values_take_the_defaults()
    {
        var v = new CustomValue();
        Assert.Equal(CustomValue.ValueType.Integer, v.valueType);
        Assert.Equal(CustomValue.DefalutNumber, v.numberValue);
        Assert.Equal(CustomValue.DefalutString, v.stringValue);
        Assert.Equal(CustomValue.DefalutAxes, v.axesValue);
        Assert.Null(v.objectValue);
    }
}
