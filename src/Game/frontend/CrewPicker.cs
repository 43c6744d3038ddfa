/*
 * Builds the runner selection screen in code and carries it from opening to one of two exits. Open
 * calls Build, then Choose with the stored runner, so the controls Build keeps in the per-runner
 * arrays exist before Choose repaints them. Clicks and keys end in the same three methods, Choose,
 * Confirm and ReturnToTitle. Choose only schedules the voice preview, and Update plays it a moment
 * later. Either exit sets the shared deployed flag, which turns further calls to these three into
 * no-ops, and then destroys the picker's object.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

/// <summary>
/// The runner picker: the player chooses one of the ten runners and deploys into the current arena, or returns to
/// the title lobby. Arrow keys select, Enter deploys, Escape leaves; the tiles and the deploy button take clicks.
/// </summary>
public sealed class CrewPicker : Behaviour
{
    /// <summary>
    /// Preference key of the stored runner index. Open reads it with 0 as the default and only
    /// Confirm writes it, so leaving to the title keeps the earlier choice.
    /// </summary>
    public const string ChoiceKey = "Korvale.Crew";
    /// <summary>
    /// Sizes the per-runner arrays and bounds Choose. The swatches list, the five-column grid in
    /// Build and the steps of 9 and 5 in Update all assume ten runners, so they have to change
    /// together with this number.
    /// </summary>
    const int Runners = 10;

    public static readonly Color Ink = Hex("10252b");
    public static readonly Color Panel = Hex("203a41");
    public static readonly Color Muted = Hex("a9c4c0");
    public static readonly Color Paper = Hex("f5eedb");
    public static readonly Color Amber = Hex("f5bc61");

    /// <summary>The ground behind each tile's portrait, by runner index.</summary>
    public static readonly Color[] swatches =
    [
        Hex("bf7956"), Hex("c7984b"), Hex("9a745a"), Hex("617f94"), Hex("b26c57"),
        Hex("739a9b"), Hex("687e85"), Hex("bc9250"), Hex("65767d"), Hex("85a598"),
    ];

    public PierMatch? match;
    public int selected;
    /// <summary>
    /// Frame in which Open ran, or -1 before that. Update ignores the keyboard during this frame,
    /// so a key press that led to the picker is not also taken as a command here.
    /// </summary>
    public int openFrame = -1;
    /// <summary>
    /// Set by both exits, not only by deploying; the first exit wins and later choices or exits are
    /// ignored.
    /// </summary>
    public bool deployed;
    /// <summary>
    /// Portraits by runner index; null where the runner has no name or no picture was loaded, and
    /// then the image that would show it is disabled.
    /// </summary>
    public readonly Texture2D?[] images = new Texture2D?[Runners];
    public readonly Image?[] tiles = new Image?[Runners];
    public readonly Image?[] flags = new Image?[Runners];
    public readonly Text?[] labels = new Text?[Runners];
    public RectTransform? page;
    public RawImage? hero;
    public AudioSource? audition;
    /// <summary>
    /// Unscaled time at which the pending preview is due; it has meaning only while previewPending
    /// is true.
    /// </summary>
    public float previewAt;
    public bool previewPending;
    public Text? callsign, role;
    Font font = null!;
    /// <summary>
    /// The rectangle size the board was last scaled for; Update compares against it to notice a
    /// resize.
    /// </summary>
    Vector2 fitted;

    /// <summary>An HTML colour from six hexadecimal digits; transparent black when unparsable.</summary>
    static Color Hex(string rgb) => ColorUtility.TryParseHtmlString("#" + rgb, out var c) ? c : new Color(0f, 0f, 0f, 0f);

    /// <summary>Opens the picker for <paramref name="game"/> with the stored runner selected.</summary>
    public void Open(PierMatch game)
    {
        match = game;
        openFrame = Time.frameCount;
        font = Font.GetDefault();
        Build();
        // The clamp matters because Choose ignores an index out of range: a stored 12 becomes 9
        // here, where otherwise no tile would be marked as selected.
        Choose(Math.Clamp(Prefs.GetInt(ChoiceKey, 0), 0, Runners - 1));
        Log.Info("Korvale crew ready / " + images.Length + " runners");
    }

    /// <summary>
    /// Creates the canvas, the input objects when needed, and a fixed 1280 × 720 board that holds
    /// the visible controls. Positions below are in board units, and Resize turns them into screen
    /// size by scaling the board as a whole.
    /// </summary>
    void Build()
    {
        if (sceneObject.GetComponent<RectTransform>() is null) sceneObject.AddComponent<RectTransform>();
        audition = sceneObject.AddComponent<AudioSource>();
        audition.playOnAwake = false;
        audition.spatialBlend = 0f;
        audition.volume = 1f;
        var canvas = sceneObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 20;
        sceneObject.AddComponent<GraphicRaycaster>();
        var ground = Part(transform, "Ground", 0f, 0f, 0f, 0f).sceneObject.AddComponent<Image>();
        // Part pins a rectangle to the top-left corner; spreading the anchors over the whole
        // parent with a zero size delta makes the ground fill the screen whatever its shape,
        // outside the scaled board too.
        ground.rectTransform.anchorMin = Vector2.Zero;
        ground.rectTransform.anchorMax = Vector2.One;
        ground.rectTransform.sizeDelta = Vector2.Zero;
        ground.color = Ink;
        ground.raycastTarget = false;
        // An event system is added only when none is current. It is a child of the picker, so it
        // goes away together with it.
        if (EventSystem.current is null)
        {
            var events = new SceneObject("Crew input");
            events.transform.SetParent(transform, false);
            events.AddComponent<EventSystem>();
            events.AddComponent<InputSystemUIInputModule>();
        }

        var board = new SceneObject("Crew board").AddComponent<RectTransform>();
        board.SetParent(transform, false);
        // Anchors and pivot sit in the middle, so scaling keeps the board centred and leaves equal
        // margins on opposite sides.
        board.anchorMin = board.anchorMax = board.pivot = new Vector2(0.5f, 0.5f);
        board.sizeDelta = new Vector2(1280f, 720f);
        board.anchoredPosition = Vector2.Zero;
        page = board;
        Resize();

        bool touch = WebTouch.Active;
        for (int i = 0; i < 3; i++)
            Block(board, "Freight mark", 40f + 9f * i, 30f, 5f, 23f, Amber).rectTransform.localRotation = Quat.Euler(0f, 0f, -19f);
        Label(board, "TARVEL BRINDO", 80f, 21f, 350f, 39f, 26, true, TextAnchor.MiddleLeft, Paper);
        var back = Button(board, "Return to title", 1050f, 20f, 192f, 42f, Ink, ReturnToTitle);
        Label(back.transform, touch ? "TITLE" : "ESC  /  TITLE", 0f, 0f, 190f, 42f, 16, true, TextAnchor.MiddleRight, Muted);
        Block(board, "Dock rule", 38f, 73f, 1204f, 2f, Panel);

        var plate = Block(board, "Runner plate", 38f, 96f, 457f, 585f, Hex("345954")).transform;
        var print = Part(plate, "Screen print", 0f, 0f, 457f, 585f).sceneObject.AddComponent<CrewPrint>();
        print.raycastTarget = false;
        hero = Part(plate, "Runner portrait", 31f, -7f, 394f, 492f).sceneObject.AddComponent<RawImage>();
        hero.raycastTarget = false;
        Block(plate, "Caption ground", 0f, 484f, 457f, 101f, Panel);
        Block(plate, "Signal edge", 0f, 484f, 5f, 101f, Amber);
        callsign = Label(plate, "", 23f, 483f, 405f, 65f, 50, true, TextAnchor.MiddleLeft, Paper);
        role = Label(plate, "", 27f, 549f, 392f, 26f, 19, false, TextAnchor.MiddleLeft, Muted);
        Label(board, "Choose your runner", 535f, 98f, 705f, 73f, 49, true, TextAnchor.MiddleLeft, Paper);

        for (int i = 0; i < Runners; i++)
        {
            // The click handler needs its own copy of the index. Handlers sharing the loop
            // variable would all see its final value, 10, which Choose rejects.
            int index = i;
            string name = i < DockCrew.All.Length ? DockCrew.All[i].name : "";
            // Five tiles to a row: index 7 falls in column 2 of row 1, at x = 538 + 284 = 822 and
            // y = 204 + 164 = 368.
            var tile = Button(board, name, 538f + 142f * (i % 5), 204f + 164f * (i / 5), 132f, 150f, Panel, () => Choose(index));
            tiles[i] = tile;
            var swatch = Block(tile.transform, "Swatch", 3f, 3f, 126f, 108f, swatches[i]);
            images[i] = name.Length > 0 ? Assets.Load<Texture2D>("CrewPortraits/" + name) : null;
            var portrait = Part(swatch.transform, "Runner portrait", 0f, 0f, 126f, 108f).sceneObject.AddComponent<RawImage>();
            portrait.raycastTarget = false;
            portrait.texture = images[i];
            // Shows only a cut-out of the portrait: 63% of its width from 0.185, and the band from
            // 0.529 to 0.961 of its height.
            portrait.uvRect = new Rect(0.185f, 0.529f, 0.63f, 0.432f);
            // Without the picture the swatch shows through.
            portrait.enabled = images[i] is not null;
            labels[i] = Label(tile.transform, name, 8f, 111f, 116f, 35f, 17, true, TextAnchor.MiddleCenter, Paper);
            flags[i] = Block(tile.transform, "Selected", 0f, 0f, 132f, 4f, Amber);
        }

        Block(board, "Footer rule", 538f, 559f, 702f, 2f, Panel);
        Label(board, touch ? "Tap a runner" : "Arrow keys to select", 538f, 593f, 260f, 29f, 18, false, TextAnchor.MiddleLeft, Muted);
        Label(board, touch ? "" : "Enter to deploy", 538f, 622f, 260f, 26f, 16, false, TextAnchor.MiddleLeft, Muted);
        var deploy = Button(board, "Deploy runner", 943f, 590f, 297f, 66f, Amber, Confirm);
        Label(deploy.transform, "DEPLOY", 24f, 0f, 210f, 66f, 26, true, TextAnchor.MiddleLeft, Ink);
        Label(deploy.transform, "\u203a", 237f, -2f, 40f, 66f, 45, true, TextAnchor.MiddleCenter, Ink);
    }

    static RectTransform Part(Transform parent, string name, float x, float y, float w, float h) => Board.Part(parent, name, x, y, w, h);

    static Image Block(Transform parent, string name, float x, float y, float w, float h, Color colour)
    {
        var image = Part(parent, name, x, y, w, h).sceneObject.AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = false;
        return image;
    }

    Text Label(Transform parent, string text, float x, float y, float w, float h, int size, bool bold, TextAnchor align, Color colour) =>
        Board.Label(parent, font, text, x, y, w, h, size, bold, align, colour);

    /// <summary>
    /// Builds on Block, which switches pointer input off, so it has to be switched on again for
    /// clicks to arrive. Navigation is set to none because Update handles the arrow keys itself.
    /// </summary>
    static Image Button(Transform parent, string name, float x, float y, float w, float h, Color colour, Action click)
    {
        var image = Block(parent, name, x, y, w, h, colour);
        image.raycastTarget = true;
        var button = image.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.navigation = new Navigation { mode = Navigation.Mode.None };
        var tints = button.colors;
        tints.highlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f);
        tints.pressedColor = new Color(0.8f, 0.84f, 0.82f, 1f);
        button.colors = tints;
        button.onClick.AddListener(click);
        return image;
    }

    /// <summary>Scales the board to fit the picker's rectangle.</summary>
    void Resize()
    {
        var rt = sceneObject.GetComponent<RectTransform>();
        if (rt is null || page is null) return;
        var size = rt.rect.size;
        fitted = size;
        // The smaller ratio keeps the whole board visible: 1920 × 1200 gives 1.5 and 1.67, so 1.5
        // is used. The floor of 0.01 keeps the scale above zero when the rectangle is still empty.
        float scale = MathF.Max(0.01f, MathF.Min(size.X / 1280f, size.Y / 720f));
        page.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>Selects a runner; ignored outside 0..9 and once the picker was left.</summary>
    public void Choose(int index)
    {
        if (deployed || index < 0 || index >= Runners) return;
        // Cuts off the previous runner's voice at once instead of letting it run on until the new
        // preview starts.
        if (audition.IsAlive()) audition!.Stop();
        selected = index;
        // Each choice pushes the preview back by 0.14 seconds, so stepping quickly across several
        // runners plays only the last one. Unscaled time keeps the delay independent of the game's
        // time scale.
        previewAt = Time.unscaledTime + 0.14f;
        previewPending = true;
        if (index < DockCrew.All.Length)
        {
            if (callsign is not null) callsign.text = DockCrew.All[index].name;
            if (role is not null) role.text = DockCrew.All[index].role;
        }
        if (hero is not null)
        {
            hero.texture = images[index];
            // Without a portrait the image is disabled, so the print behind it stays visible.
            hero.enabled = images[index] is not null;
        }
        for (int i = 0; i < Runners; i++)
        {
            bool on = i == index;
            if (tiles[i] is { } t) t.color = on ? Amber : Panel;
            if (labels[i] is { } l) l.color = on ? Ink : Paper;
            if (flags[i] is { } f) f.enabled = on;
        }
    }

    /// <summary>Deploys the selected runner.</summary>
    public void Confirm()
    {
        if (deployed) return;
        // Set before anything else runs, so a call that comes back here during Deploy does
        // nothing.
        deployed = true;
        Prefs.SetInt(ChoiceKey, selected);
        Prefs.Save();
        if (match.IsAlive()) match!.Deploy(selected);
        if (audition.IsAlive()) audition!.Stop();
        // Deactivating hides the picker right away, whenever the destruction itself takes effect.
        sceneObject.SetActive(false);
        EngineObject.Destroy(sceneObject);
    }

    /// <summary>Leaves to the title lobby.</summary>
    public void ReturnToTitle()
    {
        if (deployed) return;
        deployed = true;
        if (audition.IsAlive()) audition!.Stop();
        // The picker is hidden before the lobby opens, so the two are not active together.
        sceneObject.SetActive(false);
        if (match.IsAlive()) match!.OpenTitle();
        EngineObject.Destroy(sceneObject);
    }

    protected override void Update()
    {
        var rt = sceneObject.GetComponent<RectTransform>();
        if (rt is not null && rt.rect.size != fitted) Resize();
        // Stands before the keyboard check below, so the preview also plays on devices without a
        // keyboard.
        if (previewPending && Time.unscaledTime >= previewAt)
        {
            previewPending = false;
            if (audition.IsAlive()) RunnerVoice.Preview(audition!, selected);
        }
        if (deployed || !Input.keyboardPresent || Time.frameCount == openFrame) return;
        // The chain performs at most one action per frame, Escape first. Adding 9 modulo 10 steps
        // left without going negative, so 0 wraps to 9. Adding 5 swaps rows, 2 to 7 and 7 to 2, so
        // up and down share one step.
        if (Input.GetKeyDown(KeyCode.Escape)) ReturnToTitle();
        else if (Input.GetKeyDown(KeyCode.RightArrow)) Choose((selected + 1) % Runners);
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Choose((selected + 9) % Runners);
        else if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow)) Choose((selected + 5) % Runners);
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) Confirm();
    }
}
