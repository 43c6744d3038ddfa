/*
 * Grenade kinds, whose values index a fighter's three-element grenades array.
 */
namespace Tarvel;

/// <summary>Grenade kind.</summary>
public enum Nade
{
    Frag = 0,
    Flash = 1,
    Smoke = 2,
}
