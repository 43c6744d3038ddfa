/*
 * Holds the state shared by the parts of the HUD: anchors, colours, the canvas and the elements on
 * it. Setup fills the element fields, and the drawing methods then change those same objects
 * instead of creating new ones. SetShopping hides everything at once through the canvas, and
 * OnDestroy releases the material that Setup created. Element fields are null until Setup has run,
 * despite their non-nullable types, so nothing may draw before it.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.UI;

namespace Tarvel;

/// <summary>
/// The in-match HUD, built in code on a 1920 × 1080 reference canvas by <see cref="Setup"/> and refreshed every
/// frame by <see cref="Draw"/>. Its building operations, anchors and palette are shared by every in-match screen.
/// </summary>
public sealed partial class PierHud : Behaviour
{
    /// <summary>
    /// Anchors and pivots are fractions of a rectangle, with (0, 0) at the bottom left and (1, 1)
    /// at the top right. An offset from a top anchor therefore needs a negative y to move into the
    /// screen, and one from a right anchor a negative x.
    /// </summary>
    public static readonly Vector2 topLeft = new(0f, 1f);
    public static readonly Vector2 topRight = new(1f, 1f);
    public static readonly Vector2 botLeft = new(0f, 0f);
    public static readonly Vector2 botRight = new(1f, 0f);
    public static readonly Vector2 mid = new(0.5f, 0.5f);
    public static readonly Vector2 top = new(0.5f, 1f);
    public static readonly Vector2 bottom = new(0.5f, 0f);

    /// <summary>
    /// Components are red, green, blue and alpha from 0 to 1. Several colours are translucent on
    /// purpose of layering, such as Plate at 0.46, so reusing one for text or solid fills lets the
    /// background through.
    /// </summary>
    public static readonly Color Ocean = new(0.024f, 0.055f, 0.16f, 0.76f);
    public static readonly Color Leaf = new(0.39f, 0.95f, 0.22f, 1f);
    public static readonly Color Lagoon = new(0.12f, 0.75f, 1f, 1f);
    public static readonly Color White = new(0.96f, 0.96f, 0.93f, 1f);
    public static readonly Color Dim = new(0.84f, 0.86f, 0.84f, 0.74f);
    public static readonly Color Amber = new(1f, 0.76f, 0.3f, 1f);
    public static readonly Color Green = new(0.58f, 0.88f, 0.42f, 1f);
    public static readonly Color Red = new(0.97f, 0.28f, 0.22f, 1f);
    public static readonly Color Blue = new(0.58f, 0.8f, 1f, 1f);
    public static readonly Color Foe = new(1f, 0.62f, 0.44f, 1f);
    public static readonly Color Plate = new(0f, 0f, 0f, 0.46f);
    public static readonly Color Sight = new(0.36f, 1f, 0.47f, 1f);
    public static readonly Color Night = new(0.047f, 0.137f, 0.149f, 1f);
    public static readonly Color Teal = new(0.047f, 0.137f, 0.149f, 0.95f);
    public static readonly Color Warm = new(1f, 0.976f, 0.914f, 1f);
    public static readonly Color Mint = new(0.553f, 0.878f, 0.788f, 1f);
    public static readonly Color Gold = new(1f, 0.808f, 0.333f, 1f);
    public static readonly Color Slate = new(0.702f, 0.784f, 0.765f, 1f);
    public static readonly Color RowInk = new(0.137f, 0.263f, 0.267f, 1f);
    public static readonly Color Spent = new(0.251f, 0.345f, 0.353f, 1f);

    /// <summary>Radar units per metre of the arena.</summary>
    public const float Metre = 5.4f;

    /// <summary>Seconds a kill-feed line stays.</summary>
    public const float FeedLife = 6.5f;

    /// <summary>Scoreboard rows.</summary>
    public const int Rows = 10;

    public Font face = null!;
    public Font strong = null!;
    /// <summary>
    /// Created by Setup and owned by this object, which destroys it in OnDestroy.
    /// </summary>
    public Material? silhouette;
    public Canvas canvas = null!;
    public RectTransform screen = null!;
    public RectTransform safe = null!;
    public Rect safeShown;
    public readonly Dictionary<string, Texture2D> icons = new();
    /// <summary>
    /// A copy of the match's mode taken in Setup, not a live view of it.
    /// </summary>
    public bool royale;

    public Image hurt = null!, dazzle = null!;
    public DockSightGlass optics = null!;

    public Text money = null!, award = null!, buyHint = null!;
    public Text clock = null!, myScore = null!, leadScore = null!, myTag = null!, leadTag = null!, goal = null!;
    public Image healthIcon = null!, healthFill = null!, lostFill = null!, armourIcon = null!, helmetIcon = null!, shieldIcon = null!;
    public Text health = null!, woundLabel = null!, armourLabel = null!, shieldLabel = null!;
    public Text magazineSize = null!, ammo = null!, gunName = null!, nadeHint = null!, sub = null!;
    public Image ammoFill = null!;
    public RawImage gunIcon = null!;
    /// <summary>
    /// The lengths here and on the next three arrays match the fixed loop bounds in Setup, three
    /// grenade slots and four aim directions, so change both together.
    /// </summary>
    public readonly Image[] nadePlate = new Image[3];
    public readonly RawImage[] nadeIcon = new RawImage[3];
    public readonly Image[] spread = new Image[4];
    public readonly Image[] ticks = new Image[4];
    public int shownWeapon = -1;

    /// <summary>Text writes made by the refresh; a steady state makes none.</summary>
    internal int writes;

    bool shopping;
    /// <summary>
    /// Set on the first Setup call and not cleared in OnDestroy, so one instance builds its HUD a
    /// single time.
    /// </summary>
    bool built;

    /// <summary>Disables the whole HUD canvas while the buy page is open.</summary>
    public void SetShopping(bool open)
    {
        shopping = open;
        // The canvas does not exist before Setup and may already be gone during teardown; the flag
        // above is recorded in either case. Disabling the canvas leaves each element's own active
        // state untouched, so the HUD returns as it was.
        if (canvas.IsAlive()) canvas.enabled = !open;
    }

    protected override void OnDestroy()
    {
        // A material made in code is not released along with the objects that use it, so it is
        // destroyed explicitly. The check covers a HUD that was never set up.
        if (silhouette.IsAlive()) Destroy(silhouette!);
        silhouette = null;
        DropMap();
    }
}
