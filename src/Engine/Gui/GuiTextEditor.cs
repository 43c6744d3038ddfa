namespace Tarvel.Engine;

/// <summary>Caret and selection of the focused GUI text field.</summary>
internal static class GuiTextEditor
{
    public static int id, cursor, select;
    public static float blinkStart;

    public static void Focus(int controlId, int at)
    {
        id = controlId;
        cursor = select = at;
        blinkStart = Time.unscaledTime;
    }

    public static void Reset() => id = cursor = select = 0;
}
