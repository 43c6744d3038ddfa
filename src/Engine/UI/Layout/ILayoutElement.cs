namespace Tarvel.Engine.UI;

/// <summary>Sizes an element tells layout groups and size fitters; negative means "no opinion".</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    /// <summary>The element with the highest priority on an object decides.</summary>
    int layoutPriority { get; }
}
