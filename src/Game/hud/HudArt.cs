/*
 * Turns small mathematical shapes into white textures with antialiased alpha and caches them by
 * key. A sprite property passes its shape to Make, which has Raster sample it over coordinates
 * from -1 to 1; Gear does the same for equipment icons through GearPixels, with x from -2 to 2
 * because those textures are twice as wide as high. The two dictionaries are the shared state, and
 * an entry whose object has been destroyed is drawn anew on the next request.
 */
using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// The HUD's sprites and gear icons, rasterised at run time from shape functions and kept for the whole run.
/// Every texture is white; only alpha carries the shape, so whoever draws it tints it.
/// </summary>
public static class HudArt
{
    /// <summary>
    /// Looked up by key alone: a second request under a known key returns the first sprite,
    /// whatever size, shape or border it asks for.
    /// </summary>
    public static readonly Dictionary<string, Sprite> made = new();
    public static readonly Dictionary<string, Texture2D> gear = new();

    /// <summary>
    /// Shape functions kept after first use, so repeated property reads reuse the same delegate.
    /// </summary>
    static Func<float, float, float>? parol, disc, ring, plate, fade, cross, arrow, tonic, shield, cut, tab, dial, vest, helmet, target;

    public static Sprite Parol => Make("Parol", 64, 64, parol ??= Star);
    public static Sprite Disc => Make("Disc", 128, 128, disc ??= (u, v) => In(u * u + v * v < 0.96f));
    /// <summary>
    /// The ring is 0.03 of the half-width thick, a little under 3 pixels of the 96.
    /// </summary>
    public static Sprite Ring => Make("Ring", 192, 192, ring ??= (u, v) => { float r = MathF.Sqrt(u * u + v * v); return In(r > 0.955f && r < 0.985f); });
    /// <summary>
    /// The rounded corners end about 7 pixels in from the edge, so the border of 10 keeps them out
    /// of the stretched middle when the sprite is sliced.
    /// </summary>
    public static Sprite Plate => Make("Plate", 32, 32, plate ??= RoundedSquare, 10);
    /// <summary>
    /// Coverage falls from 1 at the left to 0 at the right along a curve, so the middle is already
    /// down to about 0.33.
    /// </summary>
    public static Sprite Fade => Make("Fade", 64, 4, fade ??= (u, _) => MathF.Pow(1f - (u + 1f) / 2f, 1.6f));
    public static Sprite Cross => Make("Cross", 64, 64, cross ??= (u, v) => In(MathF.Min(MathF.Abs(u), MathF.Abs(v)) < 0.29f && MathF.Max(MathF.Abs(u), MathF.Abs(v)) < 0.88f));
    public static Sprite Arrow => Make("Arrow", 64, 64, arrow ??= (u, v) => In(v > -0.82f && MathF.Abs(u) < (0.92f - v) * 0.74f / 1.74f && v > -0.6f * MathF.Abs(u) - 0.38f));
    public static Sprite Tonic => Make("Tonic", 80, 80, tonic ??= Bottle);
    public static Sprite Shield => Make("Shield", 64, 64, shield ??= ShieldShape);
    /// <summary>
    /// The cut takes about 25.6 pixels off the top and right edges, which the border of 26 just
    /// contains.
    /// </summary>
    public static Sprite Cut => Make("Cut", 64, 64, cut ??= (u, v) => In(u + v < 1.2f), 26);
    public static Sprite Tab => Make("Tab", 64, 64, tab ??= (u, v) => In(v > -0.55f || MathF.Abs(u) < (v + 1f) / 0.45f));
    public static Sprite Dial => Make("Dial", 64, 64, dial ??= DialShape);
    public static Sprite Vest => Make("Vest", 64, 64, vest ??= (u, v) => In(VestShape(u, v)));
    public static Sprite Helmet => Make("Helmet", 64, 64, helmet ??= (u, v) => In(HelmetShape(u, v)));
    public static Sprite Target => Make("Target", 64, 64, target ??= TargetShape);

    /// <summary>The sprite cached under <paramref name="key"/>, else a new one rasterised from <paramref name="cover"/>.</summary>
    public static Sprite Make(string key, int w, int h, Func<float, float, float> cover, int border = 0)
    {
        if (made.TryGetValue(key, out var known) && known.IsAlive()) return known;
        var tex = new Texture2D(w, h, TextureFormat.RGBA32, false) { name = "Hud / " + key, wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(Raster(w, h, cover));
        Upload(tex);
        var sprite = Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, new Vector4(border));
        made[key] = sprite;
        return sprite;
    }

    /// <summary>
    /// Sends the pixels without mipmaps. The CPU copy stays: the window's UI pass draws a texture from its pixels,
    /// so a released one would draw as a white block.
    /// </summary>
    static void Upload(Texture2D tex) => tex.Apply(false, false);

    /// <summary>Pixels of a sprite: nine samples of the coverage per pixel, row 0 at the bottom.</summary>
    internal static Color32[] Raster(int w, int h, Func<float, float, float> cover)
    {
        var px = new Color32[w * h];
        for (int i = 0; i < h; i++)
            for (int j = 0; j < w; j++)
            {
                float sum = 0f;
                for (int k = 0; k < 3; k++)
                    for (int l = 0; l < 3; l++)
                    {
                        // Samples lie at one sixth, one half and five sixths of the pixel, scaled
                        // so that the texture spans -1 to 1 with pixel edges on the limits.
                        float u = ((l + 0.5f) / 3f + j) / w * 2f - 1f;
                        float v = ((k + 0.5f) / 3f + i) / h * 2f - 1f;
                        sum += Math.Clamp(cover(u, v), 0f, 1f);
                    }
                // The average coverage becomes alpha, rounded down: four covered samples of nine
                // give 113, all nine give 255.
                px[i * w + j] = new Color32(255, 255, 255, (byte)(sum / 9f * 255f));
            }
        return px;
    }

    /// <summary>The 128 × 64 gear icon for an equipment key; keys outside the five named ones get the canister.</summary>
    public static Texture2D Gear(string key)
    {
        // An unknown key is cached under its own name, so several such keys each hold a separate
        // canister texture.
        if (gear.TryGetValue(key, out var known) && known.IsAlive()) return known;
        var tex = new Texture2D(128, 64, TextureFormat.RGBA32, false) { name = "Hud / gear / " + key, wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(GearPixels(key));
        Upload(tex);
        gear[key] = tex;
        return tex;
    }

    internal static Color32[] GearPixels(string key)
    {
        // Picks the inside test for the icon. The Helmet key shows two pieces: a vest at 88% size
        // centred at x = -0.82 and a helmet at 74% centred at x = 0.98. Subtracting the centre and
        // dividing by the scale moves and shrinks a shape.
        Func<float, float, bool> mask = key switch
        {
            "Kevlar" => VestShape,
            "Zone" => ZoneRing,
            "Helmet" => (x, y) => VestShape((x + 0.82f) / 0.88f, y / 0.88f) || HelmetShape((x - 0.98f) / 0.74f, (y - 0.02f) / 0.74f),
            "Frag" => FragShape,
            "Flash" => FlashShape,
            _ => CanisterShape,
        };
        var px = new Color32[128 * 64];
        for (int i = 0; i < 64; i++)
            for (int j = 0; j < 128; j++)
            {
                int count = 0;
                for (int k = 0; k < 3; k++)
                    for (int l = 0; l < 3; l++)
                    {
                        float x = (((l + 0.5f) / 3f + j) / 128f * 2f - 1f) * 2f;
                        float y = ((k + 0.5f) / 3f + i) / 64f * 2f - 1f;
                        if (mask(x, y)) count++;
                    }
                px[i * 128 + j] = new Color32(255, 255, 255, (byte)(count * 255 / 9));
            }
        return px;
    }

    public static bool Slab(float x, float y, float cx, float cy, float halfWide, float halfTall) =>
        MathF.Abs(x - cx) < halfWide && MathF.Abs(y - cy) < halfTall;

    public static bool Round(float x, float y, float cx, float cy, float radius) =>
        (x - cx) * (x - cx) + (y - cy) * (y - cy) < radius * radius;

    public static float In(bool inside) => inside ? 1f : 0f;

    public static bool VestShape(float x, float y)
    {
        if (!(MathF.Abs(x) < 0.8f && MathF.Abs(y) < 0.9f)) return false;
        // Neck opening, a circle of radius 0.43 around y = 1.02, which reaches down to 0.59. The
        // next test cuts both armholes at once by mirroring x, and the last leaves a thin slit
        // across the front.
        if (x * x + (y - 1.02f) * (y - 1.02f) < 0.1849f) return false;
        float ax = MathF.Abs(x) - 1.02f;
        if (ax * ax + (y - 0.52f) * (y - 0.52f) < 0.1764f) return false;
        if (MathF.Abs(y + 0.38f) < 0.035f && MathF.Abs(x) < 0.5f) return false;
        return true;
    }

    public static bool HelmetShape(float x, float y)
    {
        float d = 1.12f * y + 0.24f;
        // The dome is an ellipse cut off at y = -0.22, with its top near 0.55; the brim is a bar
        // shifted by 0.1, so it sticks out further on the right.
        return (y > -0.22f && x * x + d * d < 0.7396f) || (MathF.Abs(y + 0.33f) < 0.1f && MathF.Abs(x - 0.1f) < 0.95f);
    }

    static bool ZoneRing(float x, float y)
    {
        float q = x * x + y * y;
        return q >= 0.3844f && q < 0.8464f;
    }

    /// <summary>
    /// Five-pointed star. The angle, measured from straight up, is folded into one sector of -36 to
    /// 36 degrees, so a single edge formula serves all the points. The radius limit is 0.98 at a
    /// tip and about 0.45 in a notch.
    /// </summary>
    internal static float Star(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float step = 2f * MathF.PI / 5f;
        float a = MathF.Atan2(u, v) + MathF.PI / 5f;
        a %= step;
        // The remainder keeps the sign of the angle, so negative results are moved up into the
        // sector's range.
        if (a < 0f) a += step;
        a -= MathF.PI / 5f;
        return In(r * (MathF.Cos(a) + 2.32f * MathF.Sin(MathF.Abs(a))) < 0.98f);
    }

    /// <summary>
    /// Distance to an inner square of half-size 0.56, compared with a corner radius of 0.42; the
    /// straight sides therefore lie at 0.98.
    /// </summary>
    static float RoundedSquare(float u, float v)
    {
        float d = MathF.Abs(u) - 0.56f, e = MathF.Abs(v) - 0.56f;
        float dx = MathF.Max(d, 0f), ey = MathF.Max(e, 0f);
        return In(MathF.Min(MathF.Max(d, e), 0f) + MathF.Sqrt(dx * dx + ey * ey) < 0.42f);
    }

    /// <summary>
    /// The cap is separated from the neck by a gap between 0.56 and 0.61, and a slot is cut out of
    /// the round body.
    /// </summary>
    static float Bottle(float u, float v)
    {
        if (MathF.Abs(u) < 0.28f && v > 0.61f && v < 0.84f) return 1f;
        bool neck = MathF.Abs(u) < 0.18f && v > 0.2f && v < 0.56f;
        bool body = u * u + (v + 0.26f) * (v + 0.26f) < 0.34f;
        bool slot = MathF.Abs(u) < 0.36f && v > -0.21f && v < -0.1f;
        return In((neck || body) && !slot);
    }

    static float ShieldShape(float u, float v)
    {
        if (v > 0.84f) return 0f;
        if (v > -0.05f) return In(MathF.Abs(u) < 0.74f);
        // Below -0.05 the sides follow an ellipse: halfway down, q is 0.5 and the half-width 0.64,
        // and it closes to a point at -0.92. The maximum with zero keeps the root valid further
        // down.
        float q = (-0.05f - v) / 0.87f;
        return In(MathF.Abs(u) < 0.74f * MathF.Sqrt(MathF.Max(0f, 1f - q * q)));
    }

    static float DialShape(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 0.76f && r < 0.96f) return 1f;
        if (MathF.Abs(u) < 0.1f && v > -0.08f && v < 0.5f) return 1f;
        // Position of the nearest point on the second hand, which runs from the centre to (0.42,
        // -0.22); 0.2248 is its squared length. Clamping to the ends makes them round.
        float t = Math.Clamp((0.42f * u - 0.22f * v) / 0.2248f, 0f, 1f);
        float a = u - 0.42f * t, b = v + 0.22f * t;
        return In(a * a + b * b < 0.011f);
    }

    static float TargetShape(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        return In(r < 0.24f || (r > 0.62f && r < 0.84f) || (r > 0.84f && r < 1f && MathF.Min(MathF.Abs(u), MathF.Abs(v)) < 0.07f));
    }

    static bool FragShape(float x, float y)
    {
        float bx = x / 0.92f, by = y + 0.2f;
        if (bx * bx + by * by < 0.4096f) return true;
        if (Slab(x, y, 0f, 0.52f, 0.2f, 0.14f)) return true;
        if (Slab(x, y, 0.12f, 0.74f, 0.42f, 0.07f)) return true;
        if (Slab(x, y, 0.5f, 0.42f, 0.07f, 0.34f)) return true;
        // The pull ring, with radii 0.16 and 0.27, beside the fuse.
        float q = (x + 0.52f) * (x + 0.52f) + (y - 0.62f) * (y - 0.62f);
        return q >= 0.0256f && q < 0.0729f;
    }

    static bool FlashShape(float x, float y)
    {
        // Mirroring x, and below also y around -0.1, lets one test draw matching marks on both
        // sides of the body.
        float a = MathF.Abs(x);
        if (a < 0.34f && MathF.Abs(y + 0.14f) < 0.66f && !(MathF.Abs(y - 0.14f) < 0.045f) && !(MathF.Abs(y + 0.36f) < 0.045f)) return true;
        if (a < 0.22f && MathF.Abs(y - 0.64f) < 0.12f) return true;
        if (Slab(x, y, 0.4f, 0.4f, 0.06f, 0.34f)) return true;
        float b = MathF.Abs(y + 0.1f);
        if (MathF.Abs(a - 1.12f) < 0.26f && b < 0.05f) return true;
        return MathF.Abs(b - 0.52f) < 0.14f && MathF.Abs(a - 0.98f) < 0.05f;
    }

    static bool CanisterShape(float x, float y)
    {
        // The body stands left of the centre, leaving room for the four overlapping puffs on the
        // right.
        float a = MathF.Abs(x + 0.25f);
        if (a < 0.4f && MathF.Abs(y + 0.16f) < 0.64f && !(MathF.Abs(y + 0.1f) < 0.05f)) return true;
        if (a < 0.22f && MathF.Abs(y - 0.6f) < 0.12f) return true;
        return Round(x, y, 0.55f, 0.5f, 0.26f) || Round(x, y, 0.98f, 0.66f, 0.22f)
            || Round(x, y, 1.36f, 0.52f, 0.16f) || Round(x, y, 0.82f, 0.28f, 0.16f);
    }
}
