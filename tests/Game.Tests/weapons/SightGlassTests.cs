/*
 * Checks the meshes drawn for weapon sights by counting vertices and measuring positions. Band
 * builds an arc as pairs of inner and outer vertices; Show picks a sight kind and its blend, and
 * Populate then writes that picture into a vertex helper. Show has to come before Populate, which
 * draws whatever was last shown.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel.Game.Tests;

public sealed class SightGlassTests
{
    [Theory]
    [InlineData(10f, 6)]
    [InlineData(360f, 144)]
    [InlineData(64f, 26)]
    [InlineData(150f, 60)]
    public void A_band_takes_a_segment_per_two_and_a_half_degrees_and_at_least_six(float sweep, int segments)
    {
        var vh = new VertexHelper();
        DockSightGlass.Band(vh, 3f, 5f, DockSightGlass.Ink, DockSightGlass.Mint, 20f, 20f + sweep);
        // An arc of n segments has n + 1 edges of two vertices and two triangles per segment. A
        // sweep of 64 degrees gives 64 / 2.5 = 25.6, rounded up to 26 segments, so 54 vertices and
        // 156 indices; 10 degrees would give 4 and is raised to 6.
        Assert.Equal(2 * (segments + 1), vh.currentVertCount);
        Assert.Equal(6 * segments, vh.currentIndexCount);
    }

    [Fact]
    public void Each_sight_draws_its_picture_and_unknown_kinds_or_a_lowered_sight_draw_nothing()
    {
        using var host = Arena.Host();
        var so = new SceneObject("Weapon optic");
        var glass = so.AddComponent<DockSightGlass>();
        var vh = new VertexHelper();
        // The same helper serves all the counts, so they are right only because Populate empties
        // it first.
        int Count(int kind, float blend)
        {
            glass.Show(kind, blend);
            glass.Populate(vh);
            return vh.currentVertCount;
        }
        // Two full circles of 144 segments, 580 vertices; kinds 1 and 4 add their own parts to it.
        int dot = 2 * 2 * 145;
        Assert.Equal(dot, Count(0, 1f));
        Assert.Equal(2 * 2 * 120 + dot, Count(1, 0.5f));
        Assert.Equal(16, Count(3, 1f));
        Assert.Equal(8 * 2 * 27 + dot, Count(4, 0.6f));
        Assert.True(glass.enabled);
        Assert.Equal(0.6f, glass.canvasRenderer.GetAlpha(), 5);
        Assert.Equal(0, Count(6, 1f));
        Assert.Equal(0, Count(-1, 1f));
        Assert.Equal(0, Count(4, 0f));
        Assert.False(glass.enabled);
        Assert.Equal(0f, glass.opacity);
    }

    [Fact]
    public void The_scope_picture_fills_the_screen_round_a_lens_of_its_rectangle()
    {
        using var host = Arena.Host();
        var so = new SceneObject("Weapon optic");
        var glass = so.AddComponent<DockSightGlass>();
        glass.rectTransform.sizeDelta = new Vector2(1920f, 1080f);
        var vh = new VertexHelper();
        glass.Show(5, 1f);
        glass.Populate(vh);
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        float far = stream.Max(v => new Vector2(v.position.X, v.position.Y).Length());
        // The farthest vertex lies a full diagonal from the centre, about 2203, twice the distance
        // to a corner, so the corners are covered.
        Assert.Equal(MathF.Sqrt(1920f * 1920f + 1080f * 1080f), far, 1);
        // The vignette's outer edge lies on the lens at 0.424 of the shorter side.
        var outer = new UIVertex();
        vh.PopulateUIVertex(ref outer, 1);
        Assert.Equal(457.92f, new Vector2(outer.position.X, outer.position.Y).Length(), 2);
    }

}
