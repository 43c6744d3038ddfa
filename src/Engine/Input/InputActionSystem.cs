namespace Tarvel.Engine;

/// <summary>The enabled actions and running rebindings, updated once per frame after the input snapshot.</summary>
internal static class InputActionSystem
{
    static readonly List<InputAction> live = new(), liveScratch = new();
    static readonly List<InputRebindingOperation> rebinds = new(), rebindScratch = new();

    public static void Add(InputAction action) => live.Add(action);

    public static void Remove(InputAction action) => live.Remove(action);

    public static void AddRebind(InputRebindingOperation op)
    {
        if (!rebinds.Contains(op)) rebinds.Add(op);
    }

    public static void RemoveRebind(InputRebindingOperation op) => rebinds.Remove(op);

    /// <summary>Rebindings first, so the press that completes one does not also trigger the action.</summary>
    public static void Update()
    {
        if (rebinds.Count > 0)
        {
            rebindScratch.Clear();
            rebindScratch.AddRange(rebinds);
            foreach (var op in rebindScratch) op.Poll();
            rebindScratch.Clear();
        }
        if (live.Count == 0) return;
        double now = Time.unscaledTime;
        liveScratch.Clear();
        liveScratch.AddRange(live);
        foreach (var action in liveScratch)
            if (action.enabled) action.Update(now);
        liveScratch.Clear();
    }

    /// <summary>A new host: every action is left disabled and every rebinding stopped, without notifications.</summary>
    public static void Reset()
    {
        foreach (var action in live.ToArray()) action.DisableSilently();
        live.Clear();
        foreach (var op in rebinds) op.Abandon();
        rebinds.Clear();
    }
}
