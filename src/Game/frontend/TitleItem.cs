using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

/// <summary>A pointer handler: pointing at its object invokes <see cref="Focus"/>, a left click <see cref="Act"/>.</summary>
public sealed class TitleItem : Behaviour, IPointerEnterHandler, IPointerClickHandler
{
    public Action? Focus;
    public Action? Act;

    public void OnPointerEnter(PointerEventData eventData) => Focus?.Invoke();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Act?.Invoke();
    }
}
