using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

public static partial class NimbrelExtension
{
    /// <summary>Cross-fades to the state's name hash on its layer over its fixed time in seconds.</summary>
    public static void CrossFadeInFixedTime(this Animator animator, AnimatorState animatorState)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.CrossFadeInFixedTime(animatorState.GetNameHash(), animatorState.GetFixedTime(), animatorState.GetLayer());
    }
}
