/*
 * Carries one navigation step to move handlers; ExecuteEvents.moveHandler rejects event data of
 * other types.
 */
using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>A navigation key press.</summary>
public class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public Vector2 moveVector { get; set; }

    public MoveDirection moveDir { get; set; }
}
