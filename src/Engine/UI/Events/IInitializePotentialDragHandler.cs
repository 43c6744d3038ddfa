namespace Tarvel.Engine.UI;

/// <summary>A press on a draggable object: a drag may follow.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
