using System.Reflection;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.TypeExtensions;

public static partial class MethodInfoExtensions
{
    /// <summary>The label of <see cref="ToText"/> as GUI content; null for a missing method.</summary>
    public static GUIContent? ToContent(this MethodInfo? method, bool includeParameters) =>
        method.ToText(includeParameters) is { } text ? new GUIContent(text) : null;
}
