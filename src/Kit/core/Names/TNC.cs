/*
 * Holds tag names as compile-time constants and gathers them in one array, so a constant added
 * here must also be added to AllTags.
 */
namespace NimbrelFPSRuntime.CoreModules;

/// <summary>The tags the kit expects in the project.</summary>
public static class TNC
{
    public const string Player = "Player";
    public const string Weapon = "Weapon";
    public const string Camera = "FPCamera";
    public const string CameraLayer = "FPWeaponLayer";
    public const string AI = "AI";
    public const string Terrain = "Terrain";

    public static readonly string[] AllTags = [Player, Weapon, Camera, CameraLayer, AI, Terrain];
}
