/*
 * Holds the behaviours that receive one per-frame callback and calls them in sorted order. Insert
 * keeps the array sorted by run order, then InstanceId. Remove only blanks a slot, which Run
 * skips, and Compact later closes the gaps.
 */
using System.Reflection;

namespace Tarvel.Engine;

/// <summary>Behaviours of one per-frame callback, in run order then creation order; removal is lazy.</summary>
internal sealed class DispatchList
{
    static readonly Dictionary<Type, int> orders = new();
    Behaviour?[] items = new Behaviour?[64];
    int count;
    bool holes;

    internal void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = false;
    }

    /// <summary>
    /// Reads the attribute once per type, inherited ones included; a type without it gets 0.
    /// </summary>
    static int OrderOf(Behaviour b)
    {
        var t = b.GetType();
        lock (orders)
        {
            if (!orders.TryGetValue(t, out int o))
                orders[t] = o = t.GetCustomAttribute<RunOrderAttribute>(true)?.Order ?? 0;
            return o;
        }
    }

    internal void Insert(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        int order = OrderOf(b);
        int i = count;
        // Shifts later entries right until one that belongs before b. With orders 0 and 10
        // present, order 5 moves the 10 and lands between them; blank slots shift along.
        while (i > 0)
        {
            var prev = items[i - 1];
            if (prev is not null)
            {
                int po = OrderOf(prev);
                if (po < order || (po == order && prev.InstanceId < b.InstanceId)) break;
            }
            items[i] = prev;
            i--;
        }
        items[i] = b;
        count++;
    }

    internal void Remove(Behaviour b)
    {
        for (int i = 0; i < count; i++)
        {
            if (items[i] != b) continue;
            // Blanking instead of closing the gap keeps the other indexes steady while Run is
            // looping.
            items[i] = null;
            holes = true;
            return;
        }
    }

    internal void Run(BehaviourCallbacks which)
    {
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var b = items[i];
            // A behaviour disabled earlier in the pass may still be listed, so live is checked
            // just before the call.
            if (b is null || !b.live) continue;
            try
            {
                switch (which)
                {
                    case BehaviourCallbacks.FixedUpdate: b.FixedUpdate(); break;
                    case BehaviourCallbacks.Update: b.Update(); break;
                    case BehaviourCallbacks.LateUpdate: b.LateUpdate(); break;
                    case BehaviourCallbacks.OnGUI:
                        World.guiCallHook?.Invoke(b, true);
                        // The finally pairs each opening hook call with a closing one even when
                        // OnGUI throws.
                        try { b.OnGUI(); }
                        finally { World.guiCallHook?.Invoke(b, false); }
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name}.{which} on '{b.name}'");
            }
        }
    }

    /// <summary>
    /// Moves entries to lower indexes, so it must not be called from within Run.
    /// </summary>
    internal void Compact()
    {
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < count; r++)
            if (items[r] is not null) items[w++] = items[r];
        // Clears the leftover tail so the array does not keep removed behaviours in memory.
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
