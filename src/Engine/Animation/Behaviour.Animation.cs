using System.Reflection;

namespace Tarvel.Engine;

public abstract partial class Behaviour
{
    /// <summary>
    /// The IK pass of an animator on this object, once per layer that asks for it, after the pose is evaluated:
    /// set the animator's IK goals and look-at here.
    /// </summary>
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    /// <summary>
    /// After an animator on this object computed its root motion: a behaviour that implements this moves the object
    /// itself (from <see cref="Animator.deltaPosition"/> or <see cref="Animator.rootPosition"/>), and the animator does not.
    /// </summary>
    protected internal virtual void OnAnimatorMove() { }

    static readonly Dictionary<Type, (bool ik, bool move)> animatorHooks = new();
    static readonly Lock hookGate = new();

    /// <summary>Which of the animator callbacks a behaviour type implements.</summary>
    internal static (bool ik, bool move) AnimatorHooksOf(Type t)
    {
        lock (hookGate)
        {
            if (animatorHooks.TryGetValue(t, out var h)) return h;
            h = (Implements(t, nameof(OnAnimatorIK), [typeof(int)]), Implements(t, nameof(OnAnimatorMove), Type.EmptyTypes));
            animatorHooks[t] = h;
            return h;
        }
    }

    static bool Implements(Type t, string method, Type[] args)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, args);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
