using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

/// <summary>Rectangles and labels of full-screen boards, placed from the parent's top-left corner with y downward.</summary>
internal static class Board
{
    /// <summary>A rectangle at (x, y) from the parent's top-left corner, y downward.</summary>
    public static RectTransform Part(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, -y);
        return rt;
    }

    /// <summary>A one-line label that takes no pointer input, named after its text.</summary>
    public static Text Label(Transform parent, Font font, string text, float x, float y, float w, float h, int size, bool bold, TextAnchor align, Color colour)
    {
        var label = Part(parent, text, x, y, w, h).sceneObject.AddComponent<Text>();
        label.font = font;
        label.fontSize = size;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.alignment = align;
        label.color = colour;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        label.raycastTarget = false;
        label.text = text;
        return label;
    }
}
