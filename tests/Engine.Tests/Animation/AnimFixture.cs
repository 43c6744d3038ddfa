using System.Numerics;

namespace Tarvel.Engine.Tests.Animation;

/// <summary>Small rigs and clips shared by the animation tests.</summary>
internal static class AnimFixture
{
    /// <summary>An object named <paramref name="name"/> under <paramref name="parent"/> at <paramref name="local"/>.</summary>
    public static Transform Bone(string name, Transform? parent, Vector3 local)
    {
        var t = new SceneObject(name).transform;
        if (parent is not null) t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    /// <summary>A clip that holds one transform property at a constant value for <paramref name="length"/> seconds.</summary>
    public static AnimationClip Hold(string name, string path, string property, float value, float length = 1f)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve(path, typeof(Transform), property, AnimationCurve.Linear(0f, value, length, value));
        return clip;
    }

    /// <summary>A base layer with the given states (no clips) and a controller around it.</summary>
    public static (RuntimeAnimatorController controller, AnimatorControllerLayer layer) Controller(params string[] states)
    {
        var c = new RuntimeAnimatorController("Test");
        var layer = c.AddLayer("Base Layer");
        foreach (var s in states) layer.AddState(s);
        return (c, layer);
    }

    public static AnimatorControllerState State(AnimatorControllerLayer layer, string name) => layer.states.First(s => s.name == name);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static float Degrees(Quaternion a, Quaternion b) => Quat.Angle(a, b);
}

/// <summary>Counts animation events and keeps what each call received.</summary>
public sealed class EventProbe : Behaviour
{
    public readonly List<string> calls = new();
    public float lastWeight;

    void Hit() => calls.Add("Hit");

    void Step(AnimationEvent e)
    {
        calls.Add($"Step {e.floatParameter} {e.intParameter} {e.stringParameter}");
        lastWeight = e.animatorClipInfo.weight;
    }

    void Amount(float f) => calls.Add($"Amount {f}");

    void Count(int i) => calls.Add($"Count {i}");

    void Say(string s) => calls.Add($"Say {s}");

    void Sound(AudioClip? clip) => calls.Add($"Sound {clip?.name ?? "none"}");
}
