/*
 * Runs the buy page of a match. Setup stores the match, sets the starting money and builds the
 * page hidden; Open and Close show and hide it, and Tick runs the buy clock and turns keys into
 * the same Buy and BuyGear calls the cards make on a click. Offline a purchase changes cash,
 * ownership and the fighter at once; online it is only sent, and ApplyInventory later writes the
 * server's answer into the same fields. Refresh, DrawTime and Highlight copy that state onto the
 * labels and cards. Weapon arrays share the index order of DockLoadout.All, gear arrays that of
 * DockGear.All.
 */
using System.Globalization;
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

/// <summary>
/// The match's money, buy time and the armory page: weapons on the digit keys 1 to 6, gear on 7, 8, 9, 0 and minus,
/// or by click.
/// </summary>
public sealed class DockArmory : Behaviour
{
    /// <summary>The key captions of gear items 0 to 4.</summary>
    public static readonly string[] GearLabel = ["7", "8", "9", "0", "–"];

    /// <summary>The main-row keys that buy gear items 0 to 4.</summary>
    public static readonly KeyCode[] GearKey = [KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9, KeyCode.Alpha0, KeyCode.Minus];

    public static readonly Color Ink = Rgba(13, 30, 35, 255);
    public static readonly Color Panel = Rgba(32, 54, 59, 244);
    public static readonly Color Paper = Rgba(246, 236, 213, 255);
    public static readonly Color Muted = Rgba(172, 194, 189, 255);
    public static readonly Color Gold = Rgba(255, 181, 77, 255);
    public static readonly Color Teal = Rgba(109, 215, 198, 255);
    /// <summary>
    /// The face of the highlighted card; Highlight paints the others Panel.
    /// </summary>
    static readonly Color Lit = Rgba(55, 82, 86, 255);

    /// <summary>
    /// Takes channels from 0 to 255 and divides them for the float colour, so 255 becomes 1 and 51
    /// becomes 0.2.
    /// </summary>
    static Color Rgba(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Indexed by weapon id. Setup and ResetMatch grant weapon 0 alone; ApplyInventory overwrites
    /// every entry from the server's mask.
    /// </summary>
    public bool[] owned = new bool[DockLoadout.All.Length];
    public readonly Image?[] faces = new Image?[DockLoadout.All.Length];
    public readonly Text?[] prices = new Text?[DockLoadout.All.Length];
    /// <summary>
    /// Entries stay null for gear this match does not stock, since Build makes no card for it;
    /// readers must check each one.
    /// </summary>
    public readonly Image?[] gearFaces = new Image?[DockGear.All.Length];
    public readonly Text?[] gearPrices = new Text?[DockGear.All.Length];
    public SceneObject? root;
    /// <summary>
    /// The 1280 by 720 board inside the root, which Fit scales as a whole.
    /// </summary>
    public RectTransform? page;
    public Text? wallet, clock, detail, status;
    Font font = null!;
    public int focused;
    public PierMatch? match;
    /// <summary>
    /// The whole second now drawn on the clock. Setting it to -1 makes the next DrawTime write the
    /// text again, as a clock at zero or above never yields that value.
    /// </summary>
    public int clockSecond = -1;
    /// <summary>
    /// Seconds of buying left. With rounds Tick copies it from the match; otherwise it falls only
    /// while the local fighter is alive, whether or not the page is shown.
    /// </summary>
    public float remaining = 20f;
    public int Cash = 800;
    /// <summary>
    /// The frame in which the page last closed, so a reader can tell that it closed in this very
    /// frame; -1 before the first close.
    /// </summary>
    public int ClosedFrame = -1;
    public int LastAward;
    /// <summary>
    /// Time of the last award. The start value lies before time zero, so nothing looks freshly
    /// awarded when the match begins.
    /// </summary>
    public float AwardedAt = -10f;

    public float BuyTime => remaining;

    bool open;
    /// <summary>
    /// The frame of the last Open, in which Tick ignores the buy keys.
    /// </summary>
    int openedFrame = -1;

    /// <summary>The last message of the page: a purchase, a shortfall or a refusal.</summary>
    public string Status => status?.text ?? "";

    /// <summary>The buy page is shown.</summary>
    public bool IsOpen => open && root.IsAlive();

    /// <summary>
    /// Build comes last because it reads the match and the font, and its closing Refresh reads the
    /// cash and the owned weapons.
    /// </summary>
    public void Setup(PierMatch m)
    {
        match = m;
        Cash = 800;
        Array.Clear(owned);
        owned[0] = true;
        remaining = 20f;
        font = Font.GetDefault();
        Build();
    }

    /// <summary>
    /// Answers false for an id outside the table instead of throwing.
    /// </summary>
    public bool Owns(int id) => id >= 0 && id < owned.Length && owned[id];

    /// <summary>Some weapon not owned costs no more than the cash.</summary>
    public bool Affordable
    {
        get
        {
            for (int i = 0; i < owned.Length; i++)
                if (!owned[i] && DockLoadout.All[i].price <= Cash) return true;
            return false;
        }
    }

    /// <summary>
    /// Whether buying is allowed at this moment. Buy and BuyGear ask again on each purchase, so a
    /// page still open after the time runs out or the fighter dies sells nothing.
    /// </summary>
    public bool CanOpen
    {
        get
        {
            var m = match;
            if (m is null || m.BattleRoyale) return false;
            // With rounds, the match's buy stage and its clock decide; without them, this page's
            // own countdown does.
            if (m.Rounds ? m.stage != PierMatch.Stage.Buy || m.BuyLeft <= 0f : remaining <= 0f) return false;
            return m.player.IsAlive() && m.player!.fighter.Alive && !m.finished && !m.paused;
        }
    }

    /// <summary>
    /// Does nothing when the page is already open, buying is not allowed or the root is gone.
    /// </summary>
    public void Open()
    {
        if (open || !CanOpen || !root.IsAlive()) return;
        var m = match!;
        var events = EventSystem.current;
        // The cards get their pointer events through an event system. If there is none, one is
        // made under the match; one that sits under a CrewPicker is moved to the match, so it no
        // longer depends on the picker's objects.
        if (events is null)
        {
            var input = new SceneObject("Armory input");
            input.transform.SetParent(m.transform, false);
            input.AddComponent<EventSystem>();
            input.AddComponent<InputSystemUIInputModule>();
        }
        else if (events.GetComponentInParent<CrewPicker>() is not null) events.transform.SetParent(m.transform, false);
        open = true;
        openedFrame = Time.frameCount;
        root!.SetActive(true);
        Fit();
        // Only an offline match without rounds freezes while shopping; online play and round
        // clocks must run on. Close sets the scale back to 1 in either case.
        Time.timeScale = m.Online || m.Rounds ? 1f : 0f;
        if (m.player.IsAlive()) m.player!.SetShopping(true);
        if (m.hud.IsAlive()) m.hud!.SetShopping(true);
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        Say("");
        clockSecond = -1;
        var p = m.player.IsAlive() ? m.player : null;
        // Starts on the weapon in hand, or on weapon 0 when there is no live player.
        Focus(p is not null ? p.weaponIndex : 0);
        Refresh();
        DrawTime();
    }

    public void Close()
    {
        // ResetMatch calls this without asking whether the page is open. The guard keeps such a
        // call from touching the time scale, the cursor or ClosedFrame.
        if (!open) return;
        open = false;
        ClosedFrame = Time.frameCount;
        if (root.IsAlive()) root!.SetActive(false);
        Time.timeScale = 1f;
        if (match is not null && match.player.IsAlive()) match.player!.SetShopping(false);
        if (match is not null && match.hud.IsAlive()) match.hud!.SetShopping(false);
        Cursor.lockState = WebTouch.GameCursor;
        Cursor.visible = false;
    }

    /// <summary>Whether gear item <paramref name="gear"/> is on sale in this match.</summary>
    public bool Stocked(int gear) => match is not null && gear >= 0 && gear < DockGear.All.Length
        && (gear <= DockGear.Helmet ? match.Teams : !match.Online);

    /// <summary>What gear item <paramref name="gear"/> costs the local fighter now; -1 when there is nothing to buy.</summary>
    public int GearPrice(int gear)
    {
        var f = match?.player.IsAlive() == true ? match.player!.fighter : null;
        if (f is null || gear < 0 || gear >= DockGear.All.Length) return -1;
        // A helmet's price includes the Kevlar. At armour 100 without a helmet only the difference
        // is charged; at armour 60 the full price is due, even with a helmet on, because the
        // armour is renewed too. Other gear is limited to one of each kind.
        int price = DockGear.All[gear].price;
        return gear switch
        {
            DockGear.Kevlar => f.armour >= 100 ? -1 : price,
            DockGear.Helmet => f.armour >= 100 ? f.helmet ? -1 : price - DockGear.All[DockGear.Kevlar].price : price,
            _ => f.grenades[gear - DockGear.Frag] > 0 ? -1 : price,
        };
    }

    static string Need(int shortfall) => "Need $" + shortfall.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " more.";

    /// <summary>Buys or equips weapon <paramref name="id"/>; whether the purchase went ahead.</summary>
    public bool Buy(int id)
    {
        if (!open || !CanOpen || id < 0 || id >= DockLoadout.All.Length) return false;
        var gun = DockLoadout.All[id];
        // Comes before the price test, so a weapon chosen by key shows its description and lit
        // card even when the purchase is refused.
        Focus(id);
        // An owned weapon skips the price test, so equipping it again is free.
        if (!owned[id] && gun.price > Cash)
        {
            Say(Need(gun.price - Cash));
            return false;
        }
        var m = match!;
        // Online the server answers with the inventory line; nothing changes here until then.
        if (m.Online)
        {
            // True here means that the request was sent, not that the server granted it.
            m.net!.Buy(id);
            return true;
        }
        m.player!.Equip(id);
        // Set again after Equip, as ApplyInventory also does, so the player stays in shopping mode
        // while the page is open.
        m.player.SetShopping(true);
        if (!owned[id])
        {
            Cash -= gun.price;
            owned[id] = true;
        }
        Say(gun.name + " equipped.");
        Refresh();
        return true;
    }

    /// <summary>Buys gear item <paramref name="gear"/>; whether the purchase went ahead.</summary>
    public bool BuyGear(int gear)
    {
        // The keys reach this method for gear without a card as well, so the stock is checked here
        // and not just in Build.
        if (!open || !CanOpen || !Stocked(gear)) return false;
        FocusGear(gear);
        int price = GearPrice(gear);
        // Must come before the cash test: -1 is never more than the cash, so it would pass as a
        // purchase and add a dollar.
        if (price < 0)
        {
            Say(gear <= DockGear.Helmet ? "Already wearing it." : "Already carrying one.");
            return false;
        }
        if (price > Cash)
        {
            Say(Need(price - Cash));
            return false;
        }
        if (match!.Online)
        {
            match.net!.BuyArmour(gear);
            return true;
        }
        var f = match.player!.fighter;
        Cash -= price;
        if (gear <= DockGear.Helmet)
        {
            // Either piece fills the armour to 100. Kevlar leaves the helmet flag as it was.
            f.armour = 100;
            if (gear == DockGear.Helmet) f.helmet = true;
            f.Wear();
        }
        else
        {
            // Grenade slots count from the frag, so its gear number is taken off to get the slot.
            f.grenades[gear - DockGear.Frag] = 1;
            match.player.HoldGrenade(gear - DockGear.Frag);
        }
        Say(DockGear.All[gear].name + " bought.");
        Refresh();
        return true;
    }

    /// <summary>The server's inventory: weapon in hand, cash, owned weapons as a bit mask and the magazine's rounds.</summary>
    public void ApplyInventory(int weapon, int cash, int mask, int rounds)
    {
        // Compared before Cash is overwritten. Only a rise counts as an award: 800 to 1300 records
        // 500, while a drop after a purchase leaves the last award standing.
        bool rose = cash > Cash;
        if (rose)
        {
            LastAward = cash - Cash;
            AwardedAt = Time.time;
        }
        Cash = cash;
        // Bit i stands for weapon i: a mask of 5, binary 101, gives weapons 0 and 2 and takes away
        // the others.
        for (int i = 0; i < owned.Length; i++) owned[i] = (mask & (1 << i)) != 0;
        // Waits until cash and ownership are both updated, because Affordable reads the two.
        if (rose) Earned();
        var p = match is not null && match.player.IsAlive() ? match.player : null;
        // Money and ownership are kept even without a live player; the steps below need one.
        if (p is null) return;
        p.Equip(weapon);
        p.rounds = rounds;
        if (open) p.SetShopping(true);
        Refresh();
    }

    /// <summary>
    /// Tops the buy time up to 12 seconds when the new money can buy a weapon: 3 seconds become 12,
    /// 15 stay 15. Rounds are left out, as Tick takes their time from the match.
    /// </summary>
    void Earned()
    {
        if (match is null || match.Rounds || !Affordable) return;
        remaining = MathF.Max(remaining, 12f);
        DrawTime();
    }

    /// <summary>
    /// Moves the clock first, then closes an expired page, and only then reads keys, so no key buys
    /// after time is up. Without rounds, a dead or missing fighter stops all of it.
    /// </summary>
    public void Tick(float realDt)
    {
        var m = match;
        if (m is null) return;
        if (m.Rounds) remaining = m.BuyLeft;
        else if (m.player.IsAlive() && m.player!.fighter.Alive) remaining = MathF.Max(0f, remaining - realDt);
        else return;
        if (!IsOpen) return;
        Fit();
        DrawTime();
        if (remaining <= 0f)
        {
            Close();
            return;
        }
        // Skips the frame in which the page opened, so a key pressed in that frame cannot also buy
        // something.
        if (!Input.keyboardPresent || Time.frameCount == openedFrame) return;
        // Relies on the key codes for 1 to 6 being consecutive, giving weapon ids 0 to 5.
        // Returning after the first match limits the keys to one purchase a frame.
        for (int i = 0; i < 6; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i))
            {
                Buy(i);
                return;
            }
        for (int i = 0; i < GearKey.Length; i++)
            if (Input.GetKeyDown(GearKey[i]))
            {
                BuyGear(i);
                return;
            }
    }

    /// <summary>
    /// Restarts the 20 seconds of buying; cash and weapons carry over.
    /// </summary>
    public void NewLife()
    {
        clockSecond = -1;
        remaining = 20f;
    }

    /// <summary>
    /// Pays 500 for a frag. The cash must rise before Earned, which looks at what it can now buy.
    /// </summary>
    public void CreditFrag()
    {
        LastAward = 500;
        Cash += 500;
        AwardedAt = Time.time;
        Earned();
        Refresh();
    }

    /// <summary>
    /// Pays a round's money; unlike CreditFrag it leaves the buy time alone.
    /// </summary>
    public void RoundPay(int amount)
    {
        LastAward = amount;
        Cash += amount;
        AwardedAt = Time.time;
        Refresh();
    }

    /// <summary>
    /// Closes the page first, which restores time and cursor, then returns to the starting money
    /// with weapon 0 alone and in hand.
    /// </summary>
    public void ResetMatch()
    {
        Close();
        Cash = 800;
        Array.Clear(owned);
        owned[0] = true;
        if (match is not null && match.player.IsAlive()) match.player!.Equip(0);
        clockSecond = -1;
        remaining = 20f;
    }

    void Say(string text)
    {
        if (status is not null) status.text = text;
    }

    /// <summary>
    /// Uses the invariant culture, so 1250 reads "$1,250" on any system language.
    /// </summary>
    static string Money(int amount) => "$" + amount.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Shows a weapon's description and highlights its card.</summary>
    public void Focus(int id)
    {
        if (id < 0 || id >= DockLoadout.All.Length) return;
        focused = id;
        var g = DockLoadout.All[id];
        if (detail is not null) detail.text = g.name + "   /   " + g.description + "   ·   " + g.capacity + " rounds";
        Highlight(faces[id]);
    }

    /// <summary>Shows a gear item's description and highlights its card.</summary>
    public void FocusGear(int gear)
    {
        if (gear < 0 || gear >= DockGear.All.Length) return;
        var g = DockGear.All[gear];
        if (detail is not null) detail.text = g.name + "   /   " + g.description;
        Highlight(gearFaces[gear]);
    }

    /// <summary>
    /// Repaints weapon and gear cards together, so lighting a card in one group clears the other.
    /// </summary>
    void Highlight(Image? chosen)
    {
        foreach (var f in faces)
            if (f is not null) f.color = f == chosen ? Lit : Panel;
        foreach (var f in gearFaces)
            if (f is not null) f.color = f == chosen ? Lit : Panel;
    }

    /// <summary>Redraws the wallet and every price.</summary>
    public void Refresh()
    {
        if (wallet is not null) wallet.text = Money(Cash);
        var p = match is not null && match.player.IsAlive() ? match.player : null;
        for (int i = 0; i < prices.Length; i++)
        {
            var t = prices[i];
            if (t is null) continue;
            // Tested before ownership, since the weapon in hand is normally owned too and would
            // otherwise read as merely owned.
            if (p is not null && p.weaponIndex == i) (t.text, t.color) = ("EQUIPPED", Gold);
            else if (owned[i]) (t.text, t.color) = ("OWNED  /  EQUIP", Teal);
            else (t.text, t.color) = (Money(DockLoadout.All[i].price), DockLoadout.All[i].price <= Cash ? Teal : Muted);
        }
        for (int i = 0; i < gearPrices.Length; i++)
        {
            var t = gearPrices[i];
            if (t is null) continue;
            // Already has the Kevlar taken off for a full-armour wearer, so the label shows what
            // BuyGear would charge.
            int price = GearPrice(i);
            if (price < 0) (t.text, t.color) = (i <= DockGear.Helmet ? "WORN" : "CARRIED", Gold);
            else (t.text, t.color) = (Money(price), price <= Cash ? Teal : Muted);
        }
    }

    /// <summary>The buy clock in whole seconds, redrawn only when the second changes.</summary>
    void DrawTime()
    {
        // Rounds up, so 11.2 seconds show as 12 and zero appears only once the time is gone.
        int s = (int)MathF.Ceiling(remaining);
        if (s == clockSecond || clock is null) return;
        clockSecond = s;
        clock.text = "00:" + s.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Scales the page to fit the overlay.</summary>
    void Fit()
    {
        if (!root.IsAlive() || page is null) return;
        var size = root!.GetComponent<RectTransform>()!.rect.size;
        // The smaller ratio keeps the whole page visible: 1920 by 1080 gives 1.5, and 1024 by 768
        // gives 0.8 from its width. The floor keeps the scale above zero when the overlay has no
        // size.
        float scale = MathF.Max(0.01f, MathF.Min(size.X / 1280f, size.Y / 720f));
        page.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Builds the hidden page: header, weapon cards in three columns, gear cards, the runner and the footer.</summary>
    void Build()
    {
        var m = match!;
        root = new SceneObject("Dock armory");
        root.transform.SetParent(transform, false);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 45;
        root.AddComponent<GraphicRaycaster>();
        var shade = root.AddComponent<Image>();
        shade.color = Rgba(10, 24, 28, 236);
        var board = new SceneObject("Quartermaster").AddComponent<RectTransform>();
        board.SetParent(root.transform, false);
        board.anchorMin = board.anchorMax = board.pivot = new Vector2(0.5f, 0.5f);
        // Positions and sizes below are in this fixed space; Fit alone adapts them to the screen.
        board.sizeDelta = new Vector2(1280f, 720f);
        board.anchoredPosition = Vector2.Zero;
        page = board;

        for (int i = 0; i < 3; i++)
            Block(board, "Freight stripe", 46f + 9f * i, 30f, 5f, 19f, Gold).rectTransform.localRotation = Quat.Euler(0f, 0f, -19f);
        Label(board, m.plan.title, 87f, 20f, 260f, 38f, 22, Paper, true, TextAnchor.MiddleLeft);
        Label(board, "BUY TIME", 944f, 23f, 115f, 29f, 15, Muted, true, TextAnchor.MiddleRight);
        clock = Label(board, "00:20", 1065f, 20f, 164f, 36f, 26, Gold, true, TextAnchor.MiddleRight);
        Label(board, "Armory", 40f, 77f, 370f, 82f, 54, Paper, true, TextAnchor.MiddleLeft);
        wallet = Label(board, "$800", 555f, 100f, 305f, 47f, 30, Teal, true, TextAnchor.MiddleRight);
        Block(board, "Rule", 40f, 66f, 1196f, 2f, Panel);
        Block(board, "Footer rule", 40f, 623f, 1197f, 2f, Panel);

        for (int c = 0; c < 3; c++)
        {
            // Columns start at 40, 317 and 594; with cards 265 wide that leaves gaps of 12.
            float x = 40f + 277f * c;
            Label(board, DockLoadout.All[2 * c].group.ToUpperInvariant(), x, 174f, 262f, 35f, 19, Muted, true, TextAnchor.MiddleLeft);
            Block(board, "Category rule", x, 210f, 265f, 2f, Muted);
            for (int k = 0; k < 2; k++)
            {
                // Each column takes two neighbouring weapons, so column 1 holds ids 2 and 3 under
                // the group name of id 2. The table must therefore list weapons in pairs of one
                // group. Declared inside the loop, the id is also a separate variable for each
                // card's handlers.
                int id = 2 * c + k;
                var g = DockLoadout.All[id];
                var card = Block(board, g.name, x, 219f + 120f * k, 265f, 114f, Panel);
                faces[id] = card;
                Label(card.transform, (id + 1).ToString("00", CultureInfo.InvariantCulture), 13f, 8f, 42f, 24f, 13, Muted, true, TextAnchor.MiddleLeft);
                Label(card.transform, g.name, 58f, 7f, 191f, 29f, 21, Paper, true, TextAnchor.MiddleRight);
                Picture(card.transform, "Silhouette", 38f, 35f, 188f, 51f, Assets.Load<Texture2D>("Armory/" + g.key + "Icon"), Color.white);
                prices[id] = Label(card.transform, "", 11f, 84f, 237f, 24f, 16, Teal, true, TextAnchor.MiddleRight);
                Hook(card, () => Focus(id), () => Buy(id));
            }
        }

        // Counts the cards placed so far, so skipped gear leaves no gap in the row; the first one
        // placed also brings the heading.
        int stocked = 0;
        for (int i = 0; i < DockGear.All.Length; i++)
        {
            if (!Stocked(i)) continue;
            if (stocked == 0)
            {
                Label(board, "GEAR", 40f, 458f, 262f, 24f, 15, Muted, true, TextAnchor.MiddleLeft);
                Block(board, "Gear rule", 100f, 470f, 722f, 2f, Panel);
            }
            // The loop has a single i, which the handlers would see at its final value; this copy
            // keeps each card's own number.
            int gear = i;
            var g = DockGear.All[i];
            var card = Block(board, g.name, 40f + 165f * stocked, 486f, 157f, 66f, Panel);
            gearFaces[i] = card;
            Label(card.transform, GearLabel[i], 9f, 4f, 26f, 20f, 13, Muted, true, TextAnchor.MiddleLeft);
            Label(card.transform, g.name, 30f, 3f, 120f, 22f, 13, Paper, true, TextAnchor.MiddleRight);
            Picture(card.transform, "Silhouette", 8f, 27f, 72f, 36f, HudArt.Gear(g.key), Paper);
            gearPrices[i] = Label(card.transform, "", 64f, 38f, 86f, 22f, 14, Teal, true, TextAnchor.MiddleRight);
            Hook(card, () => FocusGear(gear), () => BuyGear(gear));
            stocked++;
        }

        detail = Label(board, "", 41f, 556f, 819f, 32f, 20, Paper, true, TextAnchor.MiddleLeft);
        status = Label(board, "", 42f, 588f, 819f, 30f, 17, Gold, false, TextAnchor.MiddleLeft);

        var me = m.player.IsAlive() ? m.player!.fighter : null;
        int crew = me is not null ? me.crewIndex : 0;
        // Clamped, so a crew index outside the table still gives a portrait. The runner is picked
        // once, when the page is built.
        var runner = DockCrew.All[Math.Clamp(crew, 0, DockCrew.All.Length - 1)];
        Picture(board, "Runner", 882f, 124f, 332f, 415f, Assets.Load<Texture2D>("CrewPortraits/" + runner.name), Color.white);
        Label(board, runner.name, 878f, 524f, 347f, 50f, 34, Paper, true, TextAnchor.MiddleCenter);
        Label(board, runner.role, 877f, 570f, 350f, 26f, 17, Muted, false, TextAnchor.MiddleCenter);

        // Offline the listed keys follow Stocked: 7 and 8 appear only in team matches, the other
        // three in both kinds.
        string footer = m.Online ? "1–6   Weapons       7–8   Armour       B or Esc   Close"
            : "1–6   Weapons       " + (m.Teams ? "7  8  9  0  –" : "9  0  –") + "   Gear       B or Esc   Close";
        Label(board, footer, 42f, 643f, 860f, 48f, 19, Muted, false, TextAnchor.MiddleLeft);
        var back = Block(board, "Return to arena", 938f, 640f, 295f, 55f, Gold);
        Label(back.transform, "Return to arena    ›", 19f, 0f, 261f, 55f, 22, Ink, true, TextAnchor.MiddleLeft);
        Hook(back, null, Close);

        root.SetActive(false);
        // Fills the price labels, which were made empty; it only writes text and colours, so the
        // page can stay hidden.
        Refresh();
    }

    static RectTransform Part(Transform parent, string name, float x, float y, float w, float h) => Board.Part(parent, name, x, y, w, h);

    /// <summary>A filled image that takes pointer input.</summary>
    static Image Block(Transform parent, string name, float x, float y, float w, float h, Color colour)
    {
        var image = Part(parent, name, x, y, w, h).sceneObject.AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = true;
        return image;
    }

    Text Label(Transform parent, string text, float x, float y, float w, float h, int size, Color colour, bool bold, TextAnchor align) =>
        Board.Label(parent, font, text, x, y, w, h, size, bold, align, colour);

    /// <summary>A picture that takes no pointer input; hidden when its texture is missing.</summary>
    static void Picture(Transform parent, string name, float x, float y, float w, float h, Texture2D? texture, Color tint)
    {
        var picture = Part(parent, name, x, y, w, h).sceneObject.AddComponent<RawImage>();
        picture.texture = texture;
        picture.color = tint;
        picture.raycastTarget = false;
        picture.enabled = texture is not null;
    }

    /// <summary>
    /// Connects a block to its pointer actions: one for pointing at it, which may be null when
    /// there is nothing to preview, and one for the click.
    /// </summary>
    static void Hook(Image block, Action? point, Action click)
    {
        var card = block.sceneObject.AddComponent<TitleItem>();
        card.Focus = point;
        card.Act = click;
    }
}
