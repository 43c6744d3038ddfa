using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

public sealed partial class PierHud
{
    static readonly Color ShadowInk = new(0f, 0f, 0f, 0.72f);
    static readonly Vector2 ShadowOffset = new(1.4f, -1.6f);

    /// <summary>A new named rectangle under <paramref name="parent"/> at one anchor point.</summary>
    public RectTransform Rect(Transform parent, string name, Vector2 a, Vector2 p, float x, float y, float w, float h)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        Place(rt, parent, a, p, x, y, w, h);
        return rt;
    }

    static void Place(RectTransform rt, Transform parent, Vector2 a, Vector2 p, float x, float y, float w, float h)
    {
        if (rt.parent != parent) rt.SetParent(parent, false);
        rt.anchorMin = a;
        rt.anchorMax = a;
        rt.pivot = p;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
    }

    /// <summary>A tinted image; nine-sliced when the sprite has a border.</summary>
    public Image Fill(Transform parent, string name, Vector2 a, Vector2 p, float x, float y, float w, float h, Color c, Sprite? sprite = null)
    {
        var image = Rect(parent, name, a, p, x, y, w, h).sceneObject.AddComponent<Image>();
        image.raycastTarget = false;
        image.color = c;
        if (sprite is not null)
        {
            image.sprite = sprite;
            var b = sprite.border;
            image.type = b.X * b.X + b.Y * b.Y + b.Z * b.Z + b.W * b.W > 0f ? Image.Type.Sliced : Image.Type.Simple;
        }
        return image;
    }

    /// <summary>An empty plain text overflowing its rectangle both ways, with the HUD's drop shadow.</summary>
    public Text Label(Transform parent, string name, Vector2 a, Vector2 p, float x, float y, float w, float h, int size, int align, Color c, bool bold = false)
    {
        var so = Rect(parent, name, a, p, x, y, w, h).sceneObject;
        var t = so.AddComponent<Text>();
        t.raycastTarget = false;
        t.supportRichText = false;
        t.font = bold ? strong : face;
        t.fontSize = size;
        t.color = c;
        t.alignment = (TextAnchor)align;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        t.text = "";
        var s = so.AddComponent<Shadow>();
        s.effectColor = ShadowInk;
        s.effectDistance = ShadowOffset;
        return t;
    }

    /// <summary>A raw image drawn with the silhouette material; the caller sets its texture.</summary>
    public RawImage Silhouette(Transform parent, string name, Vector2 a, Vector2 p, float x, float y, float w, float h, Color c)
    {
        var image = Rect(parent, name, a, p, x, y, w, h).sceneObject.AddComponent<RawImage>();
        image.raycastTarget = false;
        if (silhouette.IsAlive()) image.material = silhouette!;
        image.color = c;
        return image;
    }

    /// <summary>The weapon or gear icon for a key: the art's when present, else the drawn gear icon; cached per HUD.</summary>
    public Texture2D Icon(string key)
    {
        if (icons.TryGetValue(key, out var known) && known.IsAlive()) return known;
        var tex = Assets.Load<Texture2D>("Armory/" + key + "Icon") ?? HudArt.Gear(key);
        icons[key] = tex;
        return tex;
    }

    /// <summary>Re-places an existing graphic.</summary>
    public static void Put(Graphic g, Transform parent, Vector2 a, Vector2 p, float x, float y, float w, float h) =>
        Place(g.rectTransform, parent, a, p, x, y, w, h);

    /// <summary>Restyles a text; shadow and overflow stay.</summary>
    public void Type(Text t, int size, int align, Color c, bool bold = true)
    {
        t.font = bold ? strong : face;
        t.fontSize = size;
        t.alignment = (TextAnchor)align;
        t.color = c;
    }

    /// <summary>Sets a text's colour and switches its drop shadow when it carries one.</summary>
    public static void Ink(Text t, Color c, bool shadow)
    {
        t.color = c;
        var s = t.GetComponent<Shadow>();
        if (s is not null && s.enabled != shadow) s.enabled = shadow;
    }

    /// <summary>Stretches a rectangle over its parent with <paramref name="inset"/> units of margin.</summary>
    public static void Stretch(RectTransform t, float inset = 0f)
    {
        t.anchorMin = Vector2.Zero;
        t.anchorMax = Vector2.One;
        t.offsetMin = new Vector2(inset, inset);
        t.offsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>Deactivates the object at a path below <see cref="screen"/>, when there is one.</summary>
    public void Off(string name)
    {
        var t = screen.IsAlive() ? screen.Find(name) : null;
        if (t is not null && t.sceneObject.activeSelf) t.sceneObject.SetActive(false);
    }

    /// <summary>Keeps <see cref="safe"/> on the screen's safe area.</summary>
    public void FitSafe()
    {
        var area = Screen.safeArea;
        float sw = Screen.width, sh = Screen.height;
        if (sw <= 0f || sh <= 0f || area == safeShown || !safe.IsAlive()) return;
        safeShown = area;
        safe.anchorMin = new Vector2(area.x / sw, area.y / sh);
        safe.anchorMax = new Vector2((area.x + area.width) / sw, (area.y + area.height) / sh);
        safe.offsetMin = Vector2.Zero;
        safe.offsetMax = Vector2.Zero;
    }

    /// <summary>
    /// Shortens <paramref name="s"/> with a trailing ellipsis until it fits <paramref name="width"/>; never splits a
    /// surrogate pair and never keeps fewer than two units before the ellipsis.
    /// </summary>
    public static string Trim(Text t, string s, float width)
    {
        s ??= "";
        t.text = s;
        int n = s.Length;
        while (n >= 3 && t.preferredWidth > width)
        {
            n--;
            int cut = n;
            // A cut between the halves of a pair would leave a lone high surrogate.
            if (cut > 0 && char.IsHighSurrogate(s[cut - 1])) cut--;
            if (cut < 2) break;
            t.text = string.Concat(s.AsSpan(0, cut).TrimEnd(), "…");
            n = cut;
        }
        return t.text;
    }

    /// <summary>Contrast and saturation boost of one colour channel.</summary>
    public static byte Punch(float value, float grey)
    {
        float r = ((value - grey) * 1.35f + grey - 128f) * 1.16f + 122f;
        return (byte)Math.Clamp(r, 0f, 255f);
    }
}
