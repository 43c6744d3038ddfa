namespace Tarvel.Engine.UI;

/// <summary>How arrow keys move the selection away from a control.</summary>
[Serializable]
public struct Navigation
{
    /// <summary>Which directions navigate.</summary>
    [Flags]
    public enum Mode
    {
        /// <summary>No keyboard navigation; a press does not select the control either.</summary>
        None = 0,
        Horizontal = 1,
        Vertical = 2,
        Automatic = 3,
        Explicit = 4,
    }

    public Mode mode;

    /// <summary>Automatic navigation wraps from the last control to the first.</summary>
    public bool wrapAround;

    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}
