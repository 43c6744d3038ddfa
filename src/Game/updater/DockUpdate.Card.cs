/*
 * Builds the updater's dialog in code and keeps it in step with the update's state. Card makes the
 * objects once and ends in Show, which turns State and the byte counters into the CardFace; Draw
 * then copies that face onto the graphics. Nothing here changes State: the two buttons call Accept
 * and Later, and a new state or count appears only when Show runs again. Hide destroys the card
 * and drops the references to it, after which Card can build a new one.
 */
using System.Globalization;
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

public sealed partial class DockUpdate
{
    /// <summary>
    /// Night is both the panel's background and the ink on the gold button, so a change here
    /// affects both.
    /// </summary>
    public static readonly Color Night = new(0.05f, 0.13f, 0.15f, 0.97f);
    public static readonly Color Gold = new(0.91f, 0.66f, 0.18f, 1f);
    public static readonly Color Paper = new(0.96f, 0.93f, 0.85f, 1f);
    public static readonly Color Mist = new(0.7f, 0.8f, 0.78f, 1f);

    /// <summary>Width of the progress bar in reference pixels.</summary>
    internal const float BarWidth = 560f;

    /// <summary>
    /// These references are null until Card fills them, and Hide sets them back to null together.
    /// </summary>
    internal SceneObject? card;
    internal Text? title, body, primaryText, secondaryText;
    internal SceneObject? bar;
    internal Image? fill;
    internal Button? primary, secondary;

    /// <summary>What the card shows; kept whether or not the card's graphics exist.</summary>
    internal CardFace face = new();

    /// <summary>The card's texts, which of its parts show, and the bar's fill width.</summary>
    internal sealed class CardFace
    {
        public string Title = "";
        public string Body = "";
        public string PrimaryLabel = "";
        public string SecondaryLabel = "";
        public bool PrimaryShown, SecondaryShown, BarShown;
        /// <summary>
        /// Between 0 and BarWidth. States without a bar leave the earlier value in place, which
        /// does not show because the bar is inactive then.
        /// </summary>
        public float FillWidth;
    }

    /// <summary>Builds the card above every screen, sets <see cref="Up"/> and shows the current state.</summary>
    public void Card()
    {
        // A second call while the card lives does nothing, not even a refresh, so there are never
        // two cards from one updater.
        if (card.IsAlive()) return;
        var roster = Assets.Load<LobbyRoster>("Title/Roster");
        // The title and buttons take the roster's display font; without a roster or a live font
        // they fall back to the default, so the card can still be built.
        Font display = roster is not null && roster.displayFont.IsAlive() ? roster.displayFont : Font.GetDefault();
        Font plain = Font.GetDefault();

        card = new SceneObject("Update card");
        card.transform.SetParent(transform, false);
        var canvas = card.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = 4000;
        var scaler = card.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // The positions and sizes below are in units of this 1280 by 720 reference, not in screen
        // pixels.
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        card.AddComponent<GraphicRaycaster>();
        if (EventSystem.current is null)
        {
            // Buttons need an event system; a scene without one gets one that stays.
            var events = new SceneObject("EventSystem");
            SceneObject.KeepAcrossLoads(events);
            events.AddComponent<EventSystem>();
            events.AddComponent<StandaloneInputModule>();
        }

        var root = card.transform;
        // The dim layer reaches far past the reference size and catches pointer events, so a click
        // beside the buttons stops here instead of reaching the screens underneath.
        Box(root, "Dim", 0, 0, 4000, 4000, new Color(0, 0, 0, 0.6f)).raycastTarget = true;
        var panel = Box(root, "Panel", 0, 0, 660, 330, Night).transform;
        // The panel is 330 high, so its top edge lies at 165; a strip 12 high centred at 159 ends
        // exactly there.
        Box(panel, "Top", 0, 159, 660, 12, Gold);
        title = Label(panel, "Title", 0, 100, 600, 50, display, 36, Paper);
        body = Label(panel, "Body", 0, 22, 600, 90, plain, 22, Mist);
        var barImage = Box(panel, "Bar", 0, -50, 560, 14, new Color(1, 1, 1, 0.12f));
        bar = barImage.sceneObject;
        // The bar is 560 wide around its centre, so -280 is its left end. The pivot set next puts
        // the fill's own left edge at that point, and a change of width then grows it to the right
        // only.
        fill = Box(barImage.transform, "Fill", -280, 0, 560, 14, Gold);
        fill.rectTransform.pivot = new Vector2(0, 0.5f);
        (primary, primaryText) = MakeButton(panel, "Primary", display, 26, Accept, 130, -118, 250, 64, Gold, Night);
        (secondary, secondaryText) = MakeButton(panel, "Secondary", display, 24, Later, -130, -118, 250, 64, new Color(1, 1, 1, 0.08f), Paper);
        Up = true;
        Show();
    }

    /// <summary>A named rectangle under <paramref name="parent"/>, centred on the parent's centre.</summary>
    internal static RectTransform Part(Transform parent, string name, float x, float y, float w, float h)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // With anchors and pivot all at the centre, sizeDelta is the real size and x and y are the
        // offset between the two centres.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A coloured image that lets pointer events through.</summary>
    internal static Image Box(Transform parent, string name, float x, float y, float w, float h, Color colour)
    {
        var image = Part(parent, name, x, y, w, h).sceneObject.AddComponent<Image>();
        image.color = colour;
        // Off by default; callers switch it on for the few images that must catch the pointer, as
        // the dim layer and the buttons do.
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A centred, horizontally wrapping text that lets pointer events through.</summary>
    internal static Text Label(Transform parent, string name, float x, float y, float w, float h, Font font, int size, Color colour)
    {
        var text = Part(parent, name, x, y, w, h).sceneObject.AddComponent<Text>();
        text.font = font;
        text.fontSize = size;
        text.color = colour;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A button on an image that catches pointer events, invoking <paramref name="click"/>, with its "Text" label.</summary>
    internal static (Button button, Text label) MakeButton(Transform parent, string name, Font font, int size, Action click,
        float x, float y, float w, float h, Color back, Color ink)
    {
        var image = Box(parent, name, x, y, w, h, back);
        image.raycastTarget = true;
        var button = image.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(click);
        // The label covers the whole button but ignores the pointer, so clicks on the words still
        // land on the image below.
        var label = Label(image.transform, "Text", 0, 0, w, h, font, size, ink);
        return (button, label);
    }

    /// <summary>Refreshes the card from the state; does nothing without a card.</summary>
    public void Show()
    {
        if (!card.IsAlive()) return;
        var f = face;
        bool moving = State is "downloading" or "building";
        f.BarShown = moving;
        f.PrimaryShown = !moving;
        // Downloading leaves only the secondary button, as PAUSE; building hides both, so the card
        // offers no button until the state changes.
        f.SecondaryShown = State != "building";
        f.SecondaryLabel = moving ? "PAUSE" : "LATER";
        // A state without a case keeps the previous title, body and primary label; only the flags
        // and the secondary label set above are renewed.
        switch (State)
        {
            case "offer":
                f.Title = "UPDATE READY";
                // A Need of 5,242,880 reads "5.0 MB to download"; zero or less gives the other
                // wording.
                f.Body = "Version " + version + " is out.\n" + (Need <= 0 ? "Nothing to download" : MB(Need) + " to download") + " \u00b7 the game restarts to install it.";
                f.PrimaryLabel = "UPDATE";
                break;
            case "downloading":
                f.Title = "DOWNLOADING";
                f.Body = MB(Got) + " of " + MB(Need);
                f.FillWidth = Fill(Got, Need);
                break;
            case "building":
                f.Title = "PREPARING";
                f.Body = "Putting version " + version + " together\u2026";
                // Interlocked.Read fetches the 64-bit counter in one piece even in a 32-bit
                // process, where a plain read could mix two halves of a concurrent write.
                f.FillWidth = Fill(Interlocked.Read(ref built), apkSize);
                break;
            case "permission":
                f.Title = "ONE MORE STEP";
                f.Body = "Allow Tarvel Brindo to install updates on the screen that opened, then come back.";
                f.PrimaryLabel = "OPEN SETTINGS";
                break;
            case "installing":
                f.Title = "TAP INSTALL";
                f.Body = "Android is asking to update Tarvel Brindo. Tap Install; the game closes and opens as version " + version + ".";
                f.PrimaryLabel = "INSTALL AGAIN";
                break;
            case "failed":
                f.Title = "UPDATE PAUSED";
                f.Body = Detail;
                f.PrimaryLabel = "TRY AGAIN";
                break;
        }
        Draw(f);
    }

    /// <summary>Puts the face on the card's graphics.</summary>
    void Draw(CardFace f)
    {
        bar?.SetActive(f.BarShown);
        primary?.sceneObject.SetActive(f.PrimaryShown);
        secondary?.sceneObject.SetActive(f.SecondaryShown);
        if (secondaryText is not null) secondaryText.text = f.SecondaryLabel;
        if (primaryText is not null) primaryText.text = f.PrimaryLabel;
        if (title is not null) title.text = f.Title;
        if (body is not null) body.text = f.Body;
        // Only the width varies; 14 repeats the height given to the bar in Card and has to change
        // along with it.
        if (fill is not null) fill.rectTransform.sizeDelta = new Vector2(f.FillWidth, 14);
    }

    /// <summary>
    /// Turns progress into a width: 25 of 100 gives 0.25 and so 140. A whole below 1 counts as
    /// finished, which also avoids dividing by zero, and the clamp keeps a count beyond the whole
    /// at 560. Dividing as doubles matters, since long division would stay at 0 until the end.
    /// </summary>
    static float Fill(long done, long whole)
    {
        float ratio = whole < 1 ? 1f : Math.Clamp((float)((double)done / whole), 0f, 1f);
        return BarWidth * ratio;
    }

    /// <summary>Removes the card and clears <see cref="Up"/>.</summary>
    public void Hide()
    {
        // The parts are children of the card and go with it. An event system that Card had to
        // create is not, so it stays.
        if (card is not null) EngineObject.Destroy(card);
        card = null;
        title = body = primaryText = secondaryText = null;
        bar = null;
        fill = null;
        primary = secondary = null;
        Up = false;
    }

    /// <summary>A size as mebibytes: one decimal below 10 MiB, none from there on, then " MB".</summary>
    public static string MB(long bytes)
    {
        double mib = bytes / 1048576.0;
        // 1,572,864 bytes read "1.5" and 10,485,760 read "10". Just below the limit, rounding
        // gives "10.0". The decimal sign follows the user's culture.
        return mib.ToString(bytes < 10_485_760 ? "F1" : "F0", CultureInfo.CurrentCulture) + " MB";
    }
}
