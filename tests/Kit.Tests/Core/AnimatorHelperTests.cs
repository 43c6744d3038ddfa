/*
 * Checks the animator helpers against the engine's own Animator. Name hashes are compared with
 * Animator.StringToHash, while clip lengths and a cross fade are read back from a controller that
 * the test builds itself. That test needs a running host, since a transition shows up after a
 * frame has been stepped. The last test covers the label made from a reflected method.
 */
using NimbrelFPSRuntime.CoreModules;
using NimbrelFPSRuntime.CoreModules.TypeExtensions;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class AnimatorHelperTests
{
    [Fact]
    public void Kit_names_hash_as_the_animator_does()
    {
        Assert.Equal(Animator.StringToHash("Reload"), new AnimatorState("Reload", 0, 0.1f).GetNameHash());
        Assert.Equal(Animator.StringToHash("Speed"), (int)new AnimatorParameter("Speed"));
        Assert.Equal(Animator.StringToHash(""), AnimatorState.none.GetNameHash());
    }

    [Fact]
    public void Cross_fade_and_clip_lengths_go_through_the_animator()
    {
        using var host = KitHost.Start();
        var controller = new RuntimeAnimatorController("Rifle");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", new AnimationClip("Idle") { length = 1f });
        layer.AddState("Reload", new AnimationClip("Reload") { length = 2.5f });
        var animator = new SceneObject("rifle").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        host.Step();

        Assert.Equal(2.5f, animator.GetAnimationClipLength("Reload"));
        Assert.Equal(0f, animator.GetAnimationClipLength("Inspect"));
        // The cast selects the extension method on a null receiver, which has to answer 0, as an
        // unknown clip name does, instead of throwing.
        Assert.Equal(0f, ((Animator?)null).GetAnimationClipLength("Reload"));

        animator.CrossFadeInFixedTime(new AnimatorState("Reload", 0, 0.2f));
        host.Step();
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Reload"));
    }

    [Fact]
    public void Method_content_carries_the_label()
    {
        // The test reflects on itself, so renaming it changes the expected label: underscores go
        // and each word start is upper-cased.
        var method = typeof(AnimatorHelperTests).GetMethod(nameof(Method_content_carries_the_label))!;
        Assert.Equal("MethodContentCarriesTheLabel()", method.ToContent(true)!.text);
        Assert.Null(((System.Reflection.MethodInfo?)null).ToContent(false));
    }
}
