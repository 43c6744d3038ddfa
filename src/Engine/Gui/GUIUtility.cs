using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Control ids, mouse capture, keyboard focus and matrix helpers of the immediate-mode GUI.</summary>
public static class GUIUtility
{
    /// <summary>The control holding the mouse (pressed on it); 0 for none.</summary>
    public static int hotControl { get => GuiState.hotControl; set => GuiState.hotControl = value; }

    /// <summary>The control with keyboard focus; 0 for none.</summary>
    public static int keyboardControl { get => GuiState.keyboardControl; set => GuiState.keyboardControl = value; }

    /// <summary>A new control id; the same sequence of calls gives the same ids in every event of a frame.</summary>
    public static int GetControlID(FocusType focus) => GuiState.NextId(focus);

    public static int GetControlID(int hint, FocusType focus) => GuiState.NextId(focus);

    public static int GetControlID(FocusType focus, Rect position) => GuiState.NextId(focus);

    public static int GetControlID(int hint, FocusType focus, Rect position) => GuiState.NextId(focus);

    /// <summary>Rotates the GUI matrix about a pivot (GUI pixels); the caller restores <see cref="GUI.matrix"/>.</summary>
    public static void RotateAroundPivot(float angle, Vector2 pivotPoint)
    {
        var p = GuiToScreenMatrixPivot(pivotPoint);
        var m = Matrix4x4.CreateTranslation(-p.X, -p.Y, 0) * Matrix4x4.CreateRotationZ(angle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.X, p.Y, 0);
        GUI.matrix = GUI.matrix * m;
    }

    /// <summary>Scales the GUI matrix about a pivot (GUI pixels).</summary>
    public static void ScaleAroundPivot(Vector2 scale, Vector2 pivotPoint)
    {
        var p = GuiToScreenMatrixPivot(pivotPoint);
        var m = Matrix4x4.CreateTranslation(-p.X, -p.Y, 0) * Matrix4x4.CreateScale(scale.X, scale.Y, 1f) * Matrix4x4.CreateTranslation(p.X, p.Y, 0);
        GUI.matrix = GUI.matrix * m;
    }

    // The pivot in GUI space before the matrix: the matrix change then applies after the current one.
    static Vector2 GuiToScreenMatrixPivot(Vector2 guiPoint) => guiPoint + GuiState.current.origin;

    /// <summary>A point of the current group in screen pixels (top-left origin).</summary>
    public static Vector2 GUIToScreenPoint(Vector2 guiPoint) => Vector2.Transform(guiPoint + GuiState.current.origin, GuiState.matrix);

    /// <summary>A screen point (top-left origin) in the current group's space.</summary>
    public static Vector2 ScreenToGUIPoint(Vector2 screenPoint) => GuiState.LocalMouse(screenPoint);
}
