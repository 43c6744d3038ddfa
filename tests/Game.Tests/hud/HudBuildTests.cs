/*
 * Checks the pieces PierHud builds its screen from: fills and labels with their default look,
 * names cut to a width, colour boosting, hiding by path and fitting to the safe area. The tests
 * take the HUD of a match made by the test helpers, call these methods directly and read back the
 * component fields they set. Trim is static, but it measures with the label passed to it, so its
 * results depend on that label's font and size.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel.Game.Tests;

public sealed class HudBuildTests
{
    [Fact]
    public void Fills_slice_bordered_sprites_and_labels_start_empty_plain_and_shadowed()
    {
        using var host = Arena.Host();
        var hud = Arena.Fallback(host).hud!;
        var s = hud.screen.transform;
        // The image type follows the sprite's border: Plate has one and is sliced, so its corners
        // keep their size when stretched, while Disc has none and stays simple.
        Assert.Equal(Image.Type.Sliced, hud.Fill(s, "A", PierHud.mid, PierHud.mid, 0, 0, 10, 10, PierHud.White, HudArt.Plate).type);
        Assert.Equal(Image.Type.Simple, hud.Fill(s, "B", PierHud.mid, PierHud.mid, 0, 0, 10, 10, PierHud.White, HudArt.Disc).type);
        var plain = hud.Fill(s, "C", PierHud.mid, PierHud.mid, 0, 0, 10, 10, PierHud.Red);
        Assert.Null(plain.sprite);
        Assert.False(plain.raycastTarget);

        // The 5 is the TextAnchor value MiddleRight, and the 4 given to Type further down is
        // MiddleCenter. Both anchors go to the top left while the pivot is the middle, so (5, -6)
        // places the label's centre and not its corner.
        var t = hud.Label(s, "L", PierHud.topLeft, PierHud.mid, 5, -6, 100, 20, 19, 5, PierHud.Dim);
        Assert.Equal("", t.text);
        Assert.Equal(TextAnchor.MiddleRight, t.alignment);
        Assert.Equal((HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow), (t.horizontalOverflow, t.verticalOverflow));
        Assert.False(t.supportRichText);
        Assert.False(t.raycastTarget);
        var shadow = t.GetComponent<Shadow>()!;
        Assert.Equal(new Color(0, 0, 0, 0.72f), shadow.effectColor);
        Assert.Equal(new Vector2(1.4f, -1.6f), shadow.effectDistance);
        Assert.Same(hud.face, t.font);
        var rt = t.rectTransform;
        Assert.Equal((PierHud.topLeft, PierHud.topLeft, PierHud.mid), (rt.anchorMin, rt.anchorMax, rt.pivot));
        Assert.Equal((new Vector2(5, -6), new Vector2(100, 20)), (rt.anchoredPosition, rt.sizeDelta));

        hud.Type(t, 30, 4, PierHud.Amber);
        Assert.Same(hud.strong, t.font);
        Assert.Equal((30, TextAnchor.MiddleCenter, PierHud.Amber), (t.fontSize, t.alignment, t.color));

        PierHud.Ink(t, PierHud.Blue, false);
        Assert.False(shadow.enabled);

        var icon = hud.Icon("Zone");
        Assert.Same(icon, hud.Icon("Zone"));
        Assert.Same(HudArt.Gear("Zone"), icon);
    }

    [Fact]
    public void Names_from_players_are_shown_as_they_are()
    {
        using var host = Arena.Host();
        var match = HudTestKit.Alone(host);
        // Rich text must be off for both names, or the tags would be taken as markup and vanish
        // from the line.
        match.Note("<color=red>BOSS</color>", "<b>x</b>", "Pistol", false);
        host.Step(1);
        var line = match.hud!.feed[0];
        Assert.Equal("<color=red>BOSS</color>", line.killer.text);
        Assert.False(line.killer.supportRichText);
        Assert.False(line.victim.supportRichText);
    }

    [Fact]
    public void Trimming_adds_an_ellipsis_drops_trailing_space_and_never_splits_a_pair()
    {
        using var host = Arena.Host();
        var hud = Arena.Fallback(host).hud!;
        var t = hud.Label(hud.screen.transform, "T", PierHud.mid, PierHud.mid, 0, 0, 10, 10, 20, 3, PierHud.White);

        // Two characters are the floor: a text that short comes back whole, and the longer one
        // below is cut to two plus the ellipsis, even though a width of 1 cannot hold them.
        Assert.Equal("AB", PierHud.Trim(t, "AB", 1f));

        // The limit is measured with the label itself, so no font width is written into the test.
        // Half a unit more than the width of "RIVET…" leaves no room for another letter, and the
        // space after RIVET has to go before the ellipsis is added.
        t.text = "RIVET";
        float five = t.preferredWidth;
        t.text = "RIVET…";
        float cut = t.preferredWidth;
        Assert.Equal("RIVET…", PierHud.Trim(t, "RIVET WOLFRAM", cut + 0.5f));
        Assert.Equal("RIVET…", PierHud.Trim(t, "RIVET " + new string('W', 30), cut + 0.5f));
        Assert.True(five < cut);

        Assert.Equal("AB…", PierHud.Trim(t, "ABCDEFGHIJ", 1f));

        const string face = "\U0001F600";   // one emoji, two 16-bit units
        // The first emoji starts at unit 0, 1 and 2 in turn. In the second name, keeping just two
        // units would cut through a pair, so the two-character floor must give way there. Widths
        // run 1, 8, 15 and on to 295 to try cuts in other places.
        foreach (var name in new[] { face + face + face + face, "A" + face + face + "BCDEF", "AB" + face + "CDEFG" })
            for (float w = 1f; w < 300f; w += 7f)
            {
                var r = PierHud.Trim(t, name, w);
                for (int i = 0; i < r.Length; i++)
                {
                    if (char.IsHighSurrogate(r[i])) Assert.True(i + 1 < r.Length && char.IsLowSurrogate(r[i + 1]), $"'{r}' splits a pair");
                    if (char.IsLowSurrogate(r[i])) Assert.True(i > 0 && char.IsHighSurrogate(r[i - 1]), $"'{r}' splits a pair");
                }
            }
    }

    /// <summary>
    /// A channel equal to its grey drops a little, 128 to 122, while one above its grey is pushed
    /// further up, 200 over 100 to 246. The other two rows land on the ends of the range 0 to 255.
    /// </summary>
    [Theory]
    [InlineData(128f, 128f, 122)]
    [InlineData(255f, 0f, 255)]
    [InlineData(0f, 255f, 0)]
    [InlineData(200f, 100f, 246)]
    public void Punch_boosts_and_clamps_a_channel(float value, float grey, int expected) =>
        Assert.Equal(expected, PierHud.Punch(value, grey));

    [Fact]
    public void Off_hides_a_path_and_ignores_a_missing_one_and_fit_safe_follows_the_safe_area()
    {
        using var host = Arena.Host();
        var hud = Arena.Fallback(host).hud!;
        hud.Off("Clock/Time");
        Assert.False(HudTestKit.Find(hud, "Clock/Time").sceneObject.activeSelf);
        hud.Off("No such thing");

        // The anchors are the safe rectangle as a share of the screen: 100 / 2000 = 0.05 on the
        // left, 1900 / 2000 = 0.95 on the right, and the full height from 0 to 1.
        Screen.SetSize(2000, 1000, new Rect(100, 0, 1800, 1000));
        hud.FitSafe();
        Assert.Equal(new Vector2(0.05f, 0f), hud.safe.anchorMin);
        Assert.Equal(new Vector2(0.95f, 1f), hud.safe.anchorMax);
        Assert.Equal(new Rect(100, 0, 1800, 1000), hud.safeShown);
        // Anchors moved by hand serve as a marker: safeShown still equals the safe area, so the
        // second call must return without writing them.
        hud.safe.anchorMin = new Vector2(0.2f, 0.2f);
        hud.FitSafe();   // unchanged safe area: left alone
        Assert.Equal(new Vector2(0.2f, 0.2f), hud.safe.anchorMin);
    }
}
