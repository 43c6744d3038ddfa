using System.Linq.Expressions;
using System.Reflection;

namespace Tarvel.Engine;

/// <summary>An event a playback crossed this frame, waiting to be delivered.</summary>
internal readonly record struct PendingEvent(AnimationEvent evt, AnimationClip clip, float weight, AnimationState? state, bool byAnimator);

/// <summary>
/// Finds the events a playback crosses and delivers them by method name to the behaviours on the animated object.
/// The method of each (type, name) is looked up once and compiled into a call that takes the event's parameter.
/// </summary>
internal static class AnimationEvents
{
    static readonly Dictionary<(Type, string), Action<Behaviour, AnimationEvent>?> invokers = new();
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    static readonly Lock gate = new();

    /// <summary>A new host: missing-receiver warnings are given again.</summary>
    internal static void Reset() => warned.Clear();

    /// <summary>
    /// Adds to <paramref name="into"/> the events of <paramref name="clip"/> that play time from..to (seconds,
    /// unwrapped) crosses: forward, a..b with the end included (and the start when at 0); backward, the mirror.
    /// Looping playback wraps, at most a few cycles per step.
    /// </summary>
    internal static void Collect(AnimationClip clip, float from, float to, bool loop, float weight, AnimationState? state, bool byAnimator, List<PendingEvent> into)
    {
        var events = clip.eventsSorted;
        if (events.Count == 0 || from == to || clip.IsDestroyed) return;
        float len = clip.length;
        if (!loop || !(len > 0f))
        {
            float a = Math.Clamp(from, 0f, MathF.Max(len, 0f)), b = Math.Clamp(to, 0f, MathF.Max(len, 0f));
            if (to > from) Forward(events, a, b, clip, weight, state, byAnimator, into);
            else Backward(events, b, a, len, clip, weight, state, byAnimator, into);
            return;
        }
        float t = from;
        bool up = to > from;
        for (int guard = 0; guard < 4 && (up ? t < to : t > to); guard++)
        {
            float cycle = MathF.Floor(t / len);
            if (!up && t == cycle * len) cycle -= 1f;
            float baseT = cycle * len;
            float next = up ? MathF.Min((cycle + 1f) * len, to) : MathF.Max(baseT, to);
            if (up) Forward(events, t - baseT, next - baseT, clip, weight, state, byAnimator, into);
            else Backward(events, next - baseT, t - baseT, len, clip, weight, state, byAnimator, into);
            t = next;
        }
    }

    static void Forward(List<AnimationEvent> events, float lo, float hi, AnimationClip clip, float weight, AnimationState? state, bool byAnimator, List<PendingEvent> into)
    {
        for (int i = 0; i < events.Count; i++)
        {
            float e = events[i].time;
            if ((e > lo || (lo == 0f && e == 0f)) && e <= hi) into.Add(new PendingEvent(events[i], clip, weight, state, byAnimator));
        }
    }

    static void Backward(List<AnimationEvent> events, float lo, float hi, float len, AnimationClip clip, float weight, AnimationState? state, bool byAnimator, List<PendingEvent> into)
    {
        for (int i = events.Count - 1; i >= 0; i--)
        {
            float e = events[i].time;
            if (e >= lo && (e < hi || (hi == len && e == len))) into.Add(new PendingEvent(events[i], clip, weight, state, byAnimator));
        }
    }

    /// <summary>Delivers one event to every enabled behaviour on <paramref name="target"/> with a method of its name.</summary>
    internal static void Deliver(SceneObject target, in PendingEvent p, List<Behaviour> buffer, AnimationEvent scratch)
    {
        string fn = p.evt.functionName;
        if (string.IsNullOrEmpty(fn) || target.IsDestroyed) return;
        target.GetComponents(buffer);
        bool received = false;
        for (int i = 0; i < buffer.Count; i++)
        {
            var b = buffer[i];
            var call = Invoker(b.GetType(), fn);
            if (call is null) continue;
            received = true;
            if (!b.isActiveAndEnabled) continue;
            // Receivers get a scratch copy: the clip's own event stays untouched whatever they do with it.
            scratch.CopyFrom(p.evt);
            scratch.animatorClipInfo = new AnimatorClipInfo(p.clip, p.weight);
            scratch.animationState = p.state;
            scratch.isFiredByAnimator = p.byAnimator;
            try { call(b, scratch); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.{fn} (animation event of '{p.clip.name}') on '{target.name}'"); }
        }
        buffer.Clear();
        if (!received && warned.Add(fn))
            Log.Warning($"Animation event '{fn}' of clip '{p.clip.name}' on '{target.name}' has no receiver");
    }

    static Action<Behaviour, AnimationEvent>? Invoker(Type type, string name)
    {
        lock (gate)
        {
            if (invokers.TryGetValue((type, name), out var call)) return call;
            call = Build(type, name);
            invokers[(type, name)] = call;
            return call;
        }
    }

    static Action<Behaviour, AnimationEvent>? Build(Type type, string name)
    {
        MethodInfo? best = null;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || !Accepts(m)) continue;
                // A method with a parameter wins over one without.
                if (best is null || (best.GetParameters().Length == 0 && m.GetParameters().Length == 1)) best = m;
            }
            if (best is not null) break;
        }
        if (best is null) return null;
        var self = Expression.Parameter(typeof(Behaviour), "self");
        var evt = Expression.Parameter(typeof(AnimationEvent), "evt");
        var instance = Expression.Convert(self, best.DeclaringType!);
        var ps = best.GetParameters();
        Expression body;
        if (ps.Length == 0) body = Expression.Call(instance, best);
        else
        {
            var pt = ps[0].ParameterType;
            Expression arg =
                pt == typeof(AnimationEvent) ? evt :
                pt == typeof(float) ? Expression.Field(evt, nameof(AnimationEvent.floatParameter)) :
                pt == typeof(int) ? Expression.Field(evt, nameof(AnimationEvent.intParameter)) :
                pt == typeof(string) ? Expression.Field(evt, nameof(AnimationEvent.stringParameter)) :
                Expression.TypeAs(Expression.Field(evt, nameof(AnimationEvent.objectReferenceParameter)), pt);
            body = Expression.Call(instance, best, arg);
        }
        return Expression.Lambda<Action<Behaviour, AnimationEvent>>(body, self, evt).Compile();
    }

    static bool Accepts(MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return true;
        if (ps.Length != 1 || ps[0].ParameterType.IsByRef) return false;
        var t = ps[0].ParameterType;
        return t == typeof(AnimationEvent) || t == typeof(float) || t == typeof(int) || t == typeof(string) ||
               t == typeof(object) || typeof(EngineObject).IsAssignableFrom(t);
    }
}
