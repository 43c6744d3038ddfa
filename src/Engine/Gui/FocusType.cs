namespace Tarvel.Engine;

/// <summary>Whether a GUI control can take keyboard focus.</summary>
public enum FocusType
{
    Keyboard = 1,
    Passive = 2,
}
