/*
 * Draws one of several weapon sights as a generated mesh centred on the local origin. Show stores
 * the kind and blend and marks the mesh dirty; the later rebuild reaches Populate, which picks the
 * shapes for the stored kind. The shapes all come down to Band, a ring or arc, and Line, a thin
 * quad. Later triangles cover earlier ones, so dark outlines are drawn before the coloured parts.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

/// <summary>
/// The weapon's sight picture over the whole screen, built from bands and lines round the centre of the rectangle:
/// a dot, a ring, a bead, a chevron, a holographic ring or the full scope picture. The blend is the renderer's alpha.
/// </summary>
public sealed class DockSightGlass : MaskableGraphic
{
    public static readonly Color32 Ink = new(22, 31, 33, 255);
    public static readonly Color32 Steel = new(79, 93, 92, 255);
    public static readonly Color32 Amber = new(255, 183, 80, 255);
    public static readonly Color32 Mint = new(116, 248, 210, 255);
    static readonly Color32 Clear = new(13, 42, 46, 0);
    static readonly Color32 Shade = new(8, 16, 18, 220);
    static readonly Color32 Surround = new(12, 19, 22, 255);

    public static readonly Vector2[] directions = [new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f)];

    /// <summary>
    /// A DockSight value held as an integer; a value without a case in Populate leaves the mesh
    /// empty.
    /// </summary>
    public int sight;
    public float opacity;

    /// <summary>Shows sight kind <paramref name="next"/> at <paramref name="blend"/>; rebuilds the mesh only on a change.</summary>
    public void Show(int next, float blend)
    {
        // Runs before the early return, so visibility follows the blend even when nothing else has
        // changed.
        enabled = blend > 0f;
        if (next == sight && Same(blend, opacity)) return;
        sight = next;
        opacity = blend;
        canvasRenderer.SetAlpha(blend);
        SetVerticesDirty();
    }

    /// <summary>
    /// Equal within a millionth of the larger value. The second test covers two zeros, where the
    /// relative tolerance is itself zero and the strict comparison would fail.
    /// </summary>
    static bool Same(float a, float b)
    {
        float d = MathF.Abs(a - b);
        return d < MathF.Max(MathF.Abs(a), MathF.Abs(b)) * 1e-6f || d < float.Epsilon;
    }

    protected override void OnPopulateMesh(VertexHelper vh) => Populate(vh);

    /// <summary>Clears <paramref name="mesh"/> and draws the current sight into it.</summary>
    public void Populate(VertexHelper mesh)
    {
        mesh.Clear();
        if (opacity <= 0f) return;
        switch (sight)
        {
            case (int)DockSight.MiniDot:
                Dot(mesh, 2.6f, Amber);
                break;
            case (int)DockSight.ReflexRing:
                // Angles run counter-clockwise from the right, so 32 to 328 degrees leaves a
                // 64-degree gap on the right. The mint band is narrower than the ink one, which
                // leaves a dark edge on both sides.
                Band(mesh, 8f, 11f, Ink, Ink, 32f, 328f);
                Band(mesh, 8.8f, 10.3f, Mint, Mint, 32f, 328f);
                Dot(mesh, 1.7f, Mint);
                break;
            case (int)DockSight.OpenBead:
                // From 195 to 345 degrees is the lower part of the ring, centred straight below
                // the dot.
                Band(mesh, 15f, 18f, Ink, Ink, 195f, 345f);
                Band(mesh, 15.7f, 17f, Amber, Amber, 195f, 345f);
                Dot(mesh, 2.4f, Amber);
                break;
            case (int)DockSight.Chevron:
                Line(mesh, new Vector2(-7f, -6f), Vector2.Zero, 4f, Ink);
                Line(mesh, new Vector2(7f, -6f), Vector2.Zero, 4f, Ink);
                Line(mesh, new Vector2(-7f, -6f), Vector2.Zero, 2.3f, Amber);
                Line(mesh, new Vector2(7f, -6f), Vector2.Zero, 2.3f, Amber);
                break;
            case (int)DockSight.Holo:
                // Four 64-degree arcs starting at 13, 103, 193 and 283 degrees; the 26-degree gaps
                // between them are centred on the axes.
                for (float start = 13f; start < 360f; start += 90f)
                {
                    Band(mesh, 12f, 15f, Ink, Ink, start, start + 64f);
                    Band(mesh, 12.9f, 14.2f, Mint, Mint, start, start + 64f);
                }
                Dot(mesh, 1.8f, Mint);
                break;
            case (int)DockSight.Scope:
                Telescope(mesh);
                break;
        }
    }

    public static void Quad(VertexHelper mesh, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 color)
    {
        int i = mesh.currentVertCount;
        mesh.AddVert(new Vector3(a, 0f), color, Vector2.Zero);
        mesh.AddVert(new Vector3(b, 0f), color, Vector2.Zero);
        mesh.AddVert(new Vector3(c, 0f), color, Vector2.Zero);
        mesh.AddVert(new Vector3(d, 0f), color, Vector2.Zero);
        mesh.AddTriangle(i, i + 1, i + 2);
        mesh.AddTriangle(i, i + 2, i + 3);
    }

    public static void Line(VertexHelper mesh, Vector2 a, Vector2 b, float width, Color32 color)
    {
        var dir = b - a;
        float len = dir.Length();
        // The normal is scaled to half the width, so the line is centred on its path. Equal end
        // points give a zero normal and an invisible quad instead of a division by zero.
        var n = len > 0f ? new Vector2(-dir.Y, dir.X) / len * (width / 2f) : Vector2.Zero;
        Quad(mesh, a - n, a + n, b + n, b - n, color);
    }

    /// <summary>An arc of a ring from <paramref name="start"/> to <paramref name="end"/> degrees, blended from the inner edge's colour to the outer's.</summary>
    public static void Band(VertexHelper mesh, float inner, float outer, Color32 inside, Color32 outside, float start = 0f, float end = 360f)
    {
        // Steps of at most 2.5 degrees and never fewer than six: a full ring gets 144 steps, a
        // 64-degree arc 26.
        int n = Math.Max(6, (int)MathF.Ceiling((end - start) / 2.5f));
        int first = mesh.currentVertCount;
        for (int i = 0; i <= n; i++)
        {
            float angle = (start + (end - start) * i / n) * MathF.PI / 180f;
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            mesh.AddVert(new Vector3(c * inner, s * inner, 0f), inside, Vector2.Zero);
            mesh.AddVert(new Vector3(c * outer, s * outer, 0f), outside, Vector2.Zero);
            // The first pair of vertices has no predecessor to join. The loop runs to n inclusive,
            // so a full ring closes with a second pair at its starting angle.
            if (i == 0) continue;
            int pi = first + 2 * (i - 1), ci = first + 2 * i;
            mesh.AddTriangle(pi, ci, pi + 1);
            mesh.AddTriangle(ci, ci + 1, pi + 1);
        }
    }

    /// <summary>
    /// A band with inner radius zero is a filled disc; the ink one below is 1.1 units larger and
    /// forms the outline.
    /// </summary>
    public static void Dot(VertexHelper mesh, float radius, Color32 color)
    {
        Band(mesh, 0f, radius + 1.1f, Ink, Ink);
        Band(mesh, 0f, radius, color, color);
    }

    /// <summary>The scope picture: vignette, rim, opaque surround, reticle with posts and range ticks, centre dot.</summary>
    public void Telescope(VertexHelper mesh)
    {
        var rect = rectTransform.rect;
        float w = rect.width, h = rect.height;
        // Taken from the shorter side so that the circle fits: a 1920 × 1080 rectangle gives a
        // radius of about 458.
        float r = MathF.Min(w, h) * 0.424f;
        Band(mesh, 0.79f * r, r, Clear, Shade);
        Band(mesh, r, r + 2f, Steel, Steel);
        Band(mesh, r + 2f, r + 9f, Ink, Ink);
        Band(mesh, r + 9f, r + 10.5f, Steel, Ink);
        // The full diagonal is the longest distance within the rectangle, so the opaque surround
        // reaches the corners.
        Band(mesh, r + 10.5f, MathF.Sqrt(w * w + h * h), Surround, Surround);
        foreach (var d in directions)
        {
            var e = r * d;
            Line(mesh, 4f * d, e, 1.4f, Ink);
            Line(mesh, 0.52f * e, 0.91f * e, 4f, Ink);
            var across = new Vector2(d.Y, -d.X);
            // Ticks sit at multiples of 0.082 of the radius, the last at 0.41, short of the post
            // that begins at 0.52. Odd ticks are 6 units long, even ones 10.
            for (int j = 1; j <= 5; j++)
            {
                var m = 0.082f * j * e;
                float half = j % 2 == 1 ? 3f : 5f;
                Line(mesh, m + half * across, m - half * across, 1.35f, Ink);
            }
        }
        Dot(mesh, 1.65f, Amber);
    }
}
