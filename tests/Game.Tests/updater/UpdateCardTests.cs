/*
 * Checks the update card in two ways: through the face record, which holds the texts, button
 * visibility and bar width for a state, and through the real UI objects that Card builds. Tests
 * put an updater into a state with Say, then call Show, which must come after it to refresh the
 * card. The static DockUpdate.Up tells whether a card is open, and Later closes it. Tests that
 * format sizes set the thread's culture first, because the size text depends on it.
 */
using System.Globalization;
using Tarvel.Engine;

namespace Tarvel.Game.Tests.updater;

public class UpdateCardTests
{
    /// <summary>
    /// Opens a card without running a check, so the fields it reads are filled by hand first. An
    /// empty missing list means nothing has to be downloaded.
    /// </summary>
    static DockUpdate Carded()
    {
        var u = new SceneObject("Korvale updater").AddComponent<DockUpdate>();
        u.version = "2.1";
        u.apkSize = 20 << 20;
        u.missing = [];
        u.Card();
        return u;
    }

    /// <summary>
    /// The last three columns are primary shown, secondary shown and bar shown. Only downloading
    /// and building show the bar, and building hides both buttons, so it offers no pause.
    /// </summary>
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
        // An empty primary marks a state where that button is hidden; its label is then of no
        // interest and is not compared. The hidden secondary label is still compared.
        if (primary != "") Assert.Equal(primary, f.PrimaryLabel);
        Assert.Equal(secondary, f.SecondaryLabel);
        Assert.Equal(primaryShown, f.PrimaryShown);
        Assert.Equal(secondaryShown, f.SecondaryShown);
        Assert.Equal(bar, f.BarShown);
        // Only the failed state shows the detail given to Say as the body.
        if (state == "failed") Assert.Equal("why it stopped", f.Body);
    }

    [Fact]
    public void Card_texts_and_bar()
    {
        using var host = new HeadlessHost();
        // Fixes the decimal point, so that "0.0 MB" below does not turn into "0,0 MB" on a machine
        // with another locale.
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

        // While building, the bar follows bytes written over package size: 5 MiB of the 20 MiB set
        // in Carded fills a quarter.
        u.built = 5 << 20;
        u.Say("building");
        u.Show();
        Assert.Equal(DockUpdate.BarWidth / 4, u.face.FillWidth);
        Assert.Equal("Putting version 2.1 together\u2026", u.face.Body);

        // The detail here is a path; the body below shows that it is kept from the player.
        u.Say("installing", "/x");
        u.Show();
        Assert.Equal("Android is asking to update Tarvel Brindo. Tap Install; the game closes and opens as version 2.1.", u.face.Body);

        u.Later();
        Assert.False(DockUpdate.Up);
        // Destruction takes effect during a step, so the card object can only be looked up as gone
        // after one. Up has already turned false before it.
        host.Step();
        Assert.Null(SceneObject.Find("Update card"));
    }

    /// <summary>
    /// A megabyte is 1048576 bytes. One decimal is shown below 10 of them and none from there on,
    /// decided before rounding: 10485759 is just under the line, so it rounds to "10.0 MB", while
    /// one byte more gives "10 MB".
    /// </summary>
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
        // The culture belongs to the thread, which may run other tests next, so it is put back
        // even when the assertion fails.
        try { Assert.Equal("5,0 MB", DockUpdate.MB(5_242_880)); }
        finally { CultureInfo.CurrentCulture = CultureInfo.InvariantCulture; }
    }
}

/// <summary>
/// Works on the built UI objects instead of the face: names, order, fonts, sizes and real mouse
/// clicks.
/// </summary>
public class UpdateCardDrawingTests
{
    /// <summary>
    /// Moves, presses and releases in separate steps, since the input is sampled once per step and
    /// a press and release within one step could be missed. The position is in screen pixels.
    /// </summary>
    static void Click(HeadlessHost host, System.Numerics.Vector2 at)
    {
        host.MoveMouse(at);
        host.Step();
        host.SetMouseButton(0, true);
        host.Step();
        host.SetMouseButton(0, false);
        host.Step();
    }

    [Fact]
    public void The_card_is_built_as_laid_out_and_its_graphics_follow_the_state()
    {
        using var host = new HeadlessHost();
        // Registered before Card is called, since the card takes its display font from this asset
        // while it is being built.
        var roster = new LobbyRoster { displayFont = Font.builtin };
        Assets.Register("Title/Roster", roster);
        var u = new SceneObject("Korvale updater").AddComponent<DockUpdate>();
        u.version = "2.1";
        u.apkSize = 8 << 20;
        u.missing = [];
        u.Card();
        var card = SceneObject.Find("Update card")!;
        Assert.Same(u.transform, card.transform.parent);
        var canvas = card.GetComponent<Tarvel.Engine.UI.Canvas>()!;
        Assert.Equal(4000, canvas.sortingOrder);
        Assert.Equal(new System.Numerics.Vector2(1280, 720), card.GetComponent<Tarvel.Engine.UI.CanvasScaler>()!.referenceResolution);
        // Sibling order is drawing order, so Dim must come before Panel or it would cover it.
        Assert.Equal(["Dim", "Panel"], Children(card.transform));
        Assert.Equal(["Top", "Title", "Body", "Bar", "Primary", "Secondary"], Children(card.transform.Find("Panel")!));
        // A pivot on the left edge makes the fill grow to the right only when its width changes.
        Assert.Equal(new System.Numerics.Vector2(0, 0.5f), u.fill!.rectTransform.pivot);
        Assert.Equal("Text", u.primaryText!.name);
        // Title and buttons use the roster's font, while the body keeps the default one.
        Assert.Same(roster.displayFont, u.title!.font);
        Assert.Same(roster.displayFont, u.primaryText.font);
        Assert.Same(Font.GetDefault(), u.body!.font);

        u.Say("downloading");
        u.Show();
        Assert.True(u.bar!.activeSelf);
        Assert.False(u.primary!.sceneObject.activeSelf);
        Assert.Equal("PAUSE", u.secondaryText!.text);
        // Full width, because the empty missing list leaves nothing to fetch.
        Assert.Equal(560, u.fill.rectTransform.sizeDelta.X);

        u.Say("failed", "Download failed: x. Check your connection and try again.");
        u.Show();
        Assert.False(u.bar.activeSelf);
        Assert.True(u.primary.sceneObject.activeSelf);
        Assert.Equal("TRY AGAIN", u.primaryText.text);
        Assert.Equal("UPDATE PAUSED", u.title!.text);
        Assert.Equal("Download failed: x. Check your connection and try again.", u.body!.text);
    }

    /// <summary>
    /// Gives the names of direct children in sibling order; grandchildren are left out.
    /// </summary>
    static List<string> Children(Transform t)
    {
        var names = new List<string>();
        for (int i = 0; i < t.childCount; i++) names.Add(t.GetChild(i).sceneObject.name);
        return names;
    }

    [Fact]
    public void The_dim_layer_swallows_clicks_and_the_buttons_act()
    {
        // 1920x1080 is 1.5 times the card's 1280x720 reference, so positions in card units and in
        // pixels differ and a scaling mistake would show.
        using var host = new HeadlessHost(new EngineOptions { Width = 1920, Height = 1080 });
        var under = new SceneObject("Under");
        var back = under.AddComponent<Tarvel.Engine.UI.Canvas>();
        under.AddComponent<Tarvel.Engine.UI.GraphicRaycaster>();
        // Larger than the screen, so any point not covered by the card lands on this button.
        var behind = DockUpdate.Box(under.transform, "Behind", 0, 0, 4000, 4000, Color.white);
        behind.raycastTarget = true;
        int clicks = 0;
        var button = behind.sceneObject.AddComponent<Tarvel.Engine.UI.Button>();
        button.onClick.AddListener(() => clicks++);

        var u = new SceneObject("Korvale updater").AddComponent<DockUpdate>();
        u.missing = [];
        u.Card();
        u.Say("failed", "x");
        u.Show();
        host.Step();
        // This point lies outside the panel but on the dim layer. The click must neither reach the
        // button behind nor close the card.
        Click(host, new(100, 100));
        Assert.Equal(0, clicks);
        Assert.True(DockUpdate.Up);

        // Scale 1.5 on 1920x1080: the secondary button sits at (960 - 195, 540 - 177).
        Click(host, new(765, 363));
        // Offsets from the centre are card units times 1.5: 130 to the left gives 195 and 118 down
        // gives 177. The secondary button acts as LATER in the failed state.
        Assert.False(DockUpdate.Up);
        // The same point as before now reaches the button, which proves that the dim layer had
        // blocked it and that the first click had not simply missed.
        Click(host, new(100, 100));
        Assert.Equal(1, clicks);
    }
}
