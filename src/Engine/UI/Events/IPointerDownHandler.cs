namespace Tarvel.Engine.UI;

/// <summary>A button or finger was pressed on this object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
