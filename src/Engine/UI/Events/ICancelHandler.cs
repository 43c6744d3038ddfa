namespace Tarvel.Engine.UI;

/// <summary>The cancel key (Escape) was pressed while this object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
