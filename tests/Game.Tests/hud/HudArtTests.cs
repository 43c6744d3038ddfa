/*
 * Checks the HUD's generated sprites by reading pixels back at chosen points. HudArt.Raster turns
 * a function of (u, v), both running from -1 to 1, into a row-major pixel array with v pointing
 * up, and the tests index that array directly. The later tests cover the cache, which hands back
 * the same sprite until it is destroyed, and the gear icons, which are cached by key.
 */
using Tarvel.Engine;

namespace Tarvel.Game.Tests;

public sealed class HudArtTests
{
    static byte Alpha(Color32[] px, int w, int x, int y) => px[y * w + x].a;

    [Fact]
    public void Sprites_are_white_with_their_shape_in_alpha_at_sample_points()
    {
        // The radius is √0.96 ≈ 0.98, so the centre pixel is fully covered while a corner, near u²
        // + v² = 2, is clear.
        var disc = HudArt.Raster(128, 128, (u, v) => HudArt.In(u * u + v * v < 0.96f));
        Assert.Equal(255, Alpha(disc, 128, 64, 64));
        Assert.Equal(0, Alpha(disc, 128, 0, 0));
        Assert.Equal(0, Alpha(disc, 128, 127, 127));
        Assert.All(disc, p => Assert.True(p.r == 255 && p.g == 255 && p.b == 255));

        // Four of nine samples inside a 1 × 1 sprite: 4 / 9 × 255 truncated.
        var four = HudArt.Raster(1, 1, (u, v) => HudArt.In(u < 0.1f && v < 0.1f));
        Assert.Equal(113, four[0].a);

        // Strength falls from about 0.99^1.6 in the first column to 0.008^1.6 in the last, so the
        // limits 245 and 3 leave some slack. The function ignores v, hence the equal rows.
        var fade = HudArt.Raster(64, 4, (u, _) => MathF.Pow(1f - (u + 1f) / 2f, 1.6f));
        Assert.True(Alpha(fade, 64, 0, 0) > 245);
        Assert.True(Alpha(fade, 64, 63, 0) < 3);
        for (int y = 1; y < 4; y++)
            for (int x = 0; x < 64; x++) Assert.Equal(Alpha(fade, 64, x, 0), Alpha(fade, 64, x, y));
    }

    [Theory]
    [InlineData(0f, 0.9f, true)]     // the top point of the star
    [InlineData(0f, -0.2f, true)]    // its middle
    [InlineData(0.6f, 0.6f, false)]  // between two upper points
    [InlineData(0f, -0.9f, false)]   // below, between the two lower points
    public void The_star_has_a_point_straight_up(float u, float v, bool inside)
    {
        var px = HudArt.Raster(64, 64, HudArt.Star);
        // Maps -1..1 to a column and a row: v = 0.9 gives 0.95 × 64 = 60.8, row 60. Without the
        // cap a coordinate of 1 would give 64, one past the last pixel.
        int x = Math.Min((int)((u + 1f) / 2f * 64f), 63), y = Math.Min((int)((v + 1f) / 2f * 64f), 63);
        Assert.Equal(inside, px[y * 64 + x].a > 128);
    }

    [Fact]
    public void Sprites_are_cached_remade_after_destruction_and_only_plate_and_cut_are_bordered()
    {
        using var host = new HeadlessHost();
        var disc = HudArt.Disc;
        Assert.Same(disc, HudArt.Disc);
        Assert.Equal("Hud / Disc", disc.texture.name);
        // A destroyed engine object is still a C# reference, so the getter has to notice that it
        // is dead and build another.
        EngineObject.DestroyImmediate(disc);
        var again = HudArt.Disc;
        Assert.NotSame(disc, again);
        Assert.True(again.IsAlive());

        Assert.Equal(new System.Numerics.Vector4(10), HudArt.Plate.border);
        Assert.Equal(new System.Numerics.Vector4(26), HudArt.Cut.border);
        foreach (var s in new[] { HudArt.Parol, HudArt.Ring, HudArt.Fade, HudArt.Cross, HudArt.Arrow, HudArt.Tonic, HudArt.Shield,
                     HudArt.Tab, HudArt.Dial, HudArt.Vest, HudArt.Helmet, HudArt.Target })
            Assert.Equal(System.Numerics.Vector4.Zero, s.border);
        Assert.Equal((4, 64), (HudArt.Fade.texture.height, HudArt.Fade.texture.width));
    }

    [Fact]
    public void Gear_icons_draw_by_key_and_unknown_keys_get_the_canister_under_their_own_name()
    {
        using var host = new HeadlessHost();
        var smoke = HudArt.GearPixels("Smoke");
        // The arrays are compared pixel by pixel: an unknown key draws the same picture as Smoke,
        // yet Gear keeps a separate object and name for it.
        Assert.Equal(smoke, HudArt.GearPixels("Lantern"));
        Assert.NotEqual(smoke, HudArt.GearPixels("Frag"));
        var a = HudArt.Gear("Smoke");
        var b = HudArt.Gear("Lantern");
        Assert.NotSame(a, b);
        Assert.Equal("Hud / gear / Smoke", a.name);
        Assert.Equal("Hud / gear / Lantern", b.name);
        Assert.Same(a, HudArt.Gear("Smoke"));
        Assert.Equal((128, 64), (a.width, a.height));

        // The ring icon: its centre is clear, a point on the ring is solid.
        var zone = HudArt.GearPixels("Zone");
        Assert.Equal(0, zone[32 * 128 + 64].a);
        Assert.Equal(255, zone[32 * 128 + 64 + 24].a);   // x = 0.77, y ≈ 0: 0.77² lies in [0.3844, 0.8464)
        // The vest: solid in the middle of the body, clear in the neck opening.
        var vest = HudArt.GearPixels("Kevlar");
        // Rows count upward, so row 24 lies a little below the middle row 32 and row 62 almost at
        // the top edge.
        Assert.Equal(255, vest[24 * 128 + 64].a);
        Assert.Equal(0, vest[62 * 128 + 64].a);
    }
}
