/*
 * Turns a type and a member name into two compiled delegates that read and write that member as a
 * float. Of checks a shared cache first and, on a miss, has Build find the public instance member
 * and compile expression trees for it. One lock covers both lookup and compilation, so concurrent
 * callers never build the same key twice.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Tarvel.Engine;

/// <summary>Compiled get and set of a float-like field or property (float, double, int, bool) by type and name.</summary>
internal sealed class FloatMember
{
    static readonly Dictionary<(Type, string), FloatMember?> cache = new();
    static readonly Lock gate = new();

    public readonly Func<object, float> get;
    public readonly Action<object, float> set;

    FloatMember(Func<object, float> get, Action<object, float> set)
    {
        this.get = get;
        this.set = set;
    }

    /// <summary>The accessor of <paramref name="name"/> on <paramref name="type"/> ("m_" prefix allowed), or null.</summary>
    public static FloatMember? Of(Type type, string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue((type, name), out var m)) return m;
            m = Build(type, name);
            // The exact name is tried first; only then is "m_Intensity" retried as "intensity",
            // with the prefix dropped and the next letter lowered.
            if (m is null && name.StartsWith("m_", StringComparison.Ordinal) && name.Length > 2)
                m = Build(type, char.ToLowerInvariant(name[2]) + name[3..]);
            // Stored under the name as requested, and stored even when null, so a name that leads
            // nowhere costs reflection only once.
            cache[(type, name)] = m;
            return m;
        }
    }

    static FloatMember? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        MemberInfo? member = type.GetField(name, flags);
        Type? valueType = (member as FieldInfo)?.FieldType;
        if (member is null)
        {
            var p = type.GetProperty(name, flags);
            if (p is null || !p.CanRead || !p.CanWrite || p.GetIndexParameters().Length != 0) return null;
            member = p;
            valueType = p.PropertyType;
        }
        // Expression.Assign below throws for a readonly field, so such a field counts as not
        // found.
        if (member is FieldInfo { IsInitOnly: true }) return null;
        if (valueType != typeof(float) && valueType != typeof(double) && valueType != typeof(int) && valueType != typeof(bool)) return null;

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        var access = Expression.MakeMemberAccess(Expression.Convert(target, type), member);
        Expression read = valueType == typeof(bool)
            ? Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f))
            : Expression.Convert(access, typeof(float));
        // Narrowing rules: a bool turns true only above 0.5, so exactly 0.5 gives false; an int
        // rounds to nearest with halves going to even, so 2.5 stores 2 and 3.5 stores 4.
        Expression write = valueType == typeof(bool)
            ? Expression.GreaterThan(value, Expression.Constant(0.5f))
            : valueType == typeof(int)
                ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!, value), typeof(int))
                : Expression.Convert(value, valueType!);
        var getter = Expression.Lambda<Func<object, float>>(read, target).Compile();
        var setter = Expression.Lambda<Action<object, float>>(Expression.Assign(access, write), target, value).Compile();
        return new FloatMember(getter, setter);
    }
}
