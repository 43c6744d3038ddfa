namespace Tarvel.Engine.UI;

/// <summary>A press and release on the same object (see PointerEventData.button).</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
