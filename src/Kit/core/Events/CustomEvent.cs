using System.Numerics;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>
/// Names a component type on the owner's object, one of its methods and typed arguments, and calls that method on
/// demand. Names are resolved once, at initialisation: an overload matches only when each declared parameter type
/// is exactly the run-time type of its argument.
/// </summary>
[Serializable]
public class CustomEvent
{
    /// <summary>One argument of the call; only the field chosen by <see cref="parameterType"/> is used.</summary>
    [Serializable]
    public struct Parameter
    {
        public enum ParameterType
        {
            Float = 0,
            Integer = 1,
            Boolean = 2,
            String = 3,
            Vector3 = 4,
            Object = 5,
        }

        public ParameterType parameterType;
        public float floatParameter;
        public int integerParameter;
        public bool booleanParameter;
        public string? stringParameter;
        public Vector3 vector3Parameter;
        public EngineObject? objectParameter;

        /// <summary>Whether a parameter of this type can be given in the editor.</summary>
        public static bool IsValidType(Type type) =>
            type == typeof(float) || type == typeof(int) || type == typeof(bool) || type == typeof(string) ||
            type == typeof(Vector3) || typeof(EngineObject).IsAssignableFrom(type);
    }

    public static readonly Parameter[] EmptyParameters = [];
    public static readonly object?[] EmptyObjectParameters = [];

    /// <summary>Name of the component type to find on the owner's object (short or full name).</summary>
    public string type = "";

    /// <summary>Name of the method to call.</summary>
    public string function = "";

    public Parameter[] parameters = EmptyParameters;

    [NonSerialized]
    Component? eventTarget;

    [NonSerialized]
    Func<object?, object?[], object?>? callbackEvent;

    [NonSerialized]
    object?[]? eventParameters;

    public Component? GetEventTarget() => eventTarget;

    public void Initialize(Component owner)
    {
        InitializeTarget(owner);
        InitializeCallback();
    }

    /// <summary>Finds the component named by <see cref="type"/> on the owner's object.</summary>
    public void InitializeTarget(Component owner)
    {
        eventTarget = null;
        if (!owner.IsAlive() || string.IsNullOrEmpty(type)) return;
        foreach (var c in owner.sceneObject.Components)
        {
            if (c.IsDestroyed) continue;
            var t = c.GetType();
            if ((t.Name == type || t.FullName == type) && BindingScope.Allows(t))
            {
                eventTarget = c;
                return;
            }
        }
    }

    /// <summary>Resolves the method; the last match found up the type chain wins.</summary>
    public void InitializeCallback()
    {
        if (eventTarget is null)
        {
            parameters = EmptyParameters;
            eventParameters = EmptyObjectParameters;
            return;
        }
        eventParameters = GetObjectParametersRepresentation(parameters);
        if (eventParameters is null || string.IsNullOrEmpty(function)) return;
        MethodInfo? found = null;
        for (var t = eventTarget.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            if (!BindingScope.Allows(t)) continue;
            var flags = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public;
            if (BindingScope.AllowsNonPublic(t)) flags |= BindingFlags.NonPublic;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name == function && !m.ContainsGenericParameters && Matches(m.GetParameters(), eventParameters))
                    found = m;
            }
        }
        if (found is null) return;
        var invoker = MethodInvoker.Create(found);
        callbackEvent = (target, args) =>
        {
            try { return invoker.Invoke(target, args.AsSpan()); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        };
    }

    /// <summary>Calls the resolved method; does nothing when the component or the method was not found.</summary>
    public void Invoke()
    {
        if (!eventTarget.IsAlive() || callbackEvent is null) return;
        callbackEvent(eventTarget, eventParameters ?? EmptyObjectParameters);
    }

    /// <summary>The arguments as boxed values, or null for null.</summary>
    public static object?[]? GetObjectParametersRepresentation(Parameter[]? parameters)
    {
        if (parameters is null) return null;
        if (parameters.Length == 0) return EmptyObjectParameters;
        var values = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            values[i] = p.parameterType switch
            {
                Parameter.ParameterType.Float => p.floatParameter,
                Parameter.ParameterType.Integer => p.integerParameter,
                Parameter.ParameterType.Boolean => p.booleanParameter,
                Parameter.ParameterType.String => p.stringParameter,
                Parameter.ParameterType.Vector3 => p.vector3Parameter,
                Parameter.ParameterType.Object => p.objectParameter,
                _ => null,
            };
        }
        return values;
    }

    /// <summary>Whether the editor offers a method: it must return nothing.</summary>
    public static bool IsValidMethod(MethodInfo method) => method.ReturnType == typeof(void);

    static bool Matches(ParameterInfo[] declared, object?[] args)
    {
        if (declared.Length != args.Length) return false;
        for (int i = 0; i < declared.Length; i++)
        {
            var want = declared[i].ParameterType;
            if (args[i] is { } value)
            {
                if (value.GetType() != want) return false;
            }
            // A missing text or object has no run-time type: it fits a text or engine-object parameter.
            else if (want != typeof(string) && !typeof(EngineObject).IsAssignableFrom(want)) return false;
        }
        return true;
    }
}
