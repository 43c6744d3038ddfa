/*
 * Checks the geometry, clipping and colours that UI graphics hand to the canvas draw lists. Most
 * tests build a graphic on a canvas, step the host so that the lists are filled, then look up the
 * graphic's item and read its vertices, or compare its drawn bounds. After a change the host must
 * be stepped again and the item looked up anew. Radial fills are tested directly on the polygon
 * function.
 */
using System.Numerics;
using Tarvel.Engine.UI;
using static Tarvel.Engine.Tests.UI.UiFixture;

namespace Tarvel.Engine.Tests.UI;

public class GraphicsTests
{
    /// <summary>
    /// Makes a 40 by 40 sprite with the same border on all four sides; a border of 0 gives a sprite
    /// without one.
    /// </summary>
    static Sprite Bordered(float border)
    {
        var t = new Texture2D(40, 40);
        return Sprite.Create(t, new Rect(0, 0, 40, 40), new Vector2(0.5f, 0.5f), 100f, new Vector4(border, border, border, border));
    }

    /// <summary>
    /// Finds the draw item through the root canvas and fails with the graphic's name if it was not
    /// drawn. The item's start index refers to the returned list, so the two belong together.
    /// </summary>
    static (UIDrawList list, UIDrawItem item) ItemOf(Graphic g)
    {
        var list = CanvasDrawLists.For(g.canvas!.rootCanvas)!;
        Assert.True(list.TryGetItem(g, out var item), $"{g.name} not drawn");
        return (list, item);
    }

    [Fact]
    public void SpriteBorderDecidesSlicedOrSimple()
    {
        using var host = Host();
        var root = Canvas().transform;
        var plain = Fill(root, "Plain", Mid, Mid, 0, 0, 200, 80, Color.white);
        plain.sprite = Bordered(0);
        plain.type = Image.Type.Sliced; // no border: drawn simple
        var plate = Fill(root, "Plate", Mid, Mid, 0, 0, 200, 80, Color.white);
        plate.sprite = Bordered(10);
        plate.type = Image.Type.Sliced;
        host.Step();
        Assert.Equal(4, ItemOf(plain).item.vertexCount);
        // A sliced image is nine quads with four vertices of their own, 9 x 4 = 36, where a simple
        // one is a single quad.
        Assert.Equal(36, ItemOf(plate).item.vertexCount);
        // The corner quad keeps the border's size: 10 sprite pixels are 10 canvas units.
        var (list, item) = ItemOf(plate);
        var v = list.Vertices;
        // The plate is 200 wide around 960, so its left edge is at 860. The vertex two further on
        // is the opposite corner of the first quad, 10 units in.
        Assert.Equal(860f, v[item.vertexStart].position.X, 2);
        Assert.Equal(870f, v[item.vertexStart + 2].position.X, 2);
        Assert.False(plain.hasBorder);
        Assert.True(plate.hasBorder);
    }

    [Fact]
    public void SlicedBordersShrinkWhenTheRectangleIsSmaller()
    {
        using var host = Host();
        var root = Canvas().transform;
        var img = Fill(root, "Tiny", Mid, Mid, 0, 0, 10, 80, Color.white);
        img.sprite = Bordered(10);
        img.type = Image.Type.Sliced;
        host.Step();
        // The left and right borders ask for 20 units in a width of 10. They have to give way so
        // that the drawn shape still matches the rectangle.
        Near(Rect.MinMaxRect(955, 500, 965, 580), Drawn(img));
    }

    /// <summary>
    /// The bar covers 900 to 1020 by 500 to 580. A quarter of its width is 30, taken from the left
    /// or the right end; half its height is 40, and the top is the larger y. The origin is passed
    /// as a number because each fill method has its own enum for it.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.25f, 900f, 930f, 500f, 580f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f, 990f, 1020f, 500f, 580f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, 0.5f, 900f, 1020f, 540f, 580f)]
    public void LinearFillsCutFromTheirOrigin(Image.FillMethod method, int origin, float amount, float x0, float x1, float y0, float y1)
    {
        using var host = Host();
        var root = Canvas().transform;
        var img = Fill(root, "Bar", Mid, Mid, 0, 0, 120, 80, Color.white);
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        host.Step();
        Near(Rect.MinMaxRect(x0, y0, x1, y1), Drawn(img));
    }

    [Fact]
    public void RadialFillFromTheTopSweepsClockwise()
    {
        var poly = new List<Vector2>();
        // A quarter from the top, clockwise: the top-right quadrant.
        Image.RadialPolygon(new Vector2(0.5f, 0.5f), 90f, 90f, true, poly);
        // The polygon lies in a unit square and starts at the centre. Then come the point where
        // the sweep begins, here the middle of the top edge, the corners it passes, and the point
        // where it ends, here the middle of the right edge.
        Assert.Equal(new Vector2(0.5f, 0.5f), poly[0]);
        Assert.Contains(new Vector2(1f, 1f), poly);
        Assert.DoesNotContain(new Vector2(0f, 1f), poly);
        Assert.Equal(0.5f, poly[1].X, 4);
        Assert.Equal(1f, poly[1].Y, 4);
        Assert.Equal(1f, poly[^1].X, 4);
        Assert.Equal(0.5f, poly[^1].Y, 4);
        // Full: the square's four corners are in.
        Image.RadialPolygon(new Vector2(0.5f, 0.5f), 90f, 360f, true, poly);
        // Centre, start, four corners and end make seven. The list still held the previous
        // polygon, so this also shows that each call replaces its contents.
        Assert.Equal(7, poly.Count);
        Image.RadialPolygon(new Vector2(0.5f, 0.5f), 90f, 0f, true, poly);
        Assert.Empty(poly);
    }

    [Fact]
    public void RawImageShowsItsTextureWindow()
    {
        using var host = Host();
        var root = Canvas().transform;
        var raw = Rect(root, "Face", Mid, Mid, 0, 0, 144, 144).sceneObject.AddComponent<RawImage>();
        raw.texture = new Texture2D(8, 8);
        raw.uvRect = new Rect(0.225f, 0.53f, 0.55f, 0.44f);
        host.Step();
        var (list, item) = ItemOf(raw);
        Assert.Equal(new Vector2(0.225f, 0.53f), list.Vertices[item.vertexStart].uv0);
        // The opposite corner is the window's origin plus its size, 0.225 + 0.55 and 0.53 + 0.44;
        // float addition is why this is compared with a tolerance.
        Assert.True(Vector2.Distance(new Vector2(0.775f, 0.97f), list.Vertices[item.vertexStart + 2].uv0) < 1e-5f);
        Assert.Same(raw.texture, list.Commands[0].texture);
    }

    [Fact]
    public void RectMaskClipsAndCullsAndSpriteMaskHidesItsGraphic()
    {
        using var host = Host();
        var root = Canvas().transform;
        var feed = Rect(root, "Feed", Mid, Mid, 0, 0, 200, 100);
        feed.sceneObject.AddComponent<RectMask2D>();
        // Wider than the mask, so it is drawn and carries a clip rectangle. The next one lies
        // wholly outside and is dropped from the list.
        var inside = Fill(feed, "Inside", Mid, Mid, 0, 0, 300, 20, Color.white);
        var outside = Fill(feed, "Outside", Mid, Mid, 0, 300, 20, 20, Color.white);
        var disc = Fill(root, "Radar window", BotLeft, Mid, 200, 200, 100, 100, Color.white);
        disc.sprite = UiFixture.DiscSprite();
        disc.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        var dot = Fill(disc.transform, "Dot", Mid, Mid, 25, 0, 10, 10, Color.red);
        host.Step();
        var (_, a) = ItemOf(inside);
        Assert.True(a.clip);
        Near(Rect.MinMaxRect(860, 490, 1060, 590), a.clipRect);
        Assert.False(WasDrawn(outside));
        // The disc itself is not drawn, yet its child below still is, with the disc as its mask.
        Assert.False(WasDrawn(disc));
        var (list, d) = ItemOf(dot);
        Assert.True(d.masked);
        // Mask coordinates of the dot's corners: 0..1 across the disc's rectangle.
        var v0 = list.Vertices[d.vertexStart].uv1;
        // The disc's rectangle runs from 150 to 250 on both axes and the dot's first corner is at
        // (220, 195), which gives 70/100 and 45/100.
        Assert.Equal(0.7f, v0.X, 3);
        Assert.Equal(0.45f, v0.Y, 3);
        Assert.True(d.mask.Passes(new Vector2(200 + 25, 200)));
        // This point is inside the rectangle but about 68 units from its centre, so the sprite's
        // alpha rejects it.
        Assert.False(d.mask.Passes(new Vector2(200 + 48, 200 + 48)));
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesAndRendererAlphaFades()
    {
        using var host = Host();
        var root = Canvas().transform;
        var panel = Rect(root, "Panel", Mid, Mid, 0, 0, 100, 100);
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var img = Fill(panel, "Face", Mid, Mid, 0, 0, 100, 100, new Color(1, 1, 1, 0.8f));
        host.Step();
        var (list, item) = ItemOf(img);
        // 0.8 from the image times 0.5 from the group is 0.4, and 0.4 x 255 = 102.
        Assert.Equal(102, list.Vertices[item.vertexStart].color.a);
        img.canvasRenderer.SetAlpha(0.25f);
        host.Step();
        (list, item) = ItemOf(img);
        // The renderer's alpha is a further factor: 102 x 0.25 = 25.5, stored as 26.
        Assert.Equal(26, list.Vertices[item.vertexStart].color.a);
        group.alpha = 0f;
        host.Step();
        // At zero alpha the graphic is left out of the list altogether.
        Assert.False(WasDrawn(img));
    }

    /// <summary>
    /// Counts how often its mesh is requested and supplies a single triangle in coordinates
    /// relative to its pivot.
    /// </summary>
    sealed class Band : MaskableGraphic
    {
        public int builds;

        protected internal override void OnPopulateMesh(VertexHelper vh)
        {
            builds++;
            vh.Clear();
            vh.AddVert(new Vector3(0, 0, 0), new Color32(22, 31, 33, 255), Vector2.Zero);
            vh.AddVert(new Vector3(10, 0, 0), new Color32(22, 31, 33, 255), Vector2.Zero);
            vh.AddVert(new Vector3(0, 10, 0), new Color32(22, 31, 33, 255), Vector2.Zero);
            vh.AddTriangle(0, 1, 2);
        }
    }

    [Fact]
    public void CustomMeshRebuildsOnlyWhenMarkedDirty()
    {
        using var host = Host();
        var root = Canvas().transform;
        var g = Rect(root, "Weapon optic", Mid, Mid, 0, 0, 100, 100).sceneObject.AddComponent<Band>();
        host.Step(3);
        // Three frames but one build: the mesh is kept until something marks it dirty.
        Assert.Equal(1, g.builds);
        g.SetVerticesDirty();
        host.Step();
        Assert.Equal(2, g.builds);
        var (list, item) = ItemOf(g);
        // The second vertex is 10 units right of the pivot, which sits at the screen centre, so it
        // is drawn at x = 970.
        Assert.Equal(new Vector3(970, 540, 0), list.Vertices[item.vertexStart + 1].position);
        Assert.Equal(3, item.indexCount);
        // Indices are checked when the triangle is added, so the vertices must be added first.
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexHelper().AddTriangle(0, 1, 2));
    }

    [Fact]
    public void SilhouetteMaterialDrawsAlphaTintAndResetsToDefault()
    {
        using var host = Host();
        var root = Canvas().transform;
        var icon = Rect(root, "Weapon icon", Mid, Mid, 0, 0, 136, 68).sceneObject.AddComponent<RawImage>();
        icon.texture = new Texture2D(4, 4);
        icon.material = new Material(Shader.Find("VidOvuz/HudIcon")) { name = "Hud silhouette" };
        host.Step();
        var list = CanvasDrawLists.For(icon.canvas!)!;
        Assert.True(list.Commands[0].alphaOnly);
        // Assigning null is the way back to the default material; reading the property then
        // returns that default, not null.
        icon.material = null!;
        Assert.Same(UIMaterials.Default, icon.material);
        host.Step();
        Assert.False(CanvasDrawLists.For(icon.canvas!)!.Commands[0].alphaOnly);
    }
}
