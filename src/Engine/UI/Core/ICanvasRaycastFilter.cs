using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>A component that can refuse pointer hits on the graphics below it.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
