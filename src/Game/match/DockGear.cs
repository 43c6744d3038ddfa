/*
 * Holds the armory's price list as one static array of equipment records whose fields are set once
 * in the constructor, and callers pick an item by its integer position.
 */
namespace Tarvel;

/// <summary>An item of equipment sold in the armory. The index in <see cref="All"/> is its identity.</summary>
public sealed class DockGear
{
    /// <summary>
    /// These numbers must follow the row order of the table below: Frag is 2, so All[Frag] is the
    /// third row, the HE Grenade at 300.
    /// </summary>
    public const int Kevlar = 0;
    public const int Helmet = 1;
    public const int Frag = 2;
    public const int Flash = 3;
    public const int Smoke = 4;

    public readonly string key;
    public readonly string name;
    public readonly string description;
    public readonly int price;

    public DockGear(string key, string name, string description, int price)
    {
        this.key = key;
        this.name = name;
        this.description = description;
        this.price = price;
    }

    public static readonly DockGear[] All =
    [
        new("Kevlar", "Kevlar", "Vest: takes a third of every hit to the body and arms", 650),
        new("Helmet", "Kevlar + Helmet", "Vest and helmet: head hits are halved as well", 1000),
        new("Frag", "HE Grenade", "Explosive: heavy damage to anyone close to it", 300),
        new("Flash", "Flashbang", "Blinds whoever is looking its way", 200),
        new("Smoke", "Smoke", "A screen nobody can see through", 300),
    ];
}
