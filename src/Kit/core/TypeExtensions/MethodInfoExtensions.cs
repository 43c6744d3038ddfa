using System.Reflection;
using System.Text;

namespace NimbrelFPSRuntime.CoreModules.TypeExtensions;

/// <summary>Labels for methods, as the editor lists them.</summary>
public static partial class MethodInfoExtensions
{
    /// <summary>"TakeHit(DamageInfo info)" with parameters, "TakeHit()" without; null for a missing method.</summary>
    public static string? ToText(this MethodInfo? method, bool includeParameters)
    {
        if (method is null) return null;
        var text = new StringBuilder(method.Name.ToTitle().LettersOnly());
        text.Append('(');
        if (includeParameters)
        {
            var parameters = method.GetParameters();
            for (int i = 0; i < parameters.Length; i++)
            {
                if (i > 0) text.Append(", ");
                text.AppendFormat("{0} {1}", parameters[i].ParameterType.Name, parameters[i].Name);
            }
        }
        text.Append(')');
        return text.ToString();
    }
}
