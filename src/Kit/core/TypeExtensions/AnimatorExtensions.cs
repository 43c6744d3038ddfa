using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.TypeExtensions;

/// <summary>Animator helpers.</summary>
public static class AnimatorExtensions
{
    /// <summary>The length in seconds of the controller's first clip named <paramref name="name"/>; 0 when there is none.</summary>
    public static float GetAnimationClipLength(this Animator? animator, string name)
    {
        if (!animator.IsAlive()) return 0f;
        var controller = animator.runtimeAnimatorController;
        if (controller is null) return 0f;
        foreach (var clip in controller.animationClips)
            if (clip.IsAlive() && clip.name == name) return clip.length;
        return 0f;
    }
}
