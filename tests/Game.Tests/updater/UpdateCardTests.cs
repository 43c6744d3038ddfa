using System.Globalization;
using Tarvel.Engine;

namespace Tarvel.Game.Tests.updater;

public class UpdateCardTests
{
    static DockUpdate Carded()
    {
        var u = new SceneObject("Korvale updater").AddComponent<DockUpdate>();
        u.version = "2.1";
        u.apkSize = 20 << 20;
        u.missing = [];
        u.Card();
        return u;
    }

    [Theory]
    [InlineData("offer", "UPDATE READY", "UPDATE", "LATER", true, true, false)]
    [InlineData("downloading", "DOWNLOADING", "", "PAUSE", false, true, true)]
    [InlineData("building", "PREPARING", "", "PAUSE", false, false, true)]
    [InlineData("permission", "ONE MORE STEP", "OPEN SETTINGS", "LATER", true, true, false)]
    [InlineData("installing", "TAP INSTALL", "INSTALL AGAIN", "LATER", true, true, false)]
    [InlineData("failed", "UPDATE PAUSED", "TRY AGAIN", "LATER", true, true, false)]
    public void The_card_shows_its_buttons_per_state(string state, string title, string primary, string secondary, bool primaryShown, bool secondaryShown, bool bar)
    {
        using var host = new HeadlessHost();
        var u = Carded();
        u.Say(state, "why it stopped");
        u.Show();
        var f = u.face;
        Assert.Equal(title, f.Title);
        if (primary != "") Assert.Equal(primary, f.PrimaryLabel);
        Assert.Equal(secondary, f.SecondaryLabel);
        Assert.Equal(primaryShown, f.PrimaryShown);
        Assert.Equal(secondaryShown, f.SecondaryShown);
        Assert.Equal(bar, f.BarShown);
        if (state == "failed") Assert.Equal("why it stopped", f.Body);
    }

    [Fact]
    public void Card_texts_and_bar()
    {
        using var host = new HeadlessHost();
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var u = Carded();
        Assert.True(DockUpdate.Up);
        u.Say("offer", "x");
        u.Show();
        Assert.Equal("Version 2.1 is out.\nNothing to download \u00b7 the game restarts to install it.", u.face.Body);

        u.Say("downloading");
        u.Show();
        Assert.Equal(DockUpdate.BarWidth, u.face.FillWidth); // nothing to fetch: a full bar
        Assert.Equal("0.0 MB of 0.0 MB", u.face.Body);

        u.built = 5 << 20;
        u.Say("building");
        u.Show();
        Assert.Equal(DockUpdate.BarWidth / 4, u.face.FillWidth);
        Assert.Equal("Putting version 2.1 together\u2026", u.face.Body);

        u.Say("installing", "/x");
        u.Show();
        Assert.Equal("Android is asking to update Tarvel Brindo. Tap Install; the game closes and opens as version 2.1.", u.face.Body);

        u.Later();
        Assert.False(DockUpdate.Up);
        host.Step();
        Assert.Null(SceneObject.Find("Update card"));
    }

    [Theory]
    [InlineData(5_242_880, "5.0 MB")]
    [InlineData(10_485_760, "10 MB")]
    [InlineData(10_485_759, "10.0 MB")]
    [InlineData(0, "0.0 MB")]
    [InlineData(1_610_612_736, "1536 MB")]
    public void Size_text(long bytes, string text)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Assert.Equal(text, DockUpdate.MB(bytes));
    }

    [Fact]
    public void Size_text_follows_the_current_locale()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try { Assert.Equal("5,0 MB", DockUpdate.MB(5_242_880)); }
        finally { CultureInfo.CurrentCulture = CultureInfo.InvariantCulture; }
    }
}
