/*
 * Supplies a plain Standard-shader material for each named finish and each skin tone. Register is
 * marked to run before the first scene; it walks the table and the skins and passes each pair to
 * Offer, which registers a material only if its path does not already load one. A finish shipped
 * as a resource therefore wins over the colour given here.
 */
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// Plain coloured finish materials for every finish word the game paints with, registered under "VidOvuz/" at
/// start-up where no finish resource is shipped, so that bodies and arenas built from primitives read apart.
/// </summary>
public static class DockFinishes
{
    /// <summary>
    /// Each name becomes the last part of the asset path, so renaming one changes where it is
    /// found.
    /// </summary>
    static readonly (string name, Color color)[] table =
    [
        ("Rust", new(0.62f, 0.27f, 0.16f)), ("Ochre", new(0.82f, 0.6f, 0.22f)), ("Bone", new(0.86f, 0.82f, 0.7f)),
        ("Blue", new(0.22f, 0.37f, 0.6f)), ("Deep", new(0.13f, 0.2f, 0.27f)), ("Iron", new(0.33f, 0.35f, 0.37f)),
        ("Ivory", new(0.93f, 0.91f, 0.84f)), ("Ink", new(0.08f, 0.09f, 0.11f)), ("Cloth", new(0.37f, 0.34f, 0.29f)),
        ("Glass", new(0.55f, 0.76f, 0.86f)), ("Silver", new(0.76f, 0.78f, 0.81f)), ("Hot", new(1f, 0.46f, 0.16f)),
        ("Flare", new(1f, 0.82f, 0.42f)),
        ("Concrete", new(0.56f, 0.55f, 0.51f)), ("Plaster", new(0.8f, 0.74f, 0.62f)), ("Steel", new(0.43f, 0.47f, 0.51f)),
        ("Timber", new(0.47f, 0.33f, 0.2f)), ("Stone", new(0.62f, 0.57f, 0.49f)), ("Tile", new(0.64f, 0.31f, 0.22f)),
        ("Water", new(0.1f, 0.26f, 0.33f)), ("Lamp", new(1f, 0.92f, 0.72f)), ("Grass", new(0.33f, 0.46f, 0.23f)),
        ("Soil", new(0.42f, 0.32f, 0.21f)),
    ];

    /// <summary>
    /// The position is the number in the name, Face0 to Face9, so reordering these moves tones
    /// between faces.
    /// </summary>
    static readonly Color[] skins =
    [
        new(0.78f, 0.56f, 0.42f), new(0.9f, 0.72f, 0.58f), new(0.62f, 0.42f, 0.3f), new(0.72f, 0.52f, 0.38f), new(0.86f, 0.66f, 0.5f),
        new(0.55f, 0.37f, 0.26f), new(0.8f, 0.6f, 0.46f), new(0.68f, 0.48f, 0.34f), new(0.92f, 0.76f, 0.64f), new(0.6f, 0.4f, 0.28f),
    ];

    [Startup(StartupPhase.BeforeFirstScene)]
    public static void Register()
    {
        foreach (var (name, color) in table) Offer(name, color);
        for (int i = 0; i < skins.Length; i++) Offer("Face" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), skins[i]);
    }

    static void Offer(string name, Color color)
    {
        string path = "VidOvuz/" + name;
        if (Assets.Load<Material>(path) is not null) return;
        Assets.Register(path, new Material(Shader.Find("Standard")) { name = name, color = color });
    }
}
