namespace Tarvel.Engine.UI;

/// <summary>A component that sets rectangles during the layout pass: first all widths, then all heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
