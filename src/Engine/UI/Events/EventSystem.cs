namespace Tarvel.Engine.UI;

/// <summary>
/// Routes pointer, touch and keyboard input to the UI: each frame its input module finds the top-most graphic
/// under every pointer through the scene's raycasters and sends enter, exit, down, up, click, drag, drop and
/// scroll events, and navigation, submit and cancel events to the selected object. The most recently enabled
/// event system is <see cref="current"/>; a disabled one routes nothing.
/// </summary>
[RunOrder(-10000)]
public class EventSystem : UIBehaviour
{
    static readonly List<EventSystem> systems = new();
    static readonly Comparison<RaycastResult> compare = CompareResults;

    [SerializeField] SceneObject? m_FirstSelected;
    [SerializeField] bool m_SendNavigationEvents = true;
    [SerializeField] int m_DragThreshold = 10;

    SceneObject? selected;
    BaseEventData? dummy;

    /// <summary>The event system in charge (the last one enabled); none when there is none.</summary>
    public static EventSystem? current
    {
        get => systems.Count > 0 ? systems[^1] : null;
        set
        {
            if (value is null) return;
            systems.Remove(value);
            if (value.isActiveAndEnabled) systems.Add(value);
        }
    }

    /// <summary>Selected when the event system starts.</summary>
    public SceneObject? firstSelectedObject { get => m_FirstSelected; set => m_FirstSelected = value; }

    /// <summary>Whether arrow keys, Enter and Escape reach the selected object.</summary>
    public bool sendNavigationEvents { get => m_SendNavigationEvents; set => m_SendNavigationEvents = value; }

    /// <summary>Pixels a pointer must move while pressed before a drag begins.</summary>
    public int pixelDragThreshold { get => m_DragThreshold; set => m_DragThreshold = Math.Max(0, value); }

    /// <summary>The object that receives keyboard events (none when nothing is selected).</summary>
    public SceneObject? currentSelectedObject => selected.IsAlive() ? selected : null;

    /// <summary>The module that processes input (the first enabled one on this object).</summary>
    public BaseInputModule? currentInputModule { get; private set; }

    /// <summary>True while a selection change is being sent.</summary>
    public bool alreadySelecting { get; private set; }

    /// <summary>The application has the input focus.</summary>
    public bool isFocused => Application.isFocused;

    /// <summary>Selects an object (none clears the selection): the old one hears deselect, the new one select.</summary>
    public void SetSelectedObject(SceneObject? selectedObject, BaseEventData? pointer = null)
    {
        if (alreadySelecting)
        {
            Log.Warning($"Attempting to select '{selectedObject?.name}' while already selecting an object");
            return;
        }
        alreadySelecting = true;
        try
        {
            var old = currentSelectedObject;
            if (old == selectedObject) return;
            var data = pointer ?? BaseData();
            selected = null;
            ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
            selected = selectedObject;
            ExecuteEvents.Execute(selectedObject, data, ExecuteEvents.selectHandler);
        }
        finally { alreadySelecting = false; }
    }

    /// <summary>Every hit at the pointer's position from every enabled raycaster, top-most first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        CanvasUpdate.EnsureLayout();
        var all = BaseRaycaster.All;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.isActiveAndEnabled) r.Raycast(eventData, raycastResults);
        }
        raycastResults.Sort(compare);
    }

    /// <summary>True when the pointer (mouse -1 by default, or a finger's id) is over a UI object.</summary>
    public bool IsPointerOverObject(int pointerId = -1) => currentInputModule?.IsPointerOverObject(pointerId) ?? false;

    internal BaseEventData BaseData()
    {
        dummy ??= new BaseEventData(this);
        dummy.Reset();
        return dummy;
    }

    static int CompareResults(RaycastResult a, RaycastResult b)
    {
        if (a.module != b.module)
        {
            var ca = a.module!.eventCamera;
            var cb = b.module!.eventCamera;
            if (ca is not null && cb is not null && ca.depth != cb.depth) return cb.depth.CompareTo(ca.depth);
            if (a.module.sortOrderPriority != b.module.sortOrderPriority) return b.module.sortOrderPriority.CompareTo(a.module.sortOrderPriority);
            if (a.module.renderOrderPriority != b.module.renderOrderPriority) return b.module.renderOrderPriority.CompareTo(a.module.renderOrderPriority);
        }
        if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
        if (a.depth != b.depth && a.module == b.module) return b.depth.CompareTo(a.depth);
        if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
        return a.index.CompareTo(b.index);
    }

    protected internal override void Start()
    {
        if (m_FirstSelected.IsAlive() && currentSelectedObject is null) SetSelectedObject(m_FirstSelected);
    }

    protected internal override void Update()
    {
        if (current != this) return;
        currentInputModule = null;
        foreach (var c in sceneObject.components)
            if (c is BaseInputModule m && m.isActiveAndEnabled && !m.IsDestroyed) { currentInputModule = m; break; }
        if (currentInputModule is null) return;
        try { currentInputModule.Process(); }
        catch (Exception e) { Log.Exception(e, $"{currentInputModule.GetType().Name}.Process on '{name}'"); }
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        systems.Remove(this);
        systems.Add(this);
    }

    internal override void EngineDisable()
    {
        systems.Remove(this);
        currentInputModule?.Deactivate();
        base.EngineDisable();
    }

    internal static void ResetAll()
    {
        systems.Clear();
        BaseRaycaster.ResetAll();
        Selectable.ResetAll();
    }
}
