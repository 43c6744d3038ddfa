/*
 * Creates the overlay canvas and every permanent HUD element, storing them in the fields that the
 * drawing methods later update. Setup runs its body once; the canvas and its full-screen layers
 * come first, because the builders it calls, such as BuildTags, BuildRadar and BuildFeed, parent
 * their elements to the screen field. It copes with a missing match by using defaults.
 * Mode-dependent parts are chosen at this moment, so a later change of match mode does not rebuild
 * them.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

public sealed partial class PierHud
{
    /// <summary>Builds the whole HUD once, on a new overlay canvas.</summary>
    public void Setup()
    {
        // The flag is set before any building, so a repeated call returns at once and cannot
        // create a second canvas or material.
        if (built) return;
        built = true;
        var match = PierMatch.I;

        // The effects asset's HUD fonts and blood edges are not there yet: the built-in face stands in.
        face = Font.GetDefault();
        strong = Font.GetDefault();
        // The HUD's own shader is preferred, and the stock UI shader takes over when that asset
        // does not load.
        var shader = Assets.Load<Shader>("VidOvuz/HudIcon") ?? Shader.Find("UI/Default");
        silhouette = new Material(shader) { name = "Hud silhouette", renderQueue = 3000 };

        var root = new SceneObject("Korvale HUD");
        screen = root.AddComponent<RectTransform>();
        canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        var s = screen.transform;

        hurt = Fill(s, "Wound edges", mid, mid, 0, 0, 0, 0, new Color(1f, 1f, 1f, 0f));
        Stretch(hurt.rectTransform);
        // The vignette is the blood-edge picture; without one a bare fill would wash the whole view white.
        hurt.enabled = hurt.sprite is not null;
        dazzle = Fill(s, "Flash", mid, mid, 0, 0, 0, 0, new Color(0f, 0f, 0f, 0f));
        Stretch(dazzle.rectTransform);
        dazzle.enabled = false;
        var optic = Rect(s, "Weapon optic", mid, mid, 0, 0, 0, 0);
        Stretch(optic);
        optics = optic.sceneObject.AddComponent<DockSightGlass>();
        optics.raycastTarget = false;
        safe = Rect(s, "Safe area", mid, mid, 0, 0, 0, 0);
        Stretch(safe);

        // Stored once and read again below to choose the dressing and the placings, so it has to
        // be set before those steps.
        royale = match is not null && match.BattleRoyale;

        BuildTags();
        BuildRadar();

        money = Label(s, "Money", topLeft, topLeft, 32, -236, 220, 46, 38, 3, Green, true);
        award = Label(s, "Award", topLeft, topLeft, 36, -236, 220, 46, 24, 3, Green, true);
        buyHint = Label(s, "Buy hint", topLeft, topLeft, 33, -282, 300, 24, 17, 3, Dim);

        var clockPlate = Fill(s, "Clock", top, top, 0, -18, 128, 50, Plate, HudArt.Plate).transform;
        clock = Label(clockPlate, "Time", mid, mid, 0, -1, 128, 50, 33, 4, White, true);
        // The clock is 128 wide and centred, so it reaches 64 to each side. The two score plates
        // start 70 out and hang away from it, which leaves a gap of 6 on both sides.
        var mine = Fill(s, "Your frags", top, topRight, -70, -18, 62, 50, new Color(0.13f, 0.33f, 0.6f, 0.66f), HudArt.Plate).transform;
        myScore = Label(mine, "Score", mid, mid, 0, -1, 62, 50, 31, 4, White, true);
        var lead = Fill(s, "Leader frags", top, topLeft, 70, -18, 62, 50, new Color(0.62f, 0.17f, 0.13f, 0.66f), HudArt.Plate).transform;
        leadScore = Label(lead, "Score", mid, mid, 0, -1, 62, 50, 31, 4, White, true);
        myTag = Label(s, "You", top, topRight, -70, -70, 62, 18, 13, 4, Dim);
        myTag.text = "YOU";
        leadTag = Label(s, "Leader", top, topLeft, 70, -70, 62, 18, 13, 4, Dim);
        goal = Label(s, "Goal", top, top, 0, -70, 128, 18, 13, 4, Dim);
        // A missing match gives a goal of 0. The invariant culture keeps the digits the same
        // whatever the system's language.
        goal.text = "FIRST TO " + (match?.Goal ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

        if (match is not null && match.Rounds) BuildRound(match);
        BuildFeed();

        Fill(s, "Vitals shade", botLeft, botLeft, 0, 16, 640, 74, Plate, HudArt.Fade);
        healthIcon = Fill(s, "Health", botLeft, botLeft, 34, 38, 30, 30, White, HudArt.Cross);
        health = Label(s, "Health value", botLeft, botLeft, 78, 18, 130, 70, 58, 3, White, true);
        var track = Fill(s, "Health track", botLeft, botLeft, 206, 49, 150, 7, new Color(1f, 1f, 1f, 0.18f)).transform;
        // The fill starts at the track's full 150 and the loss bar at width 0. Both hang from the
        // track's left end, so changing their width moves only the right end.
        healthFill = Fill(track, "Health fill", botLeft, botLeft, 0, 0, 150, 7, White);
        lostFill = Fill(track, "Recent loss", botLeft, botLeft, 0, 0, 0, 7, Red);
        woundLabel = Label(s, "Damage taken", botLeft, botLeft, 206, 60, 90, 26, 21, 3, Red, true);
        armourIcon = Fill(s, "Armour", botLeft, botLeft, 384, 38, 28, 30, White, HudArt.Vest);
        armourLabel = Label(s, "Armour value", botLeft, botLeft, 422, 18, 90, 70, 32, 3, White, true);
        helmetIcon = Fill(s, "Helmet", botLeft, botLeft, 488, 41, 27, 24, White, HudArt.Helmet);
        // Shares the armour icon's place at x 384, as the shield time nearly does with the armour
        // value, so the two pairs overlap if shown together.
        shieldIcon = Fill(s, "Spawn shield", botLeft, botLeft, 384, 38, 27, 30, Blue, HudArt.Shield);
        shieldLabel = Label(s, "Shield time", botLeft, botLeft, 420, 18, 90, 70, 32, 3, Blue, true);

        var shade = Fill(s, "Weapon shade", botRight, mid, -235, 53, 470, 74, Plate, HudArt.Fade);
        // Mirrors the fade picture for the right side of the screen. The flip is about the pivot,
        // hence the centre pivot at -235: the 470 wide shade covers the last 470 units before and
        // after, whereas a right-hand pivot would throw it off screen.
        shade.rectTransform.localScale = new Vector3(-1f, 1f, 1f);
        magazineSize = Label(s, "Magazine size", botRight, botRight, -34, 22, 92, 44, 29, 5, Dim, true);
        ammo = Label(s, "Rounds", botRight, botRight, -132, 18, 150, 70, 58, 5, White, true);
        var mag = Fill(s, "Magazine track", botRight, botRight, -34, 19, 216, 4, new Color(1f, 1f, 1f, 0.16f)).transform;
        ammoFill = Fill(mag, "Magazine fill", botLeft, botLeft, 0, 0, 216, 4, White);
        gunName = Label(s, "Weapon name", botRight, botRight, -34, 94, 300, 22, 17, 5, Dim);
        gunIcon = Silhouette(s, "Weapon icon", botRight, botRight, -30, 116, 136, 68, new Color(0.96f, 0.96f, 0.93f, 0.9f));
        for (int j = 0; j < 3; j++)
        {
            nadePlate[j] = Fill(s, "Grenade slot", botRight, botRight, -34, 196, 70, 38, Plate, HudArt.Plate);
            nadeIcon[j] = Silhouette(nadePlate[j].transform, "Grenade", mid, mid, 0, 0, 60, 30, White);
            // The three slots show entries 2, 3 and 4 of DockGear.All, so that list needs at least
            // five entries in a matching order. The slots are built on one spot and start hidden.
            nadeIcon[j].texture = HudArt.Gear(DockGear.All[j + 2].key);
            nadePlate[j].sceneObject.SetActive(false);
        }
        nadeHint = Label(s, "Grenade keys", botRight, botRight, -34, 238, 300, 20, 14, 5, Dim);

        bool harvest = match is not null && match.Raroraz;
        for (int k = 0; k < 4; k++)
        {
            // Steps through 45, 135, 225 and 315 degrees. The impact ticks use these diagonals,
            // while the aim lines take 45 off and stand at 0, 90, 180 and 270.
            float a = 45f + 90f * k;
            spread[k] = Fill(s, "Aim", mid, mid, 0, 0, 4, 11, new Color(0f, 0f, 0f, 0.65f));
            spread[k].rectTransform.localRotation = Turn(a - 45f);
            // The 2 by 9 line sits on a 4 by 11 dark bar, which leaves a dark border of 1 all
            // round and keeps the sight readable on bright ground.
            Fill(spread[k].transform, "Line", mid, mid, 0, 0, 2, 9, harvest ? White : Sight);
            ticks[k] = Fill(s, "Impact", mid, mid, 0, 0, 2.5f, 11, White);
            ticks[k].rectTransform.localRotation = Turn(a);
        }

        sub = Label(s, "Prompt", bottom, bottom, 0, 118, 900, 30, 21, 4, White);

        wound = Bearing("Incoming damage", true);
        sound = Bearing("Nearby sound", false);
        soundLabel = Label(s, "Sound", mid, mid, 0, 0, 90, 18, 14, 4, White, true);

        ClearCues();

        // Harvest wins if both modes are set, though the placings below depend on royale alone.
        if (harvest) DressHarvest();
        else if (royale) DressRoyale();
        BuildMap();
        BuildBoard();
        if (royale) BuildPlacings();
    }

    /// <summary>A rotation about the screen normal, counter-clockwise in degrees.</summary>
    static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
}
