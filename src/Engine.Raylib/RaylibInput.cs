namespace Tarvel.Engine.Raylib;

/// <summary>Reads the window's keyboard, mouse and touch devices into the engine's raw input state.</summary>
internal static class RaylibInput
{
    /// <summary>Called once per frame before the engine frame runs.</summary>
    public static void Feed(InputState state)
    {
    }

    /// <summary>Applies the engine's cursor lock and visibility to the window.</summary>
    public static void ApplyCursor()
    {
    }
}
