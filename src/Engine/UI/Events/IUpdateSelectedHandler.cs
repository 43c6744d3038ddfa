namespace Tarvel.Engine.UI;

/// <summary>Every frame while this object is selected; use the event to keep navigation keys for yourself.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
