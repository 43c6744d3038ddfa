namespace Tarvel.Engine.UI;

/// <summary>Finds what a pointer is over for the event system.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    static readonly List<BaseRaycaster> all = new();

    /// <summary>Adds the hits at the pointer's position to <paramref name="resultAppendList"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>The camera hits are measured from (none for screen canvases).</summary>
    public abstract Camera? eventCamera { get; }

    /// <summary>Higher priorities are hit first across raycasters.</summary>
    public virtual int sortOrderPriority => int.MinValue;

    public virtual int renderOrderPriority => int.MinValue;

    internal static List<BaseRaycaster> All => all;

    internal override void EngineEnable()
    {
        base.EngineEnable();
        all.Add(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        all.Remove(this);
    }

    internal static void ResetAll() => all.Clear();
}
