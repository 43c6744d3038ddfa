namespace Tarvel.Engine.UI;

/// <summary>Turns device input into UI events for the event system on the same object.</summary>
public abstract class BaseInputModule : UIBehaviour
{
    protected readonly List<RaycastResult> m_RaycastResultCache = new();

    /// <summary>The event system on this object.</summary>
    public EventSystem? eventSystem => IsAttached ? GetComponent<EventSystem>() : null;

    /// <summary>Called by the event system once per frame while this module is in charge.</summary>
    public abstract void Process();

    /// <summary>True when the pointer with that id is over a UI object.</summary>
    public virtual bool IsPointerOverObject(int pointerId) => false;

    /// <summary>The module stops being in charge: hovers and presses end.</summary>
    public virtual void Deactivate() { }

    /// <summary>The first valid hit of a list.</summary>
    protected static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        foreach (var r in candidates)
            if (r.sceneObject is not null) return r;
        return default;
    }

    /// <summary>The nearest object that is <paramref name="a"/> or above it and also <paramref name="b"/> or above it.</summary>
    protected static SceneObject? FindCommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var t1 = a.transform; t1 is not null; t1 = t1.parent)
            for (var t2 = b.transform; t2 is not null; t2 = t2.parent)
                if (t1 == t2) return t1.sceneObject;
        return null;
    }

    /// <summary>Sends exits to what the pointer left and enters to what it moved onto (common ancestors hear neither).</summary>
    protected void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnter)
    {
        if (newEnter is null || data.pointerEnter is null)
        {
            for (int i = data.hovered.Count - 1; i >= 0; i--)
                ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnter is null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == newEnter) return;
        var root = FindCommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.transform; t is not null; t = t.parent)
            {
                if (root is not null && t == root.transform) break;
                ExecuteEvents.Execute(t.sceneObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.sceneObject);
            }
        }
        data.pointerEnter = newEnter;
        for (var t = newEnter.transform; t is not null; t = t.parent)
        {
            if (root is not null && t == root.transform) break;
            ExecuteEvents.Execute(t.sceneObject, data, ExecuteEvents.pointerEnterHandler);
            if (!data.hovered.Contains(t.sceneObject)) data.hovered.Add(t.sceneObject);
        }
    }
}
