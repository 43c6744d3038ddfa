namespace Tarvel.Engine.Raylib;

/// <summary>Executes the canvases' 2D draw lists on top of the 3D frame.</summary>
internal static class RaylibUi
{
    /// <summary>Called once per frame after the 3D cameras are drawn.</summary>
    public static void Draw()
    {
    }
}
