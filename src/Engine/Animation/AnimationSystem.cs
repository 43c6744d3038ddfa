/*
 * Steps registered animation components once per frame. Add and Remove maintain a static list
 * sorted by InstanceId; Animate copies it into a reusable array and walks the copy, so a script
 * that adds or removes components during a step cannot disturb the loop.
 */
namespace Tarvel.Engine;

/// <summary>
/// The animation step of the frame (after routines, before <c>LateUpdate</c>): every live legacy
/// <see cref="Animation"/> and every live <see cref="Animator"/> advances, in creation order.
/// </summary>
internal sealed class AnimationSystem : EngineSystem
{
    static readonly List<Component> live = new();
    static Component[] batch = new Component[32];

    internal static void Add(Component c)
    {
        // Walks back past larger ids, so a component that is already listed ends up at i - 1 and
        // the second Add is dropped.
        int i = live.Count;
        while (i > 0 && live[i - 1].InstanceId > c.InstanceId) i--;
        if (i > 0 && live[i - 1] == c) return;
        live.Insert(i, c);
    }

    internal static void Remove(Component c) => live.Remove(c);

    public override void Reset()
    {
        live.Clear();
        Array.Clear(batch);
        Animator.ResetStatics();
        AnimationEvents.Reset();
        ModelTemplates.Reset();
    }

    public override void Animate()
    {
        int n = live.Count;
        if (n == 0) return;
        if (batch.Length < n) batch = new Component[Math.Max(n, batch.Length * 2)];
        live.CopyTo(batch);
        float dt = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var c = batch[i];
            // Emptied as it goes, so the static array does not keep components reachable.
            batch[i] = null!;
            // Tested per item, because an earlier component's step may have destroyed or disabled
            // this one.
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            try
            {
                if (c is Animator a) a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : dt);
                else if (c is Animation legacy) legacy.Step(dt);
            }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{c.name}'"); }
        }
    }

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => World.AddSystem(new AnimationSystem());
}
