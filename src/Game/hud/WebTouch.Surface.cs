namespace Tarvel;

public static partial class WebTouch
{
    /// <summary>The screen situation the match reports each frame.</summary>
    public enum Surface
    {
        Menu = 0,
        Combat = 1,
        Armory = 2,
        Pause = 3,
        Result = 4,
        Waiting = 5,
    }
}
