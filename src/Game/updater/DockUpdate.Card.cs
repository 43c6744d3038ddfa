using System.Globalization;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class DockUpdate
{
    public static readonly Color Night = new(0.05f, 0.13f, 0.15f, 0.97f);
    public static readonly Color Gold = new(0.91f, 0.66f, 0.18f, 1f);
    public static readonly Color Paper = new(0.96f, 0.93f, 0.85f, 1f);
    public static readonly Color Mist = new(0.7f, 0.8f, 0.78f, 1f);

    /// <summary>Width of the progress bar in reference pixels.</summary>
    internal const float BarWidth = 560f;

    internal SceneObject? card;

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
        public float FillWidth;
    }

    /// <summary>Builds the card above every screen, sets <see cref="Up"/> and shows the current state.</summary>
    public void Card()
    {
        if (card.IsAlive()) return;
        card = new SceneObject("Update card");
        card.transform.SetParent(transform, false);
        Up = true;
        Show();
    }

    /// <summary>Refreshes the card from the state; does nothing without a card.</summary>
    public void Show()
    {
        if (!card.IsAlive()) return;
        var f = face;
        bool moving = State is "downloading" or "building";
        f.BarShown = moving;
        f.PrimaryShown = !moving;
        f.SecondaryShown = State != "building";
        f.SecondaryLabel = moving ? "PAUSE" : "LATER";
        switch (State)
        {
            case "offer":
                f.Title = "UPDATE READY";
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
    }

    static float Fill(long done, long whole)
    {
        float ratio = whole < 1 ? 1f : Math.Clamp((float)((double)done / whole), 0f, 1f);
        return BarWidth * ratio;
    }

    /// <summary>Removes the card and clears <see cref="Up"/>.</summary>
    public void Hide()
    {
        if (card is not null) EngineObject.Destroy(card);
        card = null;
        Up = false;
    }

    /// <summary>A size as mebibytes: one decimal below 10 MiB, none from there on, then " MB".</summary>
    public static string MB(long bytes)
    {
        double mib = bytes / 1048576.0;
        return mib.ToString(bytes < 10_485_760 ? "F1" : "F0", CultureInfo.CurrentCulture) + " MB";
    }
}
